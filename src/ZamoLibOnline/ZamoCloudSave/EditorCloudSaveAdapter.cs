using ZamoUtils;

namespace ZamoCloudSave;

/// <summary>An in-memory cloud for runs in the editor and for tests: one held copy, lost with the process.</summary>
public sealed class EditorCloudSaveAdapter : ICloudServiceAdapter
{
    public const float DelaySeconds = 1f;

    private bool _isLoggedIn;
    private CloudSaveData _cachedCloudSaveData;

    public bool IsLogin() => _isLoggedIn;

    public void Login(Action? successCallback, Action<CloudSaveErrorCode>? errorCallback) =>
        SupportBehavior.Instance.AddCallbackAfter(DelaySeconds, () =>
        {
            _isLoggedIn = true;
            successCallback?.Invoke();
        });

    public void SaveToCloud(string dataName, CloudSaveData saveData, Action<CloudSaveData>? onSuccessCb,
        Action<CloudSaveErrorCode>? errorCb) =>
        SupportBehavior.Instance.AddCallbackAfter(DelaySeconds, () =>
        {
            saveData.LastModifyTime = DateTime.UtcNow;
            _cachedCloudSaveData = saveData;
            onSuccessCb?.Invoke(saveData);
        });

    public void LoadFromCloud(string dataName, Action<CloudSaveData>? onSuccessLoadCb, Action<CloudSaveErrorCode>? onError) =>
        onSuccessLoadCb?.Invoke(_cachedCloudSaveData);

    public void GetLastSavedTime(string dataName, Action<DateTime>? onReadDataTimeCb, Action<CloudSaveErrorCode>? errorCb) =>
        // nothing held is no copy: the zero time, like every other cloud
        onReadDataTimeCb?.Invoke(_cachedCloudSaveData.LastModifyTime);
}
