/*
 * Checks that text assets load by folder, are named without their extension and decode as UTF-8.
 * The "more" asset is returned before "strings" although it is registered later, and the folder
 * en-gb does not match en.
 */
using System.Text;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class TextAssetTests
{
    [Fact]
    public void Text_files_load_by_folder_named_after_their_file_with_the_byte_order_mark_dropped()
    {
        var withBom = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("<resources>é</resources>")).ToArray();
        var content = new ContentRegistry()
            .Asset("Strings/en/strings.xml", () => new TextAsset(withBom))
            .Asset("Strings/en/more", () => new TextAsset("more"))
            .Asset("Strings/en-gb/strings", () => new TextAsset("other folder"));
        using var host = new HeadlessHost(content: content);

        var files = Resources.LoadAll<TextAsset>("Strings/en");

        Assert.Equal([("more", "more"), ("strings", "<resources>é</resources>")], files.Select(f => (f.Name, f.Text)));
        // Bytes still holds the byte order mark that Text leaves out.
        Assert.Equal(withBom, files[1].Bytes);
        files[1].Bytes[0] = 0;
        Assert.Equal(withBom, files[1].Bytes);
    }
}
