using ProtoBuf;
using ZamoLog;
using ZamoUtils;

namespace ZamoDicData;

/// <summary>
/// Loads one Protocol Buffers container per type from "Protos/&lt;TypeName&gt;.bytes" in the streaming assets, with an
/// optional web fallback for a file the package lacks.
/// </summary>
public static class DicDataManager
{
    public const string StreamingAssetDicDataFolderPath = "Protos";

    /// <summary>Where the web fallback looks: this root, "/", then the data file's path. Null: the path alone.</summary>
    public static string? WebFallbackRoot { get; set; }

    /// <summary>The web fallback's GET; none configured means a file missing from the package has no data.</summary>
    public static Func<string, Task<WebFetchResult>>? WebFetch { get; set; }

    // a virtual path inside the streaming assets, so "/" on every platform
    public static string GetStreamingAssetPath<T>() =>
        StreamingAssetDicDataFolderPath + "/" + typeof(T).Name + ".bytes";

    /// <summary>
    /// Starts loading and returns at once. <paramref name="onLoaded"/> is called exactly once, on the main thread
    /// (through <see cref="MainLoop.Post"/>; inline when no main thread is known): with the container, or with
    /// null when no data could be read or it did not deserialise (the error line says which).
    /// </summary>
    public static void LoadDataAsync<T>(Action<T?> onLoaded) where T : class
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        _ = LoadAndReportAsync(onLoaded);
    }

    /// <summary>Loads without fallback or logging; a missing file or bad data faults the task.</summary>
    public static async Task<T> LoadData<T>() where T : class
    {
        var path = GetStreamingAssetPath<T>();
        var bytes = await StreamingAssetsReader.ReadAllBytes(path).ConfigureAwait(false)
                    ?? throw new FileNotFoundException("Streaming asset not found", path);
        using var stream = new MemoryStream(bytes, false);
        return Serializer.Deserialize<T>(stream);
    }

    /// <summary>A web fetch over <paramref name="client"/> for <see cref="WebFetch"/>.</summary>
    public static Func<string, Task<WebFetchResult>> HttpFetch(HttpClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        return async uri =>
        {
            try
            {
                using var response = await client.GetAsync(uri).ConfigureAwait(false);
                var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                return new WebFetchResult((int)response.StatusCode, body, null);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                return new WebFetchResult(0, null, e.Message);
            }
        };
    }

    private static async Task LoadAndReportAsync<T>(Action<T?> onLoaded) where T : class
    {
        T? data;
        try
        {
            // off the caller's thread from the start, so the answer always comes later, never inside this call:
            // a read that finishes before the await would otherwise continue (and post inline) on the caller's thread
            data = await Task.Run(ReadAndDeserializeAsync<T>).ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
        }
        catch (Exception e)
        {
            Log.E("LoadDataAsync failed, type: " + typeof(T).Name, e);
            data = null;
        }

        // outside the catch above: whatever the callback throws must not bring a second call
        var report = () =>
        {
            try
            {
                onLoaded(data);
            }
            catch (Exception e)
            {
                Log.E("LoadDataAsync callback failed, type: " + typeof(T).Name, e);
            }
        };
        try
        {
            if (MainLoop.HasMainThread)
            {
                MainLoop.Post(report);
                return;
            }
        }
        catch (InvalidOperationException)
        {
            // the engine went away meanwhile: answer here rather than not at all
        }

        report();
    }

    private static async Task<T?> ReadAndDeserializeAsync<T>() where T : class
    {
        var path = GetStreamingAssetPath<T>();
        Log.D("LoadDataAsync => ReadAllBytes at path: (" + path + ")");
        var bytes = await StreamingAssetsReader.ReadAllBytes(path).ConfigureAwait(false)
                    ?? await FetchFromWebAsync(path).ConfigureAwait(false);
        if (bytes is null)
        {
            Log.E("LoadDataAsync data is null");
            return null;
        }

        try
        {
            using var stream = new MemoryStream(bytes, false);
            return Serializer.Deserialize<T>(stream);
        }
        catch (Exception e) when (e is ProtoException or EndOfStreamException or InvalidOperationException)
        {
            Log.E("Deserialize failed: " + e.Message + ". ");
            return null;
        }
    }

    private static async Task<byte[]?> FetchFromWebAsync(string path)
    {
        var uri = WebFallbackRoot is null ? path : WebFallbackRoot + "/" + path;
        Log.E("LoadDataAsync => data is Null, use web request, path = " + uri);
        var fetch = WebFetch;
        if (fetch is null)
        {
            return null;
        }

        var result = await fetch(uri).ConfigureAwait(false);
        if (result.Error is not null)
        {
            Log.E("LoadDataAsync Load proto file error! url:" + uri + "  error: " + result.Error);
            return null;
        }

        // an error page is not table data
        if (!result.IsSuccess)
        {
            Log.E("LoadDataAsync Load proto file error! url:" + uri + "  status: " + result.StatusCode);
            return null;
        }

        return result.Body;
    }
}
