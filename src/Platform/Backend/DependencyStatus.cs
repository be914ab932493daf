namespace Platform.Backend;

/// <summary>What the SDK's dependency check found; anything but <see cref="Available"/> leaves the SDK unstarted.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}
