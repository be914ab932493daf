/*
 * Loads protobuf containers through DicDataManager, first from the streaming assets and then from
 * a web fallback, and checks what callers get on success, on a missing or corrupt file and on a
 * throwing callback. Each test works in its own temporary overlay folder, filled by WriteAsset.
 * The overlay folder and the web hooks are static, so they are set before a load and put back in
 * Dispose, and tests that use them must not overlap. LoadWithoutEngine turns the callback style
 * into something a test can await.
 */
using Engine;
using Engine.Hosting;
using ProtoBuf;
using ZamoDicData;
using ZamoLibCore.Tests.ZamoUtils;

namespace ZamoLibCore.Tests.ZamoDicData;

[ProtoContract]
public sealed class IslandRow
{
    /// <summary>
    /// The member number identifies the field in the serialised bytes, so a rename is harmless
    /// there but a new number is not.
    /// </summary>
    [ProtoMember(1)]
    public int Id { get; set; }

    [ProtoMember(2)]
    public string Name { get; set; } = "";
}

/// <summary>
/// The simple name of this class picks the file to load, so renaming it also changes the path the
/// tests write and expect.
/// </summary>
[ProtoContract]
public sealed class IslandDicData
{
    [ProtoMember(1)]
    public List<IslandRow> Islands { get; set; } = [];
}

/// <summary>
/// WriteAsset is never called for this type, so loading it takes the path for a missing file.
/// </summary>
[ProtoContract]
public sealed class MissingDicData
{
    [ProtoMember(1)]
    public int Value { get; set; }
}

public sealed class DicDataManagerTests : IDisposable
{
    /// <summary>
    /// Upper limit for waits, so that a callback that never comes fails the test instead of hanging
    /// the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string _folder = Directory.CreateTempSubdirectory("streaming-assets-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// test's own folder is set.
    /// </summary>
    private readonly string? _previousOverlay = StreamingAssets.OverlayFolder;
    private readonly LogLines _log = new();

    public DicDataManagerTests()
    {
        StreamingAssets.OverlayFolder = _folder;
    }

