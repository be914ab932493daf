/*
 * Checks that PlainFile reads ordinary files, treats a missing one as absent, and refuses links,
 * folders, FIFOs and devices with an exception. Each case works in its own temporary folder, which
 * Dispose deletes. The refusal theory puts one kind of entry at the path, reads it once without
 * and once with moveAside, and then checks that neither the entry nor a link's target was harmed.
 */
using TestSupport;

namespace Engine.Tests.Storage;

public sealed class PlainFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("plain-file-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_plain_file_is_read_and_nothing_there_is_null()
    {
        var path = Path.Combine(_folder, "state.json");
        Assert.Null(PlainFile.ReadAllBytes(path));
        Assert.False(PlainFile.Exists(path));

        // The first three bytes are a UTF-8 byte order mark. Reading as text drops it, while
        // reading as bytes keeps all 5.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", PlainFile.ReadAllText(path));
        Assert.True(PlainFile.Exists(path));
        Assert.Equal(5, PlainFile.ReadAllBytes(path)!.Length);

        // One byte under the file's size: going over the limit throws instead of returning a
        // shortened array.
        var error = Assert.ThrowsAny<IOException>(() => PlainFile.ReadAllBytes(path, maxBytes: 4));
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second value is how the message goes on after the path and " is ". For links it stops
    /// before the destination.
    /// </summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "fifo", "a FIFO" },
        { "link", "a link to " },
        { "dangling link", "a link to " },
        { "folder", "a folder" },
        { "folder link", "a link to " },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Anything_else_is_refused_at_once_naming_the_file_and_left_or_moved_aside_unopened(string kind, string found)
    {
        var path = Path.Combine(_folder, "state.json");
        var outside = Path.Combine(_folder, "outside");
        Directory.CreateDirectory(outside);
        var target = Path.Combine(outside, "target.json");
        File.WriteAllText(target, "{\"kept\": 1}");
        switch (kind)
        {
            case "fifo":
                NotPlainFiles.MakeFifo(path);
                break;
            case "link":
                File.CreateSymbolicLink(path, target);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(outside, "gone.json"));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                Directory.CreateSymbolicLink(path, outside);
                break;
        }

        // a FIFO opened the usual way would wait for a writer: let it go after a while, so a fault fails here
        using var release = NotPlainFiles.ReleaseAfter(TimeSpan.FromSeconds(20), path);

        var left = Assert.Throws<NotAPlainFileException>(() => PlainFile.ReadAllText(path));
        Assert.StartsWith(path + " is " + found, left.Message, StringComparison.Ordinal);
        Assert.Throws<NotAPlainFileException>(() => PlainFile.Exists(path));
        // Path.Exists follows links, so it reports false for a dangling one even while the link
        // itself is still there.
        Assert.True(Path.Exists(path) || kind == "dangling link");

        // Moving aside still ends in an exception; the difference is that the entry is renamed
        // first, which frees the path.
        var moved = Assert.Throws<NotAPlainFileException>(() => PlainFile.OpenRead(path, moveAside: true));
        Assert.Contains("kept aside as state.json.aside-", moved.Message, StringComparison.Ordinal);
        Assert.False(PlainFile.Exists(path));
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder, "state.json.aside-*"));
        // The entry keeps its kind, so a FIFO is still a FIFO under its new name.
        Assert.Equal(kind == "fifo", NotPlainFiles.IsFifo(aside));
        Assert.Equal("{\"kept\": 1}", File.ReadAllText(target));
        // Had the timer fired, some call above would have been stuck on the FIFO for the full 20
        // seconds.
        Assert.False(release.Released);
    }

    [Fact]
    public void A_device_is_refused()
    {
        // This device yields zeros without end, so the refusal has to come from what the path is,
        // before any attempt to read to the end.
        var error = Assert.Throws<NotAPlainFileException>(() => PlainFile.ReadAllBytes("/dev/zero"));
        Assert.Equal("a device", error.Found);
    }
}
