/*
 * Turns game happenings into named events with parameter dictionaries and passes them to
 * Tracker.Instance. Island and monster events start from CommonProperties, which saves the running
 * foreground time through AppManager and then reads its statistics; the other events skip that
 * save. Until AppManager.Initialize has run, those statistics read as 0, so events sent earlier
 * carry zeros.
 */
using ZamoTracker;

namespace App;

/// <summary>The game's analytics events; most carry the player statistics of the game clock.</summary>
public sealed class AppTracker
{
    private readonly AppManager _app;

    internal AppTracker(AppManager app)
    {
        _app = app;
    }

    public static AppTracker Instance { get; } = new(AppManager.Instance);

    public void TrackIslandUnlock(int islandId)
    {
        // Ids start at 1; 0 or less drops the event before anything is saved or sent.
        if (islandId < 1)
        {
            return;
        }

        // The dictionary is new on each call, so the id added here cannot show up in another
        // event.
        var parameters = CommonProperties();
        parameters[AppTrackerEvents.ParameterKey.IslandId] = islandId;
        Tracker.Instance.SendEvent(AppTrackerEvents.Name.IslandUnlock, parameters);
    }

    public void TrackMonsterDefeat(int monsterId)
    {
        if (monsterId < 1)
        {
            return;
        }

        var parameters = CommonProperties();
        parameters[AppTrackerEvents.ParameterKey.MonsterId] = monsterId;
        Tracker.Instance.SendEvent(AppTrackerEvents.Name.MonsterDefeat, parameters);
    }

    public void TrackGemConsume(int amount, string? goodsType)
    {
        if (amount < 1 || string.IsNullOrWhiteSpace(goodsType))
        {
            return;
        }

        Tracker.Instance.SendEvent(AppTrackerEvents.Name.GemConsume, new Dictionary<string, object>
        {
            [AppTrackerEvents.ParameterKey.Amount] = amount,
            [AppTrackerEvents.ParameterKey.GoodsType] = goodsType,
        });
    }

    /// <summary>
    /// Sends the death count as it stands without raising it, so a caller that wants this death
    /// included must call IncrementPlayerTotalDeath first.
    /// </summary>
    public void TrackHeroDie() =>
        Tracker.Instance.SendEvent(AppTrackerEvents.Name.HeroDeath, new Dictionary<string, object>
        {
            [AppTrackerEvents.ParameterKey.PaymentAmountUsd] = (double)_app.PaymentAmountUsd,
            [AppTrackerEvents.ParameterKey.PlayerTotalDeath] = _app.PlayerTotalDeath,
        });

    public void TrackerQzOObeDone() => Tracker.Instance.SendEvent(TrackerEvents.Name.QzOOBEDone, null);

    // the running foreground time goes to the store first, so the duration sent is current and outlives a crash
    private Dictionary<string, object> CommonProperties()
    {
        _app.SavePlayerTotalDuration();
        // The duration is in whole seconds: 90.7 stored plus 10.5 running gives 101.2, sent as
        // 101. The payment total is a decimal in the store, and only the copy sent is narrowed to
        // double.
        return new Dictionary<string, object>
        {
            [AppTrackerEvents.ParameterKey.PlayerTotalDuration] = _app.PlayerTotalDuration,
            [AppTrackerEvents.ParameterKey.PlayerTotalDays] = _app.PlayerTotalDays,
            [AppTrackerEvents.ParameterKey.PlayerTotalDeath] = _app.PlayerTotalDeath,
            [AppTrackerEvents.ParameterKey.AdWatchTimes] = _app.AdWatchTimes,
            [AppTrackerEvents.ParameterKey.PaymentAmountUsd] = (double)_app.PaymentAmountUsd,
        };
    }
}
