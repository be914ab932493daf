/*
 * Checks how FontEngine discovers font files and finds a face by family and style. The constructor
 * fills a temp folder with two single fonts, a two-face collection, a junk file and a text file.
 * FontFolder has by then already pointed the engine at that folder; the scan comes later, when a
 * test first asks for faces. Found faces are kept until Rescan, so a font added afterwards needs
 * that call.
 */
using Engine.Text;
using TestSupport;

namespace Engine.Tests.Text;

public sealed class FontEngineTests : IDisposable
{
    private readonly FontFolder _folder = new();
    /// <summary>
    /// Must exist before the scan runs, since the warning about the junk file is logged during it.
    /// </summary>
    private readonly Core.LogCapture _logs = new();

    public FontEngineTests()
    {
        // Needed first: writing a font does not create missing folders.
        Directory.CreateDirectory(_folder.File("sub"));
        FontFixture.Write(_folder.File("sub/Alpha-Bold.ttf"), FontFixture.Covering("Alpha", "Bold", "AB"));
        FontFixture.Write(_folder.File("Alpha-Regular.ttf"), FontFixture.Covering("Alpha", "Regular", "AB"));
        FontFixture.Write(_folder.File("beta.ttc"),
            FontFixture.Covering("Beta", "Regular", "xyz"),
            FontFixture.Covering("Beta Mono", "Regular", "xy"));
        File.WriteAllBytes(_folder.File("junk.ttf"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);
        File.WriteAllText(_folder.File("readme.txt"), "not a font");
    }

    public void Dispose()
    {
        _logs.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Scan_reads_names_from_every_font_file_with_regular_faces_first()
    {
        var faces = FontEngine.InstalledFaces;

        Assert.Equal(
            ["Alpha/Regular", "Alpha/Bold", "Beta/Regular", "Beta Mono/Regular"],
            faces.Select(f => f.FamilyName + "/" + f.StyleName));
        // The index is the face's place inside beta.ttc, counted from 0.
        Assert.Equal(1, faces.Single(f => f.FamilyName == "Beta Mono").FaceIndex);
        Assert.Equal(["Alpha Regular", "Alpha Bold", "Beta Regular", "Beta Mono Regular"], FontEngine.GetOSInstalledFontNames());
        Assert.Contains(_logs.Lines, l => l.Type == LogType.Warning && l.Message.Contains("junk.ttf"));
    }

    /// <summary>
    /// Family names match with a style joined on, with or without a separator, and with a stray
    /// space at the end. An empty style picks the regular face. A named style the family lacks
    /// gives null, not the nearest face.
    /// </summary>
    public static TheoryData<string, string, string?> CreateCases => new()
    {
        { "Alpha", "Bold", "Alpha/Bold" },
        { "Alpha-Bold", "Bold", "Alpha/Bold" },
        { "Alpha Regular", "Regular", "Alpha/Regular" },
        { "AlphaRegular", "Regular", "Alpha/Regular" },
        { "Alpha", "", "Alpha/Regular" },
        { "Alpha ", "", "Alpha/Regular" },
        { "Alpha", "Medium", null },
        { "Gamma", "", null },
        { "Beta Mono", "", "Beta Mono/Regular" },
    };

    [Theory]
    [MemberData(nameof(CreateCases))]
    public void CreateFontAsset_finds_the_face_by_family_and_style(string family, string style, string? expected)
    {
        var asset = FontEngine.CreateFontAsset(family, style, 90);

        Assert.Equal(expected, asset is null ? null : asset.FamilyName + "/" + asset.StyleName);
        if (asset is not null)
        {
            Assert.Equal(90, asset.PointSize);
            Assert.Equal(AtlasPopulationMode.Dynamic, asset.AtlasPopulationMode);
        }
    }

    [Fact]
    public void A_face_of_a_collection_repacks_into_a_file_of_its_own()
    {
        var bytes = FontFileReader.ReadFaceFile(_folder.File("beta.ttc"), 1);
        Assert.NotNull(bytes);
        var single = _folder.File("out/beta-mono.ttf");
        Directory.CreateDirectory(Path.GetDirectoryName(single)!);
        File.WriteAllBytes(single, bytes);

        // The repacked bytes are a plain font with one face, so the former face 1 is read at index
        // 0 from here on.
        var face = Assert.Single(FontFileReader.ReadFaces(single));
        var map = FontFileReader.ReadCharacterMap(single, 0);

        Assert.Equal("Beta Mono", face.FamilyName);
        Assert.NotNull(map);
        Assert.True(map.Contains('y'));
        // Only face 0 of the collection covers 'z'; finding it here would mean the wrong face's
        // cmap was copied.
        Assert.False(map.Contains('z'));
    }

    [Fact]
    public void Rescan_sees_fonts_installed_after_the_first_scan()
    {
        // This lookup makes the engine scan before the new file exists, so the later success has
        // to come from Rescan.
        Assert.Null(FontEngine.CreateFontAsset("Delta", "", 90));
        FontFixture.Write(_folder.File("delta.ttf"), FontFixture.Covering("Delta", "Regular", "d"));

        FontEngine.Rescan();

        Assert.NotNull(FontEngine.CreateFontAsset("Delta", "", 90));
    }
}
