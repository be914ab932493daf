/*
 * Checks how the fallback manager picks a device font for a language by the characters of its
 * native name and puts it into the process-wide TextSettings.FallbackFontAssets. Each test runs
 * against a temporary folder of generated faces, a headless host and a log capture, all made by
 * the constructor. The font folders, the platform override and the log level are static, so
 * Dispose has to put them back or later tests would inherit them. The manager comes from
 * FontFallbackManager.Instance, which yields one only while a host is running; the class at the
 * end covers the state without one.
 */
using Engine;
using Engine.Hosting;
using Engine.Text;
using TestSupport;
using ZamoL10n;

namespace ZamoLibUI.Tests.Fonts;

public sealed class FontFallbackManagerTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so the recursive delete in Dispose cannot
    /// remove another run's fonts.
    /// </summary>
    private readonly string _fonts = Path.Combine(Path.GetTempPath(), "ti-fallback-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the level from before it
    /// is set to Debug.
    /// </summary>
    private readonly ZamoLog.Log.Level _level = ZamoLog.Log.LogLevel;
    private readonly HeadlessHost _host;
    private readonly LogCapture _logs;

    public FontFallbackManagerTests()
    {
        Directory.CreateDirectory(_fonts);
        // a Latin face that covers Cyrillic too, a CJK face missing the probe's characters and one that has them
        FontFixture.Write(Path.Combine(_fonts, "dejavu.ttf"), FontFixture.Covering("DejaVu Sans", "Book", "EnglishРусский "));
        // Both faces share one collection file. The first lacks 中 and 文, so a search for the
        // Chinese name must pass over index 0 and settle on index 1.
        FontFixture.Write(Path.Combine(_fonts, "wqy.ttc"),
            FontFixture.Covering("WenQuanYi Micro Hei", "Regular", "简体"),
            FontFixture.Covering("WenQuanYi Zen Hei", "Regular", "简体中文"));
        FontEngine.FontFolders = [_fonts];
        FontFallbackList.PlatformOverride = RuntimePlatform.LinuxPlayer;
        ZamoLog.Log.LogLevel = ZamoLog.Log.Level.Debug;
        _host = new HeadlessHost();
        _logs = new LogCapture();
    }

    /// <summary>
    /// Runs in reverse of the set-up. The folder goes last, once the host is closed and the font
    /// engine no longer points at it.
    /// </summary>
    public void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
        ZamoLog.Log.LogLevel = _level;
        FontFallbackList.PlatformOverride = null;
        FontEngine.UseDefaultFontFolders();
        Directory.Delete(_fonts, recursive: true);
    }

    /// <summary>
    /// The query is lazy: it filters the captured lines when the assertion enumerates it, not when
    /// Lines is called.
    /// </summary>
    private IEnumerable<string> Lines(string part) => _logs.Lines.Select(l => l.Text).Where(t => t.Contains(part, StringComparison.Ordinal));

    [Fact]
    public void A_language_gets_the_first_device_font_that_has_its_native_name()
    {
        var manager = FontFallbackManager.Instance!;

        manager.SetFontDefaultFallback(Language.Zh);

        var font = Assert.Single(TextSettings.FallbackFontAssets);
        Assert.Equal("WenQuanYi Zen Hei", font.FamilyName);
        // Index 1 is the second face of wqy.ttc, which proves that the faces within a collection
        // are checked one by one.
        Assert.Equal(1, font.FaceIndex);
        Assert.Equal(90, font.PointSize);
        Assert.Equal(AtlasPopulationMode.Dynamic, font.AtlasPopulationMode);
        var entry = Assert.Single(manager.PreparedLanguages);
        Assert.Equal([font], entry.GetOSFallbackFonts());
        Assert.Single(Lines("Fallback font is created. Source:" + font.Name));
        Assert.Single(Lines("Prepared 1 system fonts for game fonts"));
        Assert.Equal(nameof(FontFallbackManager), manager.GameObject.Name);
    }

    [Fact]
    public void Each_language_is_prepared_once_even_when_it_found_nothing()
    {
        var manager = FontFallbackManager.Instance!;

        // Ko finds no device font with its name; 99 has no name to look for
        manager.SetFontOSFallback([Language.Ko, Language.En, Language.Ko, Language.Ru, (Language)99, Language.En, (Language)99]);

        // What follows this prefix is cut at the first space, so only the language is compared and
        // the rest of the message may change freely.
        const string unsupported = "FontFallbackManager.SetFontDefaultFallback: Do NOT support language: ";
        Assert.Equal([(LogType.Error, "Ko"), (LogType.Error, "99")],
            _logs.Lines.Where(l => l.Text.StartsWith(unsupported, StringComparison.Ordinal))
                .Select(l => (l.Type, l.Text[unsupported.Length..].Split(' ')[0])));
        // Order is that of the first request. Ko and 99 stay listed although nothing was found for
        // them, which is why their repeats log no second error.
        Assert.Equal([Language.Ko, Language.En, Language.Ru, (Language)99], manager.PreparedLanguages.Select(e => e.Language));
        // En and Ru each found their own asset of the same face
        Assert.Equal(2, TextSettings.FallbackFontAssets.Count);
        Assert.All(TextSettings.FallbackFontAssets, f => Assert.Equal("DejaVu Sans", f.FamilyName));
    }

    [Fact]
    public void Configured_fonts_go_in_first_and_only_once()
    {
        // Uses the same face file that the search finds for En, yet it is a separate asset. The
        // list therefore ends with two DejaVu Sans entries, and AssertSame below tells which one
        // is the configured one.
        var shared = new FontAsset(Path.Combine(_fonts, "dejavu.ttf"), 0, "DejaVu Sans", "Book", 90);
        var manager = FontFallbackManager.Instance!;
        manager.AllLanguageDefaultFallbacks.Add(shared);

        manager.SetFontOSFallback([Language.Zh, Language.En]);

        Assert.Equal(["DejaVu Sans", "WenQuanYi Zen Hei", "DejaVu Sans"], TextSettings.FallbackFontAssets.Select(f => f.FamilyName));
        Assert.Same(shared, TextSettings.FallbackFontAssets[0]);
        // One line per language, each counting two fonts: the shared configured one plus the one
        // found for that language.
        Assert.Equal(2, Lines("Prepared 2 system fonts for game fonts").Count());
    }

    [Fact]
    public void Preparing_a_language_lays_out_every_text_again_inactive_ones_included()
    {
        var go = new GameObject("hidden");
        // Switched off before the component is added, so the text has never been active when the
        // fallback list changes.
        go.SetActive(false);
        var text = go.AddComponent<SdfText>();
        var version = text.Version;

        FontFallbackManager.Instance!.SetFontDefaultFallback(Language.Ru);

        Assert.NotEqual(version, text.Version);
    }

    [Fact]
    public void A_new_manager_empties_the_global_list_and_quitting_empties_it_again()
    {
        // Must be added before Instance is first read in this test, because creating the manager
        // is what empties the list.
        var stale = new FontAsset(Path.Combine(_fonts, "dejavu.ttf"), 0, "DejaVu Sans", "Book", 90);
        TextSettings.FallbackFontAssets.Add(stale);

        var manager = FontFallbackManager.Instance!;
        Assert.Empty(TextSettings.FallbackFontAssets);
        Assert.Same(manager, FontFallbackManager.Instance);

        manager.SetFontDefaultFallback(Language.En);
        Assert.NotEmpty(TextSettings.FallbackFontAssets);
        _host.Runtime.Shutdown();

        Assert.Empty(TextSettings.FallbackFontAssets);
        Assert.Null(FontFallbackManager.Instance);

        // the next run starts from a manager of its own with nothing prepared
        using var next = new HeadlessHost();
        var fresh = FontFallbackManager.Instance!;
        Assert.NotSame(manager, fresh);
        Assert.Empty(fresh.PreparedLanguages);
    }

    [Fact]
    public void SupportsWords_checks_whole_characters_and_destroys_a_font_that_lacks_one()
    {
        var path = Path.Combine(_fonts, "ext.ttf");
        // 𠀀 lies outside the basic plane and takes two UTF-16 units. A check that went char by
        // char would look up half a character and wrongly reject the font.
        FontFixture.Write(path, FontFixture.Covering("Ext B", "Regular", "𠀀a"));
        FontAsset? font = FontAsset.CreateFontAsset(path)!;
        // SupportsWords sets the caller's variable to null on failure, so a second reference is
        // needed to see that the asset was destroyed.
        var kept = font;

        Assert.True(FontFallbackManager.SupportsWords(ref font, ["a𠀀"]));
        Assert.Same(kept, font);

        Assert.False(FontFallbackManager.SupportsWords(ref font, ["ab"]));
        Assert.Null(font);
        Assert.True(kept.IsDestroyed);
    }

    [Fact]
    public void GetAllFallbackFonts_without_a_device_font_returns_the_configured_ones_with_an_error()
    {
        // The entry is built by hand and no device font is ever searched for, which leaves the
        // configured fonts as the only source.
        var entry = new LanguageFallbackFont(Language.Th);
        var configured = new FontAsset(Path.Combine(_fonts, "dejavu.ttf"), 0, "DejaVu Sans", "Book", 90);
        entry.AddDefaultFallbackFont(configured);
        entry.AddDefaultFallbackFont(configured);

        // The font was added twice but comes back once.
        Assert.Equal([configured], entry.GetAllFallbackFonts());
        Assert.Single(Lines("GetAllFallbackFonts Th _osFallbackFonts.Count == 0"));
    }
}

/// <summary>
/// Kept apart from the tests above because their constructor starts a host, and this case needs
/// none running.
/// </summary>
public sealed class FontFallbackManagerOutsidePlayTests
{
    [Fact]
    public void There_is_no_manager_while_the_application_is_not_running()
    {
        // Starting and closing a host first makes sure that the null below holds after a run has
        // ended, not just before the first one.
        using (new HeadlessHost())
        {
        }

        Assert.Null(FontFallbackManager.Instance);
    }
}
