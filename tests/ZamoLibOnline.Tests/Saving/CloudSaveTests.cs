/*
 * Checks the save logic without a network: a ScriptedCloud replaces the adapter of the shared
 * Save.Instance, holds the stored copy and lists the calls made to it. Its callbacks run inside
 * the call that caused them, so tests assert at once and step no frames. Most tests set the stored
 * copy, call Init with a conflict chooser, then look at the guide's store, the sync time and the
 * cloud's calls. The last test bypasses Save.Instance and gives GoogleServiceAdapter a failing
 * client.
 */
using System.Text;
using Engine.Hosting;
using Platform.Games;
using TestSupport;
using ZamoCloudSave;
using ZamoLibOnline.Tests.Account;
using Save = ZamoCloudSave.CloudSave;

namespace ZamoLibOnline.Tests.Saving;

public sealed class CloudSaveTests : IDisposable
{
    private static readonly DateTime CloudTime = new(2026, 2, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly TempHome _home = new();
    private readonly HeadlessHost _host;
    private readonly ScriptedCloud _cloud = new();
    private readonly StoreParticipant _guide;
    private readonly CloudSaveConfig _config = new() { Enabled = true, AutoSaveInterval = TimeSpan.FromHours(1) };

    /// <summary>
    /// Save.Instance outlives a test, so process state is reset before the host and the participant
    /// are made. The adapter must be in place before a test calls Init. The local guide_step of 3
    /// is the value that must survive when nothing is restored.
    /// </summary>
    public CloudSaveTests()
    {
        OnlineFixture.ResetProcessState();
        _host = new HeadlessHost();
        _guide = new StoreParticipant("GuideManager");
        _guide.Store.SetInt("guide_step", 3);
        _config.CloudSavableList.Add(_guide);
        Save.Instance.AdapterOverride = _cloud;
    }

    /// <summary>
    /// The host goes before the home folder, in reverse order of creation, so the folder is still
    /// there while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _home.Dispose();
    }

    /// <summary>
    /// Returns whether the finish callback ran during the call itself, as no frame is stepped here.
    /// Counting instead of setting a flag also catches a callback that runs twice.
    /// </summary>
    private bool Init(Action<DateTime, Action<bool>>? chooser)
    {
        var finished = 0;
        Save.Instance.Init(_config, chooser, () => finished++);
        Assert.True(finished <= 1);
        return finished == 1;
    }

    // built per case: large arrays in the case data would be copied into every test name
    private static readonly Dictionary<string, Func<byte[]>> BadBytes = new()
    {
        ["not gzip"] = () => Encoding.UTF8.GetBytes("{\"GuideManager\":\"{}\"}"),
        ["too large inflated"] = () => Documents.Gzip("{\"GuideManager\":\"" + new string('a', 6 * 1024 * 1024) + "\",\"app_version_code\":1}"),
        ["too large compressed"] = () => new byte[6 * 1024 * 1024],
        ["an array"] = () => Documents.Gzip("[1,2]"),
        ["no version"] = () => Documents.Gzip("{\"GuideManager\":\"{}\"}"),
        ["version as text"] = () => Documents.Gzip("{\"GuideManager\":\"{}\",\"app_version_code\":\"7\"}"),
        ["member not a string"] = () => Documents.Gzip("{\"GuideManager\":{\"guide_step\":9},\"app_version_code\":7}"),
        ["repeated member"] = () => Documents.Gzip("{\"GuideManager\":\"{}\",\"GuideManager\":\"{}\",\"app_version_code\":7}"),
    };

