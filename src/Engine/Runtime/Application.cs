using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>The running application: quit, focus, frame-rate target, identity, data folders and language.</summary>
public static partial class Application
{
    private static int s_targetFrameRate = -1;
    private static string? s_persistentDataPath;
    private static SystemLanguage? s_systemLanguage;
    private static ProductInfo s_product = ProductInfo.Default;
    private static readonly List<ScreenCover> s_covers = [];

    /// <summary>Raised once when the quit sequence starts, before any OnApplicationQuit hook.</summary>
    public static event Action? Quitting;

    /// <summary>Raised on each focus change with the new state.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised on each pause change (minimised, covered, or focus lost unless <see cref="RunInBackground"/>).
    /// While paused, game time stands still.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>True while a runtime is booted and not shut down.</summary>
    public static bool IsPlaying => EngineRuntime.Current is { IsShutDown: false };

    public static bool IsFocused { get; internal set; } = true;

    public static bool IsPaused { get; internal set; }

    /// <summary>True once the quit sequence has begun.</summary>
    public static bool IsQuitting { get; internal set; }

    /// <summary>When false (the default), losing focus also pauses, as on a desktop player.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>True while something covers the whole game (a full-screen ad): the application is paused as when
    /// it goes to the background. The pointer still reaches what covers it through the UI, which lies on top; the
    /// keyboard is withheld from the game and the back key goes to the newest cover (<see cref="ScreenCover.BackPressed"/>).</summary>
    public static bool IsCovered => s_covers.Count > 0;

    /// <summary>Frame-rate target handed to the window (0 or less: unlimited).</summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set
        {
            s_targetFrameRate = value;
            EngineRuntime.Current?.Platform.Window.SetTargetFrameRate(value);
        }
    }

    /// <summary>The program's identity; set once at start, before the data folder is first used. Outlives boots.</summary>
    public static ProductInfo Product
    {
        get => s_product;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_product = value;
            s_persistentDataPath = null;
        }
    }

    public static string ProductName => s_product.Name;

    public static string CompanyName => s_product.Company;

    /// <summary>Package id.</summary>
    public static string Identifier => s_product.Identifier;

    public static string Version { get; set; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            .Split('+')[0] ?? "1.0.0";

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool IsMobilePlatform => false;

    /// <summary>
    /// User data folder (see <see cref="UserDataFolder"/>); created on first use.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (s_persistentDataPath is null)
            {
                s_persistentDataPath = ResolveDataPath();
                try
                {
                    Directory.CreateDirectory(s_persistentDataPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"Cannot create the data folder '{s_persistentDataPath}': {e.Message}");
                }
            }

            return s_persistentDataPath;
        }
    }

    /// <summary>A cache folder below the temp folder, per product; created on first use.</summary>
    public static string TemporaryCachePath
    {
        get
        {
            var path = Path.Combine(Path.GetTempPath(), s_product.DataFolderName + "-cache");
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Cannot create the cache folder '{path}': {e.Message}");
            }

            return path;
        }
    }

    /// <summary>The device language from the OS culture; settable so tests can pose as another device.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => s_systemLanguage ??= FromCulture(CultureInfo.CurrentUICulture);
        set => s_systemLanguage = value;
    }

    /// <summary>Opens a link in the user's browser through the window host; logs when there is none.</summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    public static bool OpenURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (UrlOpener is null)
        {
            Debug.Log("OpenURL: " + url);
            return false;
        }

        return UrlOpener(url);
    }

    /// <summary>Asks the runtime to quit; the host ends its loop and runs the quit sequence.</summary>
    public static void Quit()
    {
        if (EngineRuntime.Current is { } runtime)
        {
            runtime.RequestQuit();
        }
    }

    internal static SystemLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) ||
                   name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            // the invariant culture ("iv") is what a bare C locale reports: treat it as English
            "iv" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }

    private static string ResolveDataPath() => UserDataFolder.Resolve();

    /// <summary>Covers the game until the returned handle is disposed (once; handles of an earlier run do
    /// nothing). The pause begins and ends at the start of the next frame.</summary>
    public static ScreenCover Cover()
    {
        var cover = new ScreenCover();
        s_covers.Add(cover);
        return cover;
    }

    /// <summary>Start of a frame: the back key pressed in it belongs to the newest cover alone.</summary>
    internal static void DeliverBackToCovers(bool backPressed)
    {
        for (var i = 0; i < s_covers.Count; i++)
        {
            s_covers[i].BackPressed = backPressed && i == s_covers.Count - 1;
        }
    }

    /// <summary>One thing covering the whole game, from <see cref="Cover"/> until disposed.</summary>
    public sealed class ScreenCover : IDisposable
    {
        internal ScreenCover()
        {
        }

        /// <summary>True in the frame the back key was pressed while this was the newest cover; the key reaches
        /// nothing else.</summary>
        public bool BackPressed { get; internal set; }

        public void Dispose()
        {
            BackPressed = false;
            s_covers.Remove(this);
        }
    }

    internal static void RaiseQuitting()
    {
        IsQuitting = true;
        Handlers.Raise(Quitting);
    }

    internal static void RaiseFocusChanged(bool focused)
    {
        IsFocused = focused;
        Handlers.Raise(FocusChanged, focused);
    }

    internal static void RaisePauseChanged(bool paused)
    {
        IsPaused = paused;
        Handlers.Raise(PauseChanged, paused);
    }

    /// <summary>Back to start-up values, event handlers included.</summary>
    internal static void ResetState()
    {
        s_targetFrameRate = -1;
        s_persistentDataPath = null;
        s_systemLanguage = null;
        IsFocused = true;
        IsPaused = false;
        s_covers.Clear();
        IsQuitting = false;
        RunInBackground = false;
        Quitting = null;
        FocusChanged = null;
        PauseChanged = null;
    }
}
