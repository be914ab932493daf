/*
 * Checks which characters a font is said to cover, as read from its cmap table. The first tests
 * feed FontFileReader.ParseCmap tables built in memory by FontFixture, in formats 4 and 12, with
 * glyph holes and bad offsets. One cuts a font file short to see the failure surface as an invalid
 * FontAsset. The last ones read installed fonts and are skipped on machines without them.
 */
using System.Buffers.Binary;
using Engine.Text;
using TestSupport;

namespace Engine.Tests.Text;

public sealed class CharacterMapTests
{
    private const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string WenQuanYi = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>
    /// 'D' lies one past the first segment. 0x401 is inside the second segment, but its glyph id is
    /// 0, which means no glyph.
    /// </summary>
    public static TheoryData<int, bool> Format4Cases => new()
    {
        { 'A', true },
        { 'C', true },
        { 'D', false },
        { 0x400, true },
        { 0x401, false }, // glyph array hole
        { 0x403, true },
        { 0xFFFF, false }, // the closing segment maps to the missing glyph
    };

    [Theory]
    [MemberData(nameof(Format4Cases))]
    public void Format4_maps_delta_and_glyph_array_segments(int codepoint, bool expected)
    {
        var cmap = FontFixture.Cmap4(('A', 'C', null), (0x400, 0x403, [5, 0, 7, 8]));

        var map = FontFileReader.ParseCmap(cmap);

        Assert.Equal(expected, map.Contains(codepoint));
        // 'A' to 'C' give three characters; of 0x400 to 0x403 only three count, since 0x401 has
        // glyph 0. Together 6.
        Assert.Equal(6, map.Count);
    }

    [Fact]
    public void Format12_covers_planes_beyond_the_basic_one_and_skips_glyph_zero()
    {
        var map = FontFileReader.ParseCmap(FontFixture.Cmap12([(0x20, 0x21), (0x20000, 0x20002)]));
        Assert.True(map.Contains(0x20001));
        Assert.False(map.Contains(0x20003));

        // Ids now count from 0, so 0x41 gets glyph 0 and is not covered, while 0x42 gets glyph 1
        // and is.
        var fromZero = FontFileReader.ParseCmap(FontFixture.Cmap12([(0x41, 0x43)], startAtGlyphZero: true));
        Assert.False(fromZero.Contains(0x41));
        Assert.True(fromZero.Contains(0x42));
    }

    /// <summary>
    /// The first two lie at the top of the signed 32-bit range, where adding even a small header
    /// size overflows; the third turns negative when cast to int. A bounds check must survive both.
    /// </summary>
    [Theory]
    [InlineData(0x7FFFFFFEu)]
    [InlineData(0x7FFFFFFFu)]
    [InlineData(0xFFFFFFF0u)]
    public void A_subtable_offset_near_the_integer_limit_is_skipped_for_the_next_record(uint badOffset)
    {
        var good = FontFixture.Cmap12([(0x41, 0x43)]);
        // a second encoding record, ahead of the good one, that points far outside the table
        var cmap = new byte[good.Length + 8];
        // The table count becomes 2. The bad record fills bytes 4 to 11, the good one bytes 12 to
        // 19, and the subtable follows at 20.
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 2);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), badOffset);
        good.AsSpan(4, 8).CopyTo(cmap.AsSpan(12));
        // The copied record still carries offset 12 from the one-record table. The extra 8-byte
        // record pushed the subtable to 20.
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(16), 20);
        good.AsSpan(12).CopyTo(cmap.AsSpan(20));

        var map = FontFileReader.ParseCmap(cmap);

        Assert.True(map.Contains(0x42));
    }

    [Fact]
    public void A_truncated_character_map_makes_an_invalid_asset_with_a_warning()
    {
        using var folder = new FontFolder();
        using var logs = new Core.LogCapture();
        var path = folder.File("broken.ttf");
        // The table directory takes 12 + 2 × 16 = 44 bytes. A cut at 60 therefore keeps 16 of the
        // cmap's 64 bytes: its header, its one record and the first 4 bytes of the subtable.
        var bytes = FontFixture.Build([FontFixture.Covering("Broken", "Regular", "abc")]);
        // cut the file inside the cmap table, which comes first
        File.WriteAllBytes(path, bytes[..60]);

        // Construction must not throw on the broken file; the failure shows in IsValid and in the
        // log.
        var asset = new FontAsset(path, 0, "Broken", "Regular", 90);

        Assert.False(asset.IsValid);
        Assert.False(asset.HasCharacter('a'));
        Assert.Contains(logs.Lines, l => l.Type == LogType.Warning && l.Message.Contains("broken.ttf"));
    }

    [SkippableFact]
    public void Installed_DejaVu_Sans_answers_from_its_own_cmap()
    {
        RequireDejaVu();

        var font = FontAsset.CreateFontAsset(DejaVuSans);

        Assert.NotNull(font);
        Assert.Equal("DejaVu Sans", font.FamilyName);
        Assert.True(font.HasCharacter('A'));
        Assert.True(font.HasCharacter('щ'));
        Assert.False(font.HasCharacter('触'));
        Assert.False(font.HasCharacter(0xFFFF));
        Assert.True(font.CharacterCount > 3000);
    }

    [SkippableFact]
    public void The_system_font_folders_are_scanned()
    {
        RequireDejaVu();

        // Other tests aim the static engine at temp folders, so go back to the system's and scan
        // again before asking.
        FontEngine.UseDefaultFontFolders();
        FontEngine.Rescan();

        Assert.Contains("DejaVu Sans", FontEngine.GetOSInstalledFontNames());
        Assert.Equal(DejaVuSans, FontEngine.CreateFontAsset("DejaVu Sans", "", 90)?.SourceFilePath);
    }

    [SkippableFact]
    public void An_installed_collection_is_scanned_face_by_face()
    {
        Skip.IfNot(File.Exists(WenQuanYi), "fonts-wqy-microhei is not installed (" + WenQuanYi + ")");

        FontEngine.UseDefaultFontFolders();
        FontEngine.Rescan();

        // Both faces share one path, so only the face index tells them apart.
        Assert.Equal([0, 1], FontEngine.InstalledFaces.Where(f => f.Path == WenQuanYi).Select(f => f.FaceIndex));
        var cjk = FontEngine.CreateFontAsset("WenQuanYi Micro Hei", "Regular", 90);
        Assert.NotNull(cjk);
        Assert.True(cjk.HasCharacter('触'));
        Assert.True(cjk.HasCharacter('한'));
    }

    // the totals say so when the machine lacks the font these read
    private static void RequireDejaVu() =>
        Skip.IfNot(File.Exists(DejaVuSans), "fonts-dejavu-core is not installed (" + DejaVuSans + ")");
}
