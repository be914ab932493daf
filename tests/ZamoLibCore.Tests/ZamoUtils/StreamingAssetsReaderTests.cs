/*
 * Checks listing, reading and opening of streaming assets against a temporary overlay folder that
 * holds one file of three bytes. The overlay folder is static state, so the constructor redirects
 * it and Dispose puts the earlier value back before the folder is deleted.
 */
using Engine;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class StreamingAssetsReaderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("streaming-assets-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this still sees the earlier overlay.
    /// </summary>
    private readonly string? _previousOverlay = StreamingAssets.OverlayFolder;

    public StreamingAssetsReaderTests()
    {
        StreamingAssets.OverlayFolder = _folder;
        Directory.CreateDirectory(Path.Combine(_folder, "Deep", "Er"));
        File.WriteAllBytes(Path.Combine(_folder, "Deep", "Er", "file.bin"), [1, 2, 3]);
    }

    public void Dispose()
    {
        StreamingAssets.OverlayFolder = _previousOverlay;
        Directory.Delete(_folder, true);
    }

    [Fact]
    public async Task Existing_files_are_listed_read_and_opened()
    {
        StreamingAssetsReader.Initialize();
        // Listed paths use forward slashes and are relative to the overlay folder, whatever
        // separator the platform has.
        Assert.Contains("Deep/Er/file.bin", StreamingAssetsReader.AllStreamingAssetsFiles);
        Assert.Equal([1, 2, 3], await StreamingAssetsReader.ReadAllBytes("Deep/Er/file.bin"));
        await using var stream = await StreamingAssetsReader.OpenStream("Deep/Er/file.bin");
        Assert.Equal(3, stream!.Length);
    }

    [Fact]
    public async Task Missing_files_log_and_answer_nothing()
    {
        using var log = new LogLines();
        var open = StreamingAssetsReader.OpenStream("Deep/none.bin");
        // A missing file is answered without waiting: the task is complete when it is returned.
        Assert.True(open.IsCompleted);
        Assert.Null(await open);
        Assert.Null(await StreamingAssetsReader.ReadAllBytes("Deep/none.bin"));
        // One line from each of the two calls.
        Assert.Equal(2, log.Containing("Streaming asset not found, path: Deep/none.bin").Count);
    }
}
