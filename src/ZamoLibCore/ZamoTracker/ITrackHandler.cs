namespace ZamoTracker;

/// <summary>An analytics back-end driven by <see cref="Tracker"/>, in the order the handlers were added.</summary>
public interface ITrackHandler
{
    void Initialize(string userId);

    /// <summary>Called once the ads SDK is up; back-ends that wait for it start here.</summary>
    void PostInitialize()
    {
    }

    void SetUserProperty(string key, object? value);

    /// <summary>The dictionary, when there is one, belongs to this call: the handler may keep or change it.</summary>
    void SendEvent(string eventName, Dictionary<string, object>? parameters);

    void SendAdIlrd(double amount, string currency, string mediation, string network, string adScene, string adType,
        string adUnitId, string adPlacementId, string countryCode);

    void LogException(Exception exception);
}
