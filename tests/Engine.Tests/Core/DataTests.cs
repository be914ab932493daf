/*
 * Covers static data services: streaming assets, JSON text, seeded random numbers and the
 * profiler. Streaming assets keep global state, so the constructor clears the registrations, and
 * Dispose clears them again and restores the earlier overlay folder. Each test owns a temporary
 * directory that serves as the overlay only once the test assigns it. Failed reads and conversions
 * are expected to be logged and to give an empty result, so the tests count captured errors.
 */
using System.Numerics;
using System.Text;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class DataTests : IDisposable
{
    /// <summary>
    /// The GUID keeps the folders of tests that run at the same time apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ti-sa-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder as it was
    /// before the test touched it.
    /// </summary>
    private readonly string? _previousOverlay = StreamingAssets.OverlayFolder;
    private readonly LogCapture _logs = new();

    public DataTests()
    {
        // The subfolder must exist beforehand, because File.WriteAllBytes doesn't create
        // directories.
        Directory.CreateDirectory(Path.Combine(_dir, "Protos"));
        StreamingAssets.Clear();
    }

    public void Dispose()
    {
        StreamingAssets.Clear();
        StreamingAssets.OverlayFolder = _previousOverlay;
        Directory.Delete(_dir, true);
        _logs.Dispose();
    }

    [Fact]
    public void Streaming_assets_come_from_providers_made_once_and_the_overlay_wins()
    {
        var made = 0;
        // The callback runs on the first read and its bytes are kept, so made stays at 1 after two
        // reads.
        StreamingAssets.Register("Protos/GameDicData.bytes", () =>
        {
            made++;
            return [1, 2, 3];
        });
        StreamingAssets.Register("Text/readme.txt", Encoding.UTF8.GetBytes("hello"));
        StreamingAssets.OverlayFolder = _dir;

        Assert.Equal([1, 2, 3], StreamingAssets.ReadAllBytes("Protos/GameDicData.bytes"));
        // Backslashes are taken as slashes, so this reaches the same entry.
        Assert.Equal([1, 2, 3], StreamingAssets.ReadAllBytes("Protos\\GameDicData.bytes"));
        Assert.Equal(1, made);
        using (var stream = StreamingAssets.OpenRead("Text/readme.txt")!)
        {
            Assert.True(stream.CanSeek);
            stream.Seek(1, SeekOrigin.Begin);
            Assert.Equal((byte)'e', stream.ReadByte());
        }

        // Written after the asset was read and cached, yet the file must win, so the overlay has
        // to be looked at on each read.
        File.WriteAllBytes(Path.Combine(_dir, "Protos", "GameDicData.bytes"), [9]);
        File.WriteAllText(Path.Combine(_dir, "extra.json"), "{}");
        Assert.Equal([9], StreamingAssets.ReadAllBytes("Protos/GameDicData.bytes"));
        // The path found in both sources is listed once. Sorting is ordinal, with capitals before
        // small letters, which puts extra.json last.
        Assert.Equal(["Protos/GameDicData.bytes", "Text/readme.txt", "extra.json"], StreamingAssets.AllFiles());
        Assert.True(StreamingAssets.Exists("extra.json"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Protos/../../x")]
    [InlineData("")]
    [InlineData("missing.bytes")]
    public void Streaming_asset_paths_outside_the_root_or_missing_read_as_nothing(string path)
    {
        StreamingAssets.OverlayFolder = _dir;
        // Puts a real file beside the overlay root, so "../secret" names something that exists and
        // reading nothing means it was refused, not just absent.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_dir)!, "secret"), "no");
        Assert.False(StreamingAssets.Exists(path));
        Assert.Null(StreamingAssets.OpenRead(path));
        Assert.Null(StreamingAssets.ReadAllBytes(path));
    }

    [Fact]
    public void A_failing_provider_is_logged_and_reads_as_nothing()
    {
        StreamingAssets.Register("bad.bytes", () => throw new IOException("generator broke"));
        Assert.False(StreamingAssets.TryReadAllBytes("bad.bytes", out _));
        Assert.Contains(_logs.Errors, e => e.Contains("generator broke"));
    }

    /// <summary>
    /// Has members for the different JSON rules: public fields and private ones marked
    /// SerializeField are written, while NonSerialized fields, plain private fields and properties
    /// are not.
    /// </summary>
    [Serializable]
    public sealed class CameraData
    {
        public float Fov = 60;
        public Vector3 Offset;
        public List<int> Layers = [];
        [Engine.SerializeField] private string _mode = "base";
        private string _runtime = "cache";
        [NonSerialized] public int Frames;
        public GameObject? Owner;

        public string Mode => _mode;

        public string Runtime => _runtime;

        public int Ignored { get; set; } = 4;

        public void SetMode(string mode) => _mode = mode;

        public void SetRuntime(string value) => _runtime = value;
    }

    [Fact]
    public void Json_round_trips_authored_fields_only()
    {
        // The values differ from the initialisers, so a field that was lost can be told from one
        // that was kept.
        var data = new CameraData { Fov = 45, Offset = new Vector3(0, 18, 9), Layers = [1, 5], Frames = 7, Ignored = 9 };
        data.SetMode("overlay");
        data.SetRuntime("changed");
        var json = JsonUtility.ToJson(data);
        Assert.DoesNotContain("Frames", json);
        Assert.DoesNotContain("Ignored", json);
        Assert.DoesNotContain("_runtime", json);
        Assert.DoesNotContain("Owner", json);

        var back = JsonUtility.FromJson<CameraData>(json)!;
        Assert.Equal((45f, new Vector3(0, 18, 9), "overlay"), (back.Fov, back.Offset, back.Mode));
        Assert.Equal([1, 5], back.Layers);
        // Members left out of the text come back with their initialisers, not with the original's
        // "changed", 7 and 9.
        Assert.Equal(("cache", 0, 4), (back.Runtime, back.Frames, back.Ignored));
    }

    [Fact]
    public void Json_overwrite_keeps_fields_the_text_leaves_out()
    {
        var target = new CameraData { Fov = 30, Layers = [2] };
        // The text names only Fov, so Layers keeps its 2.
        JsonUtility.FromJsonOverwrite("{\"Fov\": 70}", target);
        Assert.Equal((70f, 2), (target.Fov, target.Layers.Single()));
        JsonUtility.FromJsonOverwrite("not json", target);
        Assert.Null(JsonUtility.FromJson<CameraData>("[1,2"));
        // One error for the text that isn't JSON and one for the array cut short; neither changes
        // the target.
        Assert.Equal(2, _logs.Errors.Count());
        Assert.Equal(70f, target.Fov);
    }

    /// <summary>
    /// Can point to itself, which makes the cycle for the test below.
    /// </summary>
    [Serializable]
    private sealed class Link
    {
        public int Value;
        public Link? Next;
    }

    [Fact]
    public void Json_failures_log_and_leave_things_as_they_were()
    {
        var target = new CameraData { Fov = 30, Layers = [2] };
        // Fov is valid and comes before the bad Layers, yet it stays 30: the overwrite is applied
        // as a whole or not at all.
        JsonUtility.FromJsonOverwrite("{\"Fov\": 70, \"Layers\": \"not a list\"}", target);
        Assert.Equal((30f, 2), (target.Fov, target.Layers.Single()));

        var loop = new Link { Value = 1 };
        // A cycle has no finite text form, so ToJson logs the second error instead of recursing
        // without end.
        loop.Next = loop;
        Assert.Equal(string.Empty, JsonUtility.ToJson(loop));
        Assert.Equal(2, _logs.Errors.Count());
    }

    [Fact]
    public void Random_is_repeatable_from_a_seed_and_keeps_to_its_ranges()
    {
        Engine.Random.InitState(42);
        var first = Enumerable.Range(0, 5).Select(_ => Engine.Random.Range(0, 10)).ToArray();
        Engine.Random.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Engine.Random.Range(0, 10)));
        for (var i = 0; i < 2000; i++)
        {
            // The upper bound of the integer range is exclusive, so only 3 and 4 can come out.
            Assert.InRange(Engine.Random.Range(3, 5), 3, 4);
            Assert.InRange(Engine.Random.Value, 0f, 1f);
            // The extra 0.0001 allows for float rounding in the length.
            Assert.InRange(Engine.Random.InsideUnitCircle.Length(), 0f, 1.0001f);
        }

        // Equal bounds leave nothing to choose from and give back the bound itself.
        Assert.Equal(7, Engine.Random.Range(7, 7));
    }

    [Fact]
    public void Profiler_sums_named_samples_per_frame()
    {
        using var host = new HeadlessHost();
        var marker = new ProfilerMarker("work");
        using var _ = PlayerLoop.Register(PlayerLoopPhase.Update, () =>
        {
            // The marker and the Begin/End pair below use the same name, so each frame adds two
            // calls to one entry.
            using (marker.Auto())
            {
            }

            Profiler.BeginSample("work");
            Profiler.EndSample();
        });
        host.Step(2);
        // Still 2 after two frames, and not 4, because the sums start anew with each frame.
        Assert.Equal(2, Profiler.LastFrame["work"].Calls);
    }
}
