namespace ZamoCloudSave;

/// <summary>
/// A storage back-end of the cloud save. Every operation ends in exactly one of its callbacks, on the main thread;
/// every time it reports is UTC.
/// </summary>
public interface ICloudServiceAdapter
{
    void SaveToCloud(string dataName, CloudSaveData saveData, Action<CloudSaveData>? onSuccessCb,
        Action<CloudSaveErrorCode>? errorCb);

    void LoadFromCloud(string dataName, Action<CloudSaveData>? onSuccessLoadCb, Action<CloudSaveErrorCode>? onError);

    void GetLastSavedTime(string dataName, Action<DateTime>? onReadDataTimeCb, Action<CloudSaveErrorCode>? errorCb);

    bool IsLogin();

    void Login(Action? successCallback, Action<CloudSaveErrorCode>? errorCallback);
}
