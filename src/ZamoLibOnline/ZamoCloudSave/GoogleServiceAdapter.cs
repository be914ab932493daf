/*
 * Saves, loads and dates a cloud-save document through the saved-games client. The three
 * operations share one path: log in if needed, open the slot by name, then work with the metadata
 * inside the open callback. A failure on the way goes to the caller's error callback, with login
 * errors first translated into cloud-save codes. Times handed out are labelled UTC. The client is
 * static, so all adapters share it.
 */
using System.Globalization;
using Platform.Games;
using ZamoAuth.Third;
using ZamoLog;

namespace ZamoCloudSave;

/// <summary>
/// The document in a saved-games slot of the games service (on the desktop, the local slot folder of the games
/// profile). A failed read is an error, never an empty cloud: an empty answer would let the next upload overwrite
/// a copy that is there.
/// </summary>
public sealed class GoogleServiceAdapter : ICloudServiceAdapter
{
    internal static ISavedGamesClient Client { get; set; } = new SavedGamesFolder();

    public bool IsLogin() => ThirdAuth.IsLoggedIn(AuthType.GooglePlayGames);

    /// <summary>
    /// When already logged in, the success callback runs at once, inside this call; otherwise it
    /// runs when the login reports success. Callers therefore can't count on the callback coming
    /// later.
    /// </summary>
    public void Login(Action? successCallback, Action<CloudSaveErrorCode>? errorCallback)
    {
        if (IsLogin())
        {
            successCallback?.Invoke();
            return;
        }

        ThirdAuth.Login(AuthType.GooglePlayGames, successCallback,
            code => errorCallback?.Invoke(CloudSave.GetCloudSaveErrorCode(code)));
    }

    public void SaveToCloud(string dataName, CloudSaveData saveData, Action<CloudSaveData>? onSuccessCb,
        Action<CloudSaveErrorCode>? errorCb) =>
        Login(() => Open(dataName, (status, metadata) =>
        {
            Log.D("GPCloud save, status: " + status);
            // Success without metadata counts as a failed open, because the commit below needs the
            // metadata to know which slot to write.
            if (status != SavedGameRequestStatus.Success || metadata is null)
            {
                Log.E("Fail to open cloud data");
                errorCb?.Invoke(CloudSaveErrorCode.SDKInternalError);
                return;
            }

            // Null data is written as an empty document, and the success callback receives this
            // same array rather than null.
            var bytes = saveData.Data ?? [];
            // The played time is carried over unchanged. It matters because Open settles conflicts
            // by the longest playtime.
            var update = new SavedGameMetadataUpdate(metadata.TotalTimePlayed,
                "Saved game at " + DateTime.Now.ToString("G", CultureInfo.GetCultureInfo("en-US")));
            Client.CommitUpdate(metadata, update, bytes, (commit, saved) =>
            {
                if (commit == SavedGameRequestStatus.Success && saved is not null)
                {
                    Log.D("Success Saved");
                    // The time comes from the metadata returned by the commit; the metadata opened
                    // earlier still describes the slot before this write.
                    onSuccessCb?.Invoke(new CloudSaveData(bytes, Relabel(saved.LastModifiedTimestamp)));
                }
                else
                {
                    Log.D("Failed To Save, status: " + commit);
                    errorCb?.Invoke(CloudSaveErrorCode.UploadSaveException);
                }
            });
            Log.D("SaveToCloud Save success");
        }), errorCb);

    public void LoadFromCloud(string dataName, Action<CloudSaveData>? onSuccessLoadCb, Action<CloudSaveErrorCode>? onError) =>
        Login(() => Open(dataName, (status, metadata) =>
        {
            if (status != SavedGameRequestStatus.Success || metadata is null)
            {
                Log.E("Fail to open cloud data, status: " + status);
                onError?.Invoke(CloudSaveErrorCode.SDKInternalError);
                return;
            }

            try
            {
                Client.ReadBinaryData(metadata, (read, bytes) =>
                {
                    if (read == SavedGameRequestStatus.Success)
                    {
                        // An empty slot is a valid answer, not an error. It carries the default
                        // time (year 1) instead of the slot's timestamp, so it can't pass for a
                        // recent save.
                        onSuccessLoadCb?.Invoke(new CloudSaveData(bytes, bytes.Length == 0 ? default
                            : Relabel(metadata.LastModifiedTimestamp)));
                        return;
                    }

                    Log.E("Error during handle data, status: " + read);
                    onError?.Invoke(CloudSaveErrorCode.SDKInternalError);
                });
            }
            catch (Exception e)
            {
                // Reached when the read throws instead of reporting a status; the caller then gets
                // a different code than for a failed status.
                Log.E("Exception during handle cloud data", e);
                onError?.Invoke(CloudSaveErrorCode.UploadSaveException);
            }
        }), onError);

    /// <summary>
    /// Needs only the metadata, so the content is not read. Unlike a load, it reports the slot's
    /// timestamp even when the document is empty.
    /// </summary>
    public void GetLastSavedTime(string dataName, Action<DateTime>? onReadDataTimeCb, Action<CloudSaveErrorCode>? errorCb) =>
        Login(() => Open(dataName, (status, metadata) =>
        {
            if (status != SavedGameRequestStatus.Success || metadata is null)
            {
                errorCb?.Invoke(CloudSaveErrorCode.SDKInternalError);
                return;
            }

            onReadDataTimeCb?.Invoke(Relabel(metadata.LastModifiedTimestamp));
        }), errorCb);

    /// <summary>The service reports UTC ticks without a kind: label them, do not convert them.</summary>
    internal static DateTime GetGooglePlayUtcLastModifiedTime(DateTime timestamp) => Relabel(timestamp);

    /// <summary>
    /// Keeps the ticks and sets only the kind: 12:00 without a kind becomes 12:00 UTC.
    /// ToUniversalTime would take it for local time and shift it, to 10:00 on a device at UTC+2.
    /// </summary>
    private static DateTime Relabel(DateTime timestamp) => new(timestamp.Ticks, DateTimeKind.Utc);

    private static void Open(string dataName, Action<SavedGameRequestStatus, SavedGameMetadata?> callback) =>
        Client.OpenWithAutomaticConflictResolution(dataName, SavedGameDataSource.ReadCacheOrNetwork,
            SavedGameConflictStrategy.UseLongestPlaytime, callback);
}