    /// <summary>
    /// The static settings are cleared before the folder goes, so the overlay no longer points at
    /// it when it is deleted.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        StreamingAssets.OverlayFolder = _previousOverlay;
        DicDataManager.WebFetch = null;
        DicDataManager.WebFallbackRoot = null;
        Directory.Delete(_folder, true);
    }

    private static IslandDicData Sample() => new()
    {
        Islands = [new IslandRow { Id = 1001, Name = "Kelp Atoll" }, new IslandRow { Id = 1002, Name = "Ink Reef" }],
    };

    private static byte[] Bytes(IslandDicData data)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, data);
        return stream.ToArray();
    }

    private void WriteAsset(string relativePath, byte[] bytes)
    {
        var file = Path.Combine(_folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Runs a load with no host started and returns the answer with the number of callbacks made by
    /// then. TrySetResult lets a second callback raise the count instead of throwing inside the
    /// loader, and the continuation option keeps the test from resuming inside the callback.
    /// </summary>
    private static async Task<(T? Data, int Calls)> LoadWithoutEngine<T>() where T : class
    {
        var calls = 0;
        var done = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
        DicDataManager.LoadDataAsync<T>(d =>
        {
            Interlocked.Increment(ref calls);
            done.TrySetResult(d);
        });
        var data = await done.Task.WaitAsync(Patience);
        return (data, calls);
    }

    [Fact]
    public void Data_file_path_uses_the_simple_type_name()
    {
        Assert.Equal("Protos/IslandDicData.bytes", DicDataManager.GetStreamingAssetPath<IslandDicData>());
    }

    [Fact]
    public void Container_loads_from_the_streaming_assets_and_answers_on_the_main_thread()
    {
        WriteAsset("Protos/IslandDicData.bytes", Bytes(Sample()));
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var done = new TaskCompletionSource<(IslandDicData? Data, int Thread)>();

        DicDataManager.LoadDataAsync<IslandDicData>(d => done.SetResult((d, Environment.CurrentManagedThreadId)));
        // The answer must wait for the main thread, which this test occupies, so nothing can have
        // arrived before host.Await lets it run.
        Assert.False(done.Task.IsCompleted);
        var (data, thread) = host.Await(done.Task, 500);

        Assert.Equal(mainThread, thread);
        Assert.Equal(["Kelp Atoll", "Ink Reef"], data!.Islands.Select(i => i.Name));
        Assert.Equal(1002, data.Islands[1].Id);
    }

    [Fact]
    public async Task Missing_file_answers_null_instead_of_never()
    {
        var (data, calls) = await LoadWithoutEngine<MissingDicData>();

        Assert.Null(data);
        // The callback is the sole signal a caller gets, so a failed load must still make it, with
        // null.
        Assert.Equal(1, calls);
        Assert.NotEmpty(_log.Containing("Streaming asset not found, path: Protos/MissingDicData.bytes"));
        Assert.Contains(_log.Containing("LoadDataAsync data is null"), l => l.Type == LogType.Error);
    }

    [Fact]
    public async Task Corrupt_file_answers_null_with_the_deserialiser_message()
    {
        // These bytes do not form a valid container, so the deserialiser throws; the loader has to
        // turn that into a null answer and log the message.
        WriteAsset("Protos/IslandDicData.bytes", [0x0A, 0xFF, 0xFF, 0x01, 0x02]);
        var (data, calls) = await LoadWithoutEngine<IslandDicData>();

        Assert.Null(data);
        Assert.Equal(1, calls);
        Assert.NotEmpty(_log.Containing("Deserialize failed: "));
    }

    [Fact]
    public async Task A_throwing_callback_is_called_once()
    {
        WriteAsset("Protos/IslandDicData.bytes", Bytes(Sample()));
        // Filled on the loader's thread and read by the test, hence the lock around both uses.
        var calls = new List<IslandDicData?>();
        DicDataManager.LoadDataAsync<IslandDicData>(d =>
        {
            lock (calls)
            {
                calls.Add(d);
            }

            // the very kind of error the loader catches around deserialisation
            throw new ProtoException("callback broke");
        });

        // The line is logged after the callback has thrown, so from here on the first call is
        // known to be over.
        await _log.WhenLine("LoadDataAsync callback failed").WaitAsync(Patience);
        Assert.Contains(_log.Containing("LoadDataAsync callback failed"), l => l.Message.Contains("callback broke"));
        lock (calls)
        {
            // One entry that is not null shows that the callback's exception was not taken for a
            // failed load, which would have brought a second call with null.
            Assert.NotNull(Assert.Single(calls));
        }
    }

    [Fact]
    public async Task LoadData_task_completes_with_the_container_or_faults()
    {
        WriteAsset("Protos/IslandDicData.bytes", Bytes(Sample()));
        Assert.Equal(2, (await DicDataManager.LoadData<IslandDicData>()).Islands.Count);
        // Unlike the callback form, which answers null, the task form reports a missing file as an
        // exception.
        await Assert.ThrowsAsync<FileNotFoundException>(DicDataManager.LoadData<MissingDicData>);
    }

    [Fact]
    public async Task Web_fallback_reads_a_file_the_package_lacks()
    {
        // No asset is written here, so the overlay folder lacks the file and the load has to go on
        // to the server.
        using var server = new LocalHttpServer(200, Bytes(Sample()));
        using var client = new HttpClient();
        DicDataManager.WebFallbackRoot = server.Root;
        DicDataManager.WebFetch = DicDataManager.HttpFetch(client);

        var (data, _) = await LoadWithoutEngine<IslandDicData>();

        Assert.Equal(2, data!.Islands.Count);
        // The request path is the streaming asset path put behind the root, and it is asked for
        // once.
        Assert.Equal("/Protos/IslandDicData.bytes", Assert.Single(server.Requests));
    }

    [Theory]
    [InlineData(404, "<html>Not Found</html>")]
    [InlineData(500, "")]
    public async Task Web_fallback_treats_an_error_status_as_no_data(int status, string body)
    {
        // an empty body would deserialise into an empty container and pass for real data
        using var server = new LocalHttpServer(status, System.Text.Encoding.UTF8.GetBytes(body));
        using var client = new HttpClient();
        DicDataManager.WebFallbackRoot = server.Root;
        DicDataManager.WebFetch = DicDataManager.HttpFetch(client);

        var (data, calls) = await LoadWithoutEngine<IslandDicData>();

        Assert.Null(data);
        Assert.Equal(1, calls);
        Assert.NotEmpty(_log.Containing("status: " + status));
    }

    [Fact]
    public async Task Web_fallback_connection_error_is_no_data()
    {
        string root;
        // The server is started just to obtain an address and closed again, which leaves a root
        // where nothing answers.
        using (var server = new LocalHttpServer(200, []))
        {
            root = server.Root;
        }

        // a just-closed listener can linger for a moment; a short time-out turns that into the same error
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        DicDataManager.WebFallbackRoot = root;
        DicDataManager.WebFetch = DicDataManager.HttpFetch(client);

        var (data, _) = await LoadWithoutEngine<IslandDicData>();

        Assert.Null(data);
        Assert.NotEmpty(_log.Containing("LoadDataAsync Load proto file error! url:" + root));
    }
}
