using Engine;
using Engine.Raylib;

namespace Game.Desktop.Tests;

/// <summary>The window host's parts that need no device.</summary>
public sealed class HostPartsTests
{
    [Fact]
    public void The_ring_keeps_order_across_the_wrap_and_pads_short_reads_with_silence()
    {
        var ring = new StereoRing(4);
        Assert.Equal(3, ring.Write([1, 1, 2, 2, 3, 3]));
        var two = new float[4];
        Assert.Equal(2, ring.Read(two));
        Assert.Equal([1, 1, 2, 2], two);

        // 3 free frames; the write wraps past the end of the storage
        Assert.Equal(3, ring.Write([4, 4, 5, 5, 6, 6]));
        var all = new float[10];
        Assert.Equal(4, ring.Read(all));
        Assert.Equal([3, 3, 4, 4, 5, 5, 6, 6, 0, 0], all);
        Assert.Equal(0, ring.Count);
    }

    [Fact]
    public void The_ring_drops_what_does_not_fit_rather_than_growing()
    {
        var ring = new StereoRing(2);
        Assert.Equal(2, ring.Write([1, 1, 2, 2, 3, 3]));
        Assert.Equal(0, ring.Write([4, 4]));
        Assert.Equal(0, ring.FreeFrames);

        var read = new float[4];
        ring.Read(read);
        Assert.Equal([1, 1, 2, 2], read);
    }

    [Theory]
    [InlineData(0, 2048, 2048)]     // empty: the lead
    [InlineData(1500, 2048, 548)]   // the rest of the lead
    [InlineData(2048, 2048, 1)]     // the lead queued: one frame, so the mixer keeps its place
    [InlineData(6000, 2048, 1)]     // back from away with a longer lead queued: one frame while it drains
    [InlineData(6000, 6615, 615)]   // away: the longer lead
    [InlineData(8000, 9000, 192)]   // no more than fits
    [InlineData(8192, 2048, 0)]     // full
    public void The_ring_asks_for_what_tops_it_up_to_the_lead_and_one_frame_while_more_is_queued(int queued, int lead, int wanted)
    {
        var ring = new StereoRing(8192);
        ring.Write(new float[queued * 2]);
        Assert.Equal(wanted, ring.Wanted(lead));
    }

    [Fact]
    public void Every_key_the_game_reads_has_exactly_one_raylib_key()
    {
        var mapped = new Dictionary<KeyCode, int>();
        var raylibKeys = new HashSet<Raylib_cs.KeyboardKey>();
        foreach (var (code, key) in KeyMap.All)
        {
            mapped[code] = mapped.GetValueOrDefault(code) + 1;
            Assert.True(raylibKeys.Add(key), $"{key} is mapped twice");
        }

        foreach (var code in Enum.GetValues<KeyCode>().Where(c => c != KeyCode.None))
        {
            Assert.True(mapped.GetValueOrDefault(code) == 1, $"{code} mapped {mapped.GetValueOrDefault(code)} times");
        }

        Assert.Equal(Raylib_cs.KeyboardKey.Escape, KeyMap.ToRaylib(KeyCode.Escape));
        Assert.Equal(Raylib_cs.KeyboardKey.A, KeyMap.ToRaylib(KeyCode.A));
    }

    [Fact]
    public void Window_points_turn_to_bottom_left_origin_and_typed_codepoints_keep_astral_characters()
    {
        Assert.Equal(new System.Numerics.Vector2(10, 950), RaylibInput.ToBottomLeft(new(10, 0), 950));
        Assert.Equal(new System.Numerics.Vector2(449, 1), RaylibInput.ToBottomLeft(new(449, 949), 950));

        var typed = new System.Text.StringBuilder();
        RaylibInput.AppendCodepoint(typed, 'a');
        RaylibInput.AppendCodepoint(typed, 0x1F419); // octopus, outside the basic plane
        RaylibInput.AppendCodepoint(typed, 0xD800); // a lone surrogate is not a character
        Assert.Equal("a\U0001F419", typed.ToString());
    }

    // one read per character: t a press already released, D held after a press, d held, . up; the reports 1 held, 0 up
    [Theory]
    [InlineData("t..", "100")]
    [InlineData("Dd.", "110")]
    [InlineData("tt..", "1010")]
    [InlineData("DDd.", "1010")]
    [InlineData("Dt..", "1010")]
    [InlineData("tDd.", "1010")]
    public void Every_press_between_two_reads_shows_as_a_held_read_followed_by_a_release(string reads, string reported)
    {
        var latch = new TapLatch();
        var got = string.Concat(reads.Select(r => latch.Next(r is 'D' or 'd', r is 't' or 'D') ? '1' : '0'));
        Assert.Equal(reported, got);
    }

    [Fact]
    public void The_shipped_raylib_keeps_the_glfw_button_callback_setter_where_its_exports_say()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        string[] names = ["GetWindowHandle", "PollInputEvents", "glfwSetMouseButtonCallback"];
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), names);
        Assert.All(names, n => Assert.True(symbols.ContainsKey(n), n + " is not in the symbol table"));

        // resolved in this process up to the window, which a test has none of
        Assert.False(MouseButtonEvents.Install());
        Assert.Equal("no window is open", MouseButtonEvents.Failure);
        Assert.Throws<BadImageFormatException>(() => ElfSymbols.Read("MZ not an ELF file at all, padded to its header's length....."u8, ["x"]));
    }

    public static TheoryData<string?, bool> Links => new()
    {
        { "https://example.org/rate?app=tentacle&v=1", true },
        { "http://example.org", true },
        { null, false },
        { "", false },
        { "example.org", false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "https://example.org/'; rm -rf ~; '", false },
        { "https://example.org/$(reboot)", false },
        { "https://example.org/a b", false },
        { "https://example.org/\n", false },
        { "https://exämple.org", false },
        // the feedback mail: a plain address with an escaped subject
        { "mailto:support@example.org?subject=Tentacle%20Isles%20feedback", true },
        { "mailto:?subject=x", false },
        { "mailto:a@example.org?subject=';reboot;'", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_plain_web_and_mail_links_reach_the_system_opener(string? url, bool safe) =>
        Assert.Equal(safe, RaylibUrlOpener.IsSafe(url));

    public static TheoryData<int, int, int, int> Screens => new()
    {
        { 1280, 1024, 438, 921 },  // the virtual display: 90 % of the height
        { 1920, 1080, 462, 972 },
        { 1366, 768, 328, 691 },   // a laptop: the old fixed 950 px would not fit
        { 300, 1000, 270, 568 },   // a narrow screen limits by width
        { 0, 0, 392, 825 },        // no size reported: the reference size
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_window_is_a_phone_portrait_that_fits_the_screen(int screenWidth, int screenHeight, int width, int height) =>
        Assert.Equal((width, height), WindowSize.FitPortrait(screenWidth, screenHeight));

    [Theory]
    [InlineData(328, 691, 294, 619)]   // the laptop's window may shrink to three quarters of the reference
    [InlineData(308, 648, 294, 619)]   // the smallest screen's (1280 x 720) too
    [InlineData(270, 568, 270, 568)]   // one opened smaller (a narrow screen, a size asked for) keeps its size
    [InlineData(700, 500, 294, 500)]
    public void The_window_shrinks_no_further_than_three_quarters_of_the_reference_or_the_size_it_opened_at(
        int openedWidth, int openedHeight, int width, int height) =>
        Assert.Equal((width, height), WindowSize.Minimum(openedWidth, openedHeight));
}
