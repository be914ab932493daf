namespace Platform.Games;

/// <summary>The one answer of a games-profile sign-in request.</summary>
public enum SignInStatus
{
    Success,
    InternalError,
    Canceled,
}
