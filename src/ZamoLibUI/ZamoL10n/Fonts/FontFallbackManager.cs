using Engine;
using Engine.Text;
using ZamoLog;

namespace ZamoL10n;

/// <summary>
/// Finds a device font for each script language, turns it into a dynamic font asset and appends it to the global
/// fallback font list, so texts whose own font lacks a character borrow it. Each language is prepared once.
/// </summary>
public sealed class FontFallbackManager : ScriptBehaviour
{
    public const int MaxFallbackFontCountForOneLanguage = 1;

    private static FontFallbackManager? s_instance;

    // a manager of a runtime that was shut down belongs to no scene any more
    static FontFallbackManager() => EngineRuntime.StateReset += () => s_instance = null;

    private readonly List<LanguageFallbackFont> _cache = [];
    private bool _initialised;

    /// <summary>Languages whose fonts come from configuration instead of the device.</summary>
    public List<LanguageFallbackFont> DefaultFallbackFonts { get; } = [];

    /// <summary>Fonts installed for every language, ahead of each language's own.</summary>
    public List<FontAsset> AllLanguageDefaultFallbacks { get; } = [];

    /// <summary>The manager, made on first use while the application runs; null when it is not running.</summary>
    public static FontFallbackManager? Instance
    {
        get
        {
            if (s_instance.IsAlive())
            {
                return s_instance;
            }

            if (!Application.IsPlaying)
            {
                return null;
            }

            var go = new GameObject(nameof(FontFallbackManager));
            var manager = go.AddComponent<FontFallbackManager>();
            manager.Init();
            return manager;
        }
    }

    /// <summary>The languages prepared so far, in order.</summary>
    public IReadOnlyList<LanguageFallbackFont> PreparedLanguages => _cache;

    protected override void Awake() => Init();

    protected override void OnDestroy()
    {
        Application.Quitting -= OnQuitting;
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    private void Init()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        s_instance = this;
        DontDestroyOnLoad(GameObject);
        TextSettings.FallbackFontAssets.Clear();
        TextSettings.ClearFontAssetGlyphCache();
        GameObject.Name = nameof(FontFallbackManager);
        _cache.Clear();
        _cache.AddRange(DefaultFallbackFonts);
        Application.Quitting += OnQuitting;
    }

    private static void OnQuitting() => TextSettings.FallbackFontAssets.Clear();

    public void SetFontOSFallback(IReadOnlyList<Language> languages)
    {
        ArgumentNullException.ThrowIfNull(languages);
        foreach (var language in languages)
        {
            SetFontDefaultFallback(language);
        }
    }

    public void SetFontDefaultFallback(Language language)
    {
        const string prefix = nameof(FontFallbackManager) + "." + nameof(SetFontDefaultFallback) + ": ";
        if (_cache.Exists(e => e.Language == language))
        {
            return;
        }

        var entry = new LanguageFallbackFont(language);
        _cache.Add(entry);
        var displayName = language.DisplayName();
        // no native name to probe with, or no device font that has it: the language's texts get no fallback
        if (string.IsNullOrEmpty(displayName) || FindSupportedFonts(language, [displayName]) is not { Count: > 0 } found)
        {
            Log.E(prefix + "Do NOT support language: " + language);
            return;
        }

        foreach (var font in found)
        {
            font.AtlasPopulationMode = AtlasPopulationMode.Dynamic;
            Log.D(prefix + "Fallback font is created. Source:" + font.Name);
            entry.AddOSFontAsset(font);
        }

        var install = new List<FontAsset>(AllLanguageDefaultFallbacks);
        install.AddRange(entry.GetAllFallbackFonts());
        if (install.Count == 0)
        {
            Log.E(prefix + "Failed to create fallback font.");
            return;
        }

        var global = TextSettings.FallbackFontAssets;
        foreach (var font in install)
        {
            font.ReadFontAssetDefinition();
            if (!global.Contains(font))
            {
                global.Add(font);
            }
        }

        TextSettings.RebuildAllText();
        Log.D(prefix + string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Prepared {0} system fonts for game fonts", install.Count));
    }

    /// <summary>The first device font (in the platform's order) that matches the language and has every probe character.</summary>
    public List<FontAsset> FindSupportedFonts(Language language, IReadOnlyList<string> probeTexts)
    {
        ArgumentNullException.ThrowIfNull(probeTexts);
        var result = new List<FontAsset>();
        foreach (var name in FontEngine.GetOSInstalledFontNames())
        {
            if (!FontFallbackList.TryGetFallbackFont(language, name, out var font) || font is null)
            {
                continue;
            }

            font.AtlasPopulationMode = AtlasPopulationMode.Dynamic;
            if (SupportsWords(ref font, probeTexts))
            {
                result.Add(font!);
                if (result.Count >= MaxFallbackFontCountForOneLanguage)
                {
                    break;
                }
            }
        }

        return result;
    }

    /// <summary>
    /// True when the font itself has every character of the probe texts. A font that lacks one is destroyed and
    /// the reference cleared. Characters outside the basic plane are looked up whole, not as surrogate halves.
    /// </summary>
    public static bool SupportsWords(ref FontAsset? fontAsset, IReadOnlyList<string> probeTexts)
    {
        ArgumentNullException.ThrowIfNull(probeTexts);
        if (fontAsset is null)
        {
            return false;
        }

        foreach (var text in probeTexts)
        {
            foreach (var rune in (text ?? string.Empty).EnumerateRunes())
            {
                // a lone surrogate decodes to U+FFFD and is checked as such
                if (!fontAsset.HasCharacter(rune.Value))
                {
                    EngineObject.DestroyImmediate(fontAsset);
                    fontAsset = null;
                    return false;
                }
            }
        }

        return true;
    }
}
