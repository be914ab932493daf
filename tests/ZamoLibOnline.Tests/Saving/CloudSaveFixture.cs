/*
 * Supplies an in-memory cloud and a preference-backed participant for cloud save tests. The cloud
 * keeps a single slot whatever the data name, answers before the call returns unless saves are
 * held, and never reports an error.
 */
using System.Text;
using ZamoCloudSave;
using ZamoPreferences;

namespace ZamoLibOnline.Tests.Saving;

/// <summary>A cloud whose answers the test releases, remembering what it was asked.</summary>
internal sealed class ScriptedCloud : ICloudServiceAdapter
{
    public CloudSaveData Stored { get; set; }

    public List<string> Calls { get; } = [];

    /// <summary>When set, saves wait here until the test runs them.</summary>
    public Queue<Action>? HeldSaves { get; set; }

    /// <summary>
    /// Each completed write takes this time and moves it on a minute, so two saves are stamped
    /// 12:00 and 12:01 whatever the real clock says.
    /// </summary>
    public DateTime NextWriteTime { get; set; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public void SaveToCloud(string dataName, CloudSaveData saveData, Action<CloudSaveData>? onSuccessCb,
        Action<CloudSaveErrorCode>? errorCb)
    {
        Calls.Add("save");
        // Storing and stamping happen when this runs, not when the save was requested, so held
        // saves are timed in the order the test releases them. The time inside saveData is
        // discarded.
        void Write()
        {
            Stored = new CloudSaveData(saveData.Data, NextWriteTime);
            NextWriteTime = NextWriteTime.AddMinutes(1);
            onSuccessCb?.Invoke(Stored);
        }

        if (HeldSaves is { } held)
        {
            held.Enqueue(Write);
        }
        else
        {
            Write();
        }
    }

    public void LoadFromCloud(string dataName, Action<CloudSaveData>? onSuccessLoadCb, Action<CloudSaveErrorCode>? onError)
    {
        Calls.Add("load");
        onSuccessLoadCb?.Invoke(Stored);
    }

    public void GetLastSavedTime(string dataName, Action<DateTime>? onReadDataTimeCb, Action<CloudSaveErrorCode>? errorCb)
    {
        Calls.Add("time");
        onReadDataTimeCb?.Invoke(Stored.LastModifyTime);
    }

    public bool IsLogin() => true;

    public void Login(Action? successCallback, Action<CloudSaveErrorCode>? errorCallback) => successCallback?.Invoke();
}

/// <summary>A participant over a preference store, as the guide manager is: a flat JSON object of its keys.</summary>
internal sealed class StoreParticipant(string key) : ICloudSavable
{
    public Preferences Store { get; } = new(key);

    public List<int> RestoredVersions { get; } = [];

    public string GetKey() => key;

    public string GetPreferencesJson() => PreferencesConverter.PreferencesToJson(Store);

    public void SetPreferencesJson(int appVersionCode, string json)
    {
        // Recorded before the JSON is applied, so a restore that throws still shows up.
        RestoredVersions.Add(appVersionCode);
        PreferencesConverter.JsonToPreferences(json, Store);
    }
}

internal static class Documents
{
    public static byte[] Gzip(string text) => CloudSaveDocument.Compress(Encoding.UTF8.GetBytes(text));
}
