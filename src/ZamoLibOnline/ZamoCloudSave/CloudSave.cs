/*
 * Synchronises the participants' state with one cloud document through a platform adapter. Init
 * stores the configuration, downloads the document and lets the caller settle a conflict, then a
 * timer repeats uploads. The decisions rest on CloudSavePreferences.LastSyncTimeTick, the
 * modification time of the cloud copy this install last wrote, restored or chose to replace.
 * Uploads pass through Enqueue, UploadNow and Write in turn, and Write records the new time. Init
 * must come first, because uploads take their participants from its configuration.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using ZamoAuth;
using ZamoAuth.Third;
using ZamoLog;
using ZamoTracker;
using ZamoUtils;

namespace ZamoCloudSave;

/// <summary>
/// Keeps a backup of the participants' state in one document on a cloud service and offers it back on another
/// install. Main thread only. Every time it stores or compares is UTC; uploads of the document run one after the
/// other; a cloud copy written after this install last synchronised is never overwritten unless the player chose
/// to keep the local state over it.
/// </summary>
public sealed class CloudSave
{
    /// <summary>
    /// Names the document for loading, time checks and saving alike; under another name, existing
    /// cloud copies would not be found.
    /// </summary>
    public const string MainDataName = "main_game_progress";
    public const string AppVersionCode = CloudSaveDocument.AppVersionCode;
    public const float ConflictUploadDelaySeconds = 60f;

    private static CloudSave? s_instance;

    /// <summary>
    /// Uploads waiting for the running one, started in the order they were requested.
    /// </summary>
    private readonly Queue<Action> _pendingUploads = new();
    /// <summary>
    /// One delegate kept for the instance's life, so the timer is added and removed with the same
    /// object.
    /// </summary>
    private readonly Action _autoSave;
    private ICloudServiceAdapter? _cloudServiceAdapter;
    /// <summary>
    /// Null until Init; until then uploads fail for lack of participants, and the iPhone and
    /// desktop adapters cannot be made.
    /// </summary>
    private CloudSaveConfig? _cloudSaveConfig;
    private bool _isInitialized;
    /// <summary>
    /// True from the start of an upload until its done callback, including the wait for the
    /// adapter's answers.
    /// </summary>
    private bool _uploading;

    private CloudSave()
    {
        _autoSave = AutoSave;
    }

    public static CloudSave Instance => s_instance ??= new CloudSave();

    /// <summary>The platform's adapter, made on first need and kept.</summary>
    public ICloudServiceAdapter? CloudServiceAdapter => _cloudServiceAdapter ??= CreateAdapter();

    public bool IsSupportedPlatform => CloudServiceAdapter is not null;

    /// <summary>Makes the adapter for a test or a stand-in back-end instead of the platform's.</summary>
    internal ICloudServiceAdapter? AdapterOverride
    {
        // Setting null makes the next read of CloudServiceAdapter create the platform's adapter
        // again.
        set => _cloudServiceAdapter = value;
    }

    private static string PlatformName => Application.Platform.ToString();

    /// <summary>
    /// Folds sign-in errors into the smaller set reported to cloud-save callers: a cancelled login,
    /// for example, becomes ThirdAuthNotLoggedIn, and a code not listed becomes Unknown.
    /// </summary>
    public static CloudSaveErrorCode GetCloudSaveErrorCode(AuthErrorCode code) => code switch
    {
        AuthErrorCode.FunctionNotSupported or AuthErrorCode.NotSupportedPlatform => CloudSaveErrorCode.NotSupportedPlatform,
        AuthErrorCode.UserCancelled or AuthErrorCode.ThirdAuthNotLoggedIn or AuthErrorCode.FacebookLoginFailed =>
            CloudSaveErrorCode.ThirdAuthNotLoggedIn,
        AuthErrorCode.IsLogging => CloudSaveErrorCode.IsLogging,
        AuthErrorCode.SDKInternalError or AuthErrorCode.FacebookLoginException or AuthErrorCode.GameCenterLoginException =>
            CloudSaveErrorCode.ThirdAuthInternalError,
        _ => CloudSaveErrorCode.Unknown,
    };

    public static byte[] CompressData(byte[] data) => CloudSaveDocument.Compress(data);

    public static byte[] DecompressData(byte[] data) => CloudSaveDocument.Decompress(data);

    /// <summary>A time as UTC: local times are converted, times without a kind are taken as UTC already.</summary>
    public static DateTime ToUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Local => time.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Utc),
        _ => time,
    };

    public void Init(CloudSaveConfig config, Action<DateTime, Action<bool>>? conflictChooseCloudCb, Action? finishCb)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Stored before CloudServiceAdapter is first read below, since CreateAdapter needs it on
        // iPhone and desktop.
        _cloudSaveConfig = config;
        CloudSavePreferences.IsCloudSaveEnabled = config.Enabled;
        var enabled = CloudSavePreferences.IsCloudSaveEnabled;
        Log.D(string.Format(CultureInfo.InvariantCulture, "CloudSave Init() => enableCloudSave: {0}", enabled));

        void Finish()
        {
            if (_isInitialized)
            {
                return;
            }

            // Set before the callback, so if finishCb throws, the catch block's Finish does not
            // call it again. The flag belongs to the instance, so a later Init on it does not call
            // its finishCb either.
            _isInitialized = true;
            finishCb?.Invoke();
        }

        try
        {
            if (!enabled)
            {
                Log.D(string.Format(CultureInfo.InvariantCulture, "CloudSave Init() {0}, Finish", enabled));
                Finish();
                return;
            }

            if (CloudServiceAdapter is null)
            {
                Log.W(string.Format(CultureInfo.InvariantCulture, "CloudSave: Unsupported platform {0}", PlatformName));
                Finish();
                SendEvent("cloudsave_load_failure", "Unsupported platform " + PlatformName);
                return;
            }

            Log.D("CloudSave Login() ===> Start");
            Log.D(string.Format(CultureInfo.InvariantCulture,
                "CloudSave Init() => Login Success, Start Download CloudSave Count: {0}", config.CloudSavableList.Count));
            DownloadCloudSave(config.CloudSavableList, Finish, code =>
            {
                Log.E(string.Format(CultureInfo.InvariantCulture, "CloudSave Init() => Download CloudSave Error: {0}", code));
                Finish();
                SendEvent("cloudsave_load_failure", code.ToString());
            }, (cloudTime, localTicks, answer) =>
            {
                Log.D(string.Format(CultureInfo.InvariantCulture,
                    "CloudSave Init() => Download CloudSave Success, conflict, lastTime: {0}", cloudTime));
                // Equal times were settled in DownloadCloudSave, so here the cloud copy is the
                // older one. With a last sync at 12:00 and a cloud copy from 11:00, startup
                // finishes and the local state is uploaded.
                if (localTicks >= ToUtc(cloudTime).Ticks)
                {
                    Finish();
                    AutoSave();
                    return;
                }

                if (conflictChooseCloudCb is null)
                {
                    // nobody to ask: keep the local state, and leave the newer cloud copy for a later choice
                    Log.W("CloudSave Init() => conflict without a chooser, keeping local");
                    // Leaves LastSyncTimeTick alone, so later uploads still see a newer cloud copy
                    // and stop with CloudCopyNewer.
                    answer(false);
                    return;
                }

                // Startup waits for the chooser: Finish runs from inside answer, once the player
                // has decided.
                conflictChooseCloudCb(cloudTime, useCloud =>
                {
                    Log.D(string.Format(CultureInfo.InvariantCulture,
                        "CloudSave Init() => Download CloudSave Conflict, use cloud: {0}", useCloud));
                    if (!useCloud)
                    {
                        // the player chose the local state over this copy: it may be overwritten from now on
                        CloudSavePreferences.LastSyncTimeTick = ToUtc(cloudTime).Ticks;
                    }

                    // Must follow the tick update above, because answer compares LastSyncTimeTick
                    // with the cloud time again. For a copy from 11:00, keeping local has just set
                    // the tick to 11:00, so answer uploads instead of leaving the copy in place.
                    answer(useCloud);
                    if (useCloud)
                    {
                        SendEvent("cloudsave_load_success", null);
                    }

                    // A further upload follows after 60 seconds whichever side was chosen,
                    // carrying the state as it is by then.
                    SupportBehavior.Instance.AddCallbackAfter(ConflictUploadDelaySeconds, () => UploadCloudSave(true,
                        () => Log.D("CloudSave Init() => Upload CloudSave Success"),
                        code => Log.E(string.Format(CultureInfo.InvariantCulture,
                            "CloudSave Init() => Upload CloudSave Error: {0}", code))));
                });
            });
            Log.D(string.Format(CultureInfo.InvariantCulture,
                "CloudSave Init() => Login Success, StartAutoSaveInterval, interval: {0}", config.AutoSaveInterval));
            // Does not wait for the download's answer. If AutoSave has already set the timer, this
            // call replaces it.
            StartAutoSaveInterval();
        }
        catch (Exception e)
        {
            Log.E(string.Format(CultureInfo.InvariantCulture, "CloudSave Init() throw Exception: {0}", e));
            // Does nothing if startup had already finished, so this failure path cannot report
            // completion twice.
            Finish();
            SendEvent("cloudsave_load_failure", "Exception " + e.Message);
        }
    }

    public void LoginWith(CloudSavePlatform platform, Action? successCallback, Action<CloudSaveErrorCode>? failureCallback)
    {
        // A separate adapter is made for this login and not kept, so later uploads still go
        // through CloudServiceAdapter. A platform without an adapter leads to no callback.
        var adapter = CreateAdapter(platform);
        adapter?.Login(successCallback, failureCallback);
    }

    /// <summary>
    /// Changes the stored setting only; the next Init overwrites it with config.Enabled.
    /// </summary>
    public void SetCloudSaveEnable(bool enabled) => CloudSavePreferences.IsCloudSaveEnabled = enabled;

    public bool IsCloudSaveEnabled() => CloudSavePreferences.IsCloudSaveEnabled;

    public DateTime GetLastSyncUtcTime() => DateUtils.TicksToUtcDateTime(CloudSavePreferences.LastSyncTimeTick);

    /// <summary>Stores the time as UTC ticks (converted when it is a local time).</summary>
    public void SetLastSyncUtcTime(DateTime time) => CloudSavePreferences.LastSyncTimeTick = ToUtc(time).Ticks;

    public TimeSpan GetNowToLastSyncTime(long ticks) => DateTime.UtcNow - DateUtils.TicksToUtcDateTime(ticks);

    /// <summary>
    /// Uses the default interval before Init; UploadNow also derives its minimum gap from this
    /// value.
    /// </summary>
    public float GetAutoSaveIntervalInvokeSecond() =>
        (float)(_cloudSaveConfig?.AutoSaveInterval ?? CloudSaveConfig.DefaultAutoSaveInterval).TotalSeconds;

    public void StartAutoSaveInterval()
    {
        if (CloudServiceAdapter is null)
        {
            Log.E("CloudSave StartAutoSaveInterval() Unsupported platform: " + PlatformName);
            return;
        }

        // Removed first so that repeated starts do not leave several timers registered.
        SupportBehavior.Instance.RemoveCallback(_autoSave);
        SupportBehavior.Instance.AddCallbackAfter(GetAutoSaveIntervalInvokeSecond(), _autoSave, true);
    }

    public void AutoSave()
    {
        // No error callback is needed, since UploadCloudSave itself logs a failure and sends the
        // event.
        UploadCloudSave(true, () => Log.D("CloudSave AutoSave() Success"), null);
        SupportBehavior.Instance.RemoveCallback(_autoSave);
        // Set again after each save, so an extra save, such as one after a conflict, restarts the
        // wait.
        SupportBehavior.Instance.AddCallbackAfter(GetAutoSaveIntervalInvokeSecond(), _autoSave, true);
    }

    public bool IsLogin() => CloudServiceAdapter?.IsLogin() ?? false;

    public void ManualLogin(Action? successCallback, Action<CloudSaveErrorCode>? errorCallback)
    {
        // The timer starts before the caller hears of success. Without an adapter neither callback
        // runs.
        CloudServiceAdapter?.Login(() =>
        {
            StartAutoSaveInterval();
            successCallback?.Invoke();
        }, errorCallback);
    }

    public void ManualSave(Action? successCallback, Action<CloudSaveErrorCode>? errorCallback)
    {
        if (CloudServiceAdapter is not null)
        {
            UploadCloudSave(true, successCallback, errorCallback);
        }
    }

    /// <summary>
    /// Uploads the document. A cloud copy newer than the last synchronisation is kept and reported as
    /// <see cref="CloudSaveErrorCode.CloudCopyNewer"/>; success (and its event) comes only once the write is done.
    /// </summary>
    public void UploadCloudSave(bool ignoreTimeGap, Action? successCallback, Action<CloudSaveErrorCode>? errorCallback)
    {
        Enqueue(done => UploadNow(ignoreTimeGap, () =>
        {
            // The slot is released before the caller's callback, so a waiting upload may already
            // have started when successCallback runs, and an exception from that callback cannot
            // block the queue.
            done();
            SendEvent("cloudsave_save_success", null);
            successCallback?.Invoke();
        }, code =>
        {
            done();
            errorCallback?.Invoke(code);
            Log.E(string.Format(CultureInfo.InvariantCulture, "CloudSave AutoSave() Error: {0}", code));
            SendEvent("cloudsave_save_failure", "Error " + code);
        }));
    }

    public void DownloadCloudSave(IReadOnlyList<ICloudSavable?>? savables, Action? finishCb,
        Action<CloudSaveErrorCode>? errorCb, Action<DateTime, long, Action<bool>>? conflictCb)
    {
        var adapter = CloudServiceAdapter;
        if (adapter is null)
        {
            Log.E("DownloadCloudSave() Unsupported platform: " + PlatformName);
            errorCb?.Invoke(CloudSaveErrorCode.NotSupportedPlatform);
            return;
        }

        // Nothing to restore counts as finished, not as an error.
        if (savables is null || savables.Count == 0)
        {
            Log.E("DownloadCloudSave() ==> savable is NULL");
            finishCb?.Invoke();
            return;
        }

        Log.D(string.Format(CultureInfo.InvariantCulture, "DownloadCloudSave()==> start load: {0}", savables.Count));
        adapter.LoadFromCloud(MainDataName, loaded =>
        {
            // A first install has no document yet; leaving here also keeps empty data away from
            // the parser below.
            if (loaded.IsEmpty)
            {
                Log.D("DownloadCloudSave()==> No saved, continue");
                finishCb?.Invoke();
                return;
            }

            int appVersionCode;
            System.Text.Json.Nodes.JsonObject document;
            try
            {
                (appVersionCode, document) = CloudSaveDocument.Read(loaded.Data!);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                Log.E("DownloadCloudSave() ==> bad document: " + e.Message);
                errorCb?.Invoke(CloudSaveErrorCode.LoadFailedIOException);
                return;
            }
            catch (JsonException e)
            {
                Log.E("DownloadCloudSave() ==> bad document: " + e.Message);
                errorCb?.Invoke(CloudSaveErrorCode.LoadFailedJsonParse);
                return;
            }

            var cloudTime = ToUtc(loaded.LastModifyTime);
            // The cloud holds exactly the copy this install last synchronised, so there is nothing
            // to restore or to ask.
            if (cloudTime.Ticks == CloudSavePreferences.LastSyncTimeTick)
            {
                finishCb?.Invoke();
                return;
            }

            Log.D(string.Format(CultureInfo.InvariantCulture, "DownloadCloudSave()==> Save conflict: {0}, wait for solution",
                cloudTime));
            // Makes the answer count once: a second call, such as a double press in a dialog,
            // neither restores nor uploads again.
            var decided = false;
            conflictCb?.Invoke(cloudTime, CloudSavePreferences.LastSyncTimeTick, continueLoad =>
            {
                if (decided)
                {
                    return;
                }

                decided = true;
                // Read again instead of reusing the value handed to conflictCb, because the tick
                // can move while the player decides: Init raises it when local is kept, and a
                // finished upload raises it too.
                if (CloudSavePreferences.LastSyncTimeTick >= cloudTime.Ticks)
                {
                    AutoSave();
                    finishCb?.Invoke();
                }
                else if (continueLoad)
                {
                    // Restores before finishCb, so the caller continues with the cloud state in
                    // place.
                    Restore(savables, appVersionCode, document, cloudTime);
                    finishCb?.Invoke();
                }
                else
                {
                    // Local state, cloud copy and LastSyncTimeTick all stay as they were, so the
                    // same conflict comes up at the next download.
                    finishCb?.Invoke();
                }
            });
        }, errorCb);
    }

    /// <summary>Forgets the instance, as a new process would.</summary>
    internal static void Reset() => s_instance = null;

    private static void Restore(IReadOnlyList<ICloudSavable?> savables, int appVersionCode,
        System.Text.Json.Nodes.JsonObject document, DateTime cloudTime)
    {
        Log.D(string.Format(CultureInfo.InvariantCulture, "DownloadCloudSave() ==> appVerCode: {0}", appVersionCode));
        foreach (var savable in savables)
        {
            if (savable is null)
            {
                Log.E(string.Format(CultureInfo.InvariantCulture, "DownloadCloudSave() ==> savable is NULL, lastTime : {0}",
                    cloudTime));
                continue;
            }

            var key = savable.GetKey();
            var value = document[key]?.GetValue<string>();
            // A participant absent from the document, or stored as an empty string, keeps its
            // local state.
            if (string.IsNullOrEmpty(value))
            {
                continue;
            }

            Log.D(string.Format(CultureInfo.InvariantCulture, "key:{0} value:({1} chars)", key, value.Length));
            // Caught per participant, so one that rejects its data does not stop the others from
            // being restored.
            try
            {
                savable.SetPreferencesJson(appVersionCode, value);
            }
            catch (Exception e)
            {
                Log.E(string.Format(CultureInfo.InvariantCulture, "DownloadCloudSave() ==> read json error: {0}", e.Message));
            }
        }

        // Recorded after the loop, even if a participant was skipped or failed. From here
        // UploadNow finds equal times and lets the next upload replace this copy.
        CloudSavePreferences.LastSyncTimeTick = cloudTime.Ticks;
    }

    private static void SendEvent(string name, string? error)
    {
        // A tracker failure is logged and goes no further, so it cannot interrupt the upload or
        // startup path that sent the event.
        try
        {
            Tracker.Instance.SendEvent(name, error is null ? null : new Dictionary<string, object> { ["error"] = error });
        }
        catch (Exception e)
        {
            Log.E("CloudSave event " + name + " failed", e);
        }
    }

    /// <summary>One upload of the document at a time: the next starts when the running one has answered.</summary>
    private void Enqueue(Action<Action> upload)
    {
        void Run()
        {
            _uploading = true;
            var released = false;
            upload(() =>
            {
                // A second done would clear the flag while the next upload runs and let two
                // overlap. It can happen when a callback throws inside GetLastSavedTime and the
                // catch in UploadNow reports an error as well.
                if (released)
                {
                    return;
                }

                released = true;
                // Cleared before next(), which raises it again; the other way round, the flag
                // would be down while that upload runs. If B and C are requested during A, A's
                // done starts B, and B's done starts C.
                _uploading = false;
                if (_pendingUploads.TryDequeue(out var next))
                {
                    next();
                }
            });
        }

        if (_uploading)
        {
            _pendingUploads.Enqueue(Run);
            return;
        }

        Run();
    }

    private void UploadNow(bool ignoreTimeGap, Action onSaved, Action<CloudSaveErrorCode> onError)
    {
        var adapter = CloudServiceAdapter;
        if (adapter is null)
        {
            Log.E("UploadCloudSave() Unsupported platform: " + PlatformName);
            onError(CloudSaveErrorCode.NotSupportedPlatform);
            return;
        }

        var savables = _cloudSaveConfig?.CloudSavableList;
        if (savables is null || savables.Count == 0)
        {
            Log.E("UploadCloudSave() ==> cloudSavableList is NULL");
            onError(CloudSaveErrorCode.FunctionNotSupported);
            return;
        }

        // Refuses an upload that follows the last sync by less than half the interval: with 300
        // seconds, anything under 150. AutoSave, ManualSave and Init pass true and skip this
        // check.
        if (!ignoreTimeGap && GetNowToLastSyncTime(CloudSavePreferences.LastSyncTimeTick).TotalSeconds
            < 0.5 * GetAutoSaveIntervalInvokeSecond())
        {
            onError(CloudSaveErrorCode.TooShortTimeGap);
            return;
        }

        try
        {
            adapter.GetLastSavedTime(MainDataName, cloudTime =>
            {
                var cloud = ToUtc(cloudTime);
                // Read when the adapter answers, not when the upload was requested, so a sync
                // finished in between is taken into account.
                var lastSync = CloudSavePreferences.LastSyncTimeTick;
                // Equal times mean the cloud still holds what this install last saw. Zero is left
                // to the next test, where it stands for an empty cloud.
                if (cloud.Ticks == lastSync && cloud.Ticks != 0)
                {
                    Write(adapter, savables, onSaved, onError);
                    return;
                }

                // keep the newest copy: overwrite only an empty cloud or one older than what this install last saw
                if (cloud.Ticks == 0 || cloud.Ticks < lastSync)
                {
                    Log.W(string.Format(CultureInfo.InvariantCulture, "CloudSave AutoSave() Conflict: {0} t: {1}", true, cloud));
                    Write(adapter, savables, onSaved, onError);
                    return;
                }

                Log.W(string.Format(CultureInfo.InvariantCulture, "CloudSave AutoSave() Conflict: {0} t: {1}", false, cloud));
                // Example: last sync at 10:00 and a cloud copy from 11:00 end here with nothing
                // written, whereas a copy from 09:00 would have been replaced above.
                onError(CloudSaveErrorCode.CloudCopyNewer);
            }, onError);
        }
        catch (Exception e)
        {
            Log.E("UploadCloudSave() ==> GetLastSavedTime threw", e);
            onError(CloudSaveErrorCode.UploadSaveException);
        }
    }

    private void Write(ICloudServiceAdapter adapter, IReadOnlyList<ICloudSavable?> savables, Action onSaved,
        Action<CloudSaveErrorCode> onError)
    {
        byte[] compressed;
        try
        {
            // The state is collected now rather than when the upload was queued, so an upload that
            // waited carries the current values.
            var json = CloudSaveDocument.Build(savables, CommonUtils.AppVersionCode);
            Log.D("UploadCloudSave() Last saved: (" + json.Length + " chars)");
            compressed = CompressData(Encoding.UTF8.GetBytes(json));
        }
        catch (Exception e)
        {
            Log.E("UploadCloudSave() ==> building the document failed", e);
            onError(CloudSaveErrorCode.UploadSaveException);
            return;
        }

        // The limit applies to the compressed size; exactly MaxBytes still passes, and a larger
        // document is not sent.
        if (compressed.Length > CloudSaveDocument.MaxBytes)
        {
            onError(CloudSaveErrorCode.UploadSaveException);
            return;
        }

        Log.D(string.Format(CultureInfo.InvariantCulture, "UploadCloudSave() Last saved compressedBytes : {0} bytes",
            compressed.Length));
        adapter.SaveToCloud(MainDataName, new CloudSaveData(compressed, default), stored =>
        {
            // Takes the time the adapter reports for the stored copy, not the local clock, so that
            // a later check can match it exactly. It must precede onSaved, which may start a
            // queued upload; with the old tick, that upload would take our own copy for a newer
            // one.
            SetLastSyncUtcTime(stored.LastModifyTime);
            onSaved();
            Log.D(string.Format(CultureInfo.InvariantCulture, "UploadCloudSave() ==> Save success, lastTime: {0}",
                stored.LastModifyTime));
        }, onError);
    }

    /// <summary>
    /// On iPhone and desktop the result is null until Init has supplied a configuration. A null is
    /// not kept by CloudServiceAdapter, so the next read tries again. Platforms not listed stay
    /// unsupported.
    /// </summary>
    private ICloudServiceAdapter? CreateAdapter()
    {
        var config = _cloudSaveConfig;
        return Application.Platform switch
        {
            RuntimePlatform.IPhonePlayer => config is null
                ? null
                : new FirebaseServiceAdapter(AuthType.AppleGameCenter, config.FirebaseAppUrl, config.EffectiveMaxSize),
            RuntimePlatform.Android => new GoogleServiceAdapter(),
            RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor => new EditorCloudSaveAdapter(),
            // the desktop: the games profile's saved games, or storage when the configuration asks for it
            RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer => config is null
                ? null
                : CreateAdapter(config.DesktopPlatform),
            _ => null,
        };
    }

    /// <summary>
    /// Shared by the desktop choice and LoginWith. Before Init the address is null and the default
    /// size limit applies. The three Firebase choices differ only in the account type that they
    /// sign in with.
    /// </summary>
    private ICloudServiceAdapter? CreateAdapter(CloudSavePlatform platform)
    {
        var url = _cloudSaveConfig?.FirebaseAppUrl;
        var max = _cloudSaveConfig?.EffectiveMaxSize ?? CloudSaveConfig.DefaultMaxAllowedSize;
        return platform switch
        {
            CloudSavePlatform.GooglePlayGames => new GoogleServiceAdapter(),
            CloudSavePlatform.FirebaseWithGooglePlay => new FirebaseServiceAdapter(AuthType.GooglePlayGames, url, max),
            CloudSavePlatform.FirebaseWithFacebook => new FirebaseServiceAdapter(AuthType.Facebook, url, max),
            CloudSavePlatform.FirebaseWithApple => new FirebaseServiceAdapter(AuthType.AppleGameCenter, url, max),
            _ => null,
        };
    }
}