    /// <summary>
    /// Each name is a key of BadBytes, so a new case needs an entry in both or the lookup throws.
    /// Bytes that cannot be unpacked within the limits are I/O failures; text that unpacks but has
    /// the wrong shape is a parse failure. The inflated case is 6 × 1024 × 1024 = 6,291,456 equal
    /// letters, which gzip shrinks to a small fraction, so only the unpacked size is large.
    /// </summary>
    public static TheoryData<string, CloudSaveErrorCode> BadDocuments => new()
    {
        { "not gzip", CloudSaveErrorCode.LoadFailedIOException },
        { "too large inflated", CloudSaveErrorCode.LoadFailedIOException },
        { "too large compressed", CloudSaveErrorCode.LoadFailedIOException },
        { "an array", CloudSaveErrorCode.LoadFailedJsonParse },
        { "no version", CloudSaveErrorCode.LoadFailedJsonParse },
        { "version as text", CloudSaveErrorCode.LoadFailedJsonParse },
        { "member not a string", CloudSaveErrorCode.LoadFailedJsonParse },
        { "repeated member", CloudSaveErrorCode.LoadFailedJsonParse },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_is_a_load_failure_and_nothing_is_restored(string name, CloudSaveErrorCode code)
    {
        _cloud.Stored = new CloudSaveData(BadBytes[name](), CloudTime);
        CloudSaveErrorCode? error = null;
        var asked = false;
        using var log = new LogCapture();

        // The chooser would accept the cloud copy, so a bad document that got as far as the
        // question would show up both in the flag and in the restored versions.
        Save.Instance.DownloadCloudSave(_config.CloudSavableList, null, e => error = e, (_, _, answer) =>
        {
            asked = true;
            answer(true);
        });

        // The case name is the failure message, which a plain equality check would not show.
        Assert.True(error == code, name);
        Assert.False(asked);
        Assert.Empty(_guide.RestoredVersions);
        Assert.Equal(3, _guide.Store.GetInt("guide_step", 0));
    }

    [Fact]
    public void A_newer_cloud_copy_chosen_by_the_player_is_restored_and_later_saves_build_on_it()
    {
        // Each participant's state is JSON text held as a string member of the outer JSON, hence
        // the double escaping. The app_version_code of 41 is the version handed to the participant
        // on restore.
        _cloud.Stored = new CloudSaveData(Documents.Gzip("{\"GuideManager\":\"{\\\"guide_step\\\":9}\",\"app_version_code\":41}"), CloudTime);

        Assert.True(Init((_, answer) => answer(true)));

        Assert.Equal([41], _guide.RestoredVersions);
        Assert.Equal(9, _guide.Store.GetInt("guide_step", 0));
        Assert.Equal(CloudTime.Ticks, CloudSavePreferences.LastSyncTimeTick);
    }

    [Fact]
    public void A_missing_conflict_chooser_keeps_local_finishes_and_never_overwrites_the_newer_copy()
    {
        var newer = new CloudSaveData(Documents.Gzip("{\"GuideManager\":\"{}\",\"app_version_code\":1}"), CloudTime);
        _cloud.Stored = newer;
        using var log = new LogCapture();

        Assert.True(Init(null));
        CloudSaveErrorCode? error = null;
        // Init has finished without settling the conflict, so this upload must be refused with
        // CloudCopyNewer.
        Save.Instance.ManualSave(null, e => error = e);

        Assert.Equal(CloudSaveErrorCode.CloudCopyNewer, error);
        Assert.Empty(_guide.RestoredVersions);
        Assert.Equal(newer, _cloud.Stored);
        // The call list shows that no write was even attempted.
        Assert.DoesNotContain("save", _cloud.Calls);
    }

    [Fact]
    public void Keeping_local_over_a_newer_copy_lets_the_next_upload_replace_it()
    {
        _cloud.Stored = new CloudSaveData(Documents.Gzip("{\"GuideManager\":\"{}\",\"app_version_code\":1}"), CloudTime);

        Assert.True(Init((_, answer) => answer(false)));

        // the chosen local state went up at once
        Assert.Contains("save", _cloud.Calls);
        // The cloud copy held "{}" for the guide, so finding guide_step there now proves that the
        // local state replaced it.
        var (_, document) = CloudSaveDocument.Read(_cloud.Stored.Data!);
        Assert.Contains("guide_step", document["GuideManager"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Empty(_guide.RestoredVersions);
    }

    [Fact]
    public void Uploads_run_one_at_a_time_and_succeed_only_once_written()
    {
        Assert.True(Init(null));
        // With a queue set, the scripted cloud keeps each write back until the test runs it. It is
        // set after Init, so that only the two saves below are held.
        _cloud.HeldSaves = new Queue<Action>();
        _cloud.Calls.Clear();
        var done = new List<string>();

        Save.Instance.ManualSave(() => done.Add("first"), e => done.Add("first " + e));
        Save.Instance.ManualSave(() => done.Add("second"), e => done.Add("second " + e));

        // Both saves have been requested, but only the first has checked the cloud's time and
        // begun its write; the second has not touched the cloud yet.
        Assert.Equal(["time", "save"], _cloud.Calls);
        Assert.Empty(done);
        // Takes the held write out of the queue and completes it. That reports the first save and
        // starts the second within the same call.
        _cloud.HeldSaves.Dequeue()();
        // the second saw the first one's copy, so it writes without a conflict
        Assert.Equal(["first"], done);
        Assert.Equal(["time", "save", "time", "save"], _cloud.Calls);
        _cloud.HeldSaves.Dequeue()();
        Assert.Equal(["first", "second"], done);
    }

    [Fact]
    public void Every_stored_time_is_utc()
    {
        // On a machine at UTC+2, for example, 10:00 local must be stored as the ticks of 08:00
        // UTC.
        var local = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Local);

        Save.Instance.SetLastSyncUtcTime(local);

        Assert.Equal(local.ToUniversalTime().Ticks, CloudSavePreferences.LastSyncTimeTick);
        Assert.Equal(DateTimeKind.Utc, Save.Instance.GetLastSyncUtcTime().Kind);
    }

    [Fact]
    public void Credentials_never_go_into_the_document()
    {
        // The secret sits in the same store as guide_step. Finding guide_step in the document
        // shows that the store was exported and only the credential left out.
        _guide.Store.SetString("game_auth_current_token", "SESSION-SECRET");

        var json = CloudSaveDocument.Build(_config.CloudSavableList, 5);

        Assert.DoesNotContain("SESSION-SECRET", json, StringComparison.Ordinal);
        Assert.Contains("guide_step", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// Opening a slot succeeds, so the adapter gets as far as reading before it meets an error. The
    /// failed read also hands over an empty array, which code that ignored the status would take
    /// for an empty cloud.
    /// </summary>
    private sealed class FailingSlots : ISavedGamesClient
    {
        public void OpenWithAutomaticConflictResolution(string filename, SavedGameDataSource source,
            SavedGameConflictStrategy strategy, Action<SavedGameRequestStatus, SavedGameMetadata?> callback) =>
            callback(SavedGameRequestStatus.Success, new SavedGameMetadata(filename, CloudTime, TimeSpan.Zero, ""));

        public void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] data,
            Action<SavedGameRequestStatus, SavedGameMetadata?> callback) => callback(SavedGameRequestStatus.InternalError, null);

        public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]> callback) =>
            callback(SavedGameRequestStatus.InternalError, []);
    }

    [Fact]
    public void A_failed_saved_games_read_is_an_error_not_an_empty_cloud()
    {
        // Sign-in is answered with success at once, so the only failure left is the read.
        DesktopGamesProfile.Presenter = (_, answer) => answer(SignInStatus.Success);
        GoogleServiceAdapter.Client = new FailingSlots();
        var adapter = new GoogleServiceAdapter();
        CloudSaveErrorCode? error = null;
        var loaded = false;
        using var log = new LogCapture();

        adapter.LoadFromCloud(Save.MainDataName, _ => loaded = true, e => error = e);

        Assert.False(loaded);
        Assert.Equal(CloudSaveErrorCode.SDKInternalError, error);
    }
}
