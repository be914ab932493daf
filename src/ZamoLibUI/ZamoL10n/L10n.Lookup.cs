using Engine;
using ZamoLog;
using ZamoTracker;

namespace ZamoL10n;

public static partial class L10n
{
    // keys already reported to the tracker: a HUD asking every frame must not flood the analytics back-end
    private static readonly HashSet<string> ReportedMissingKeys = new(StringComparer.Ordinal);

    /// <summary>Where missing-key exceptions are reported; the tracker unless a test listens instead.</summary>
    internal static Action<Exception> ReportException { get; set; } = static e => Tracker.Instance.LogException(e);

    /// <summary>
    /// The text of the key in the current language, else in its fallback, else the key itself with an error line
    /// (and, the first time per key, a report to the tracker). Before the first switch: the key, silently.
    /// </summary>
    public static string GetStr(string key, bool unescape = true)
    {
        ArgumentNullException.ThrowIfNull(key);
        var current = CurrentLanguageData;
        if (current is null)
        {
            return key;
        }

        if (current.HasKey(key))
        {
            return current.GetStr(key, unescape);
        }

        if (s_fallbackLanguageData is { } fallback && fallback.HasKey(key))
        {
            return fallback.GetStr(key, unescape);
        }

        ReportMissingKey(key, current);
        return key;
    }

    /// <summary>Whether the current language's own table holds the key; the fallback is not asked.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!s_initialized)
        {
            Log.W("L10n is not initialized yet");
            return false;
        }

        if (CurrentLanguageData is not { } current)
        {
            Log.E("CurrentLang is null");
            return false;
        }

        return current.HasKey(key);
    }

    /// <summary>
    /// The key's text from the current language or its fallback, exactly as <see cref="GetStr"/> finds it; false,
    /// with nothing logged or reported, when neither holds it.
    /// </summary>
    public static bool TryGetStr(string key, bool unescape, out string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        text = key;
        if (!s_initialized || CurrentLanguageData is not { } current)
        {
            return false;
        }

        if (current.TryGetEntry(key, out _))
        {
            text = current.GetStr(key, unescape);
            return true;
        }

        if (s_fallbackLanguageData is { } fallback && fallback.TryGetEntry(key, out _))
        {
            text = fallback.GetStr(key, unescape);
            return true;
        }

        return false;
    }

    private static void ReportMissingKey(string key, LanguageData current)
    {
        var system = Application.SystemLanguage;
        var details = ", language: " + current.Language.ISOCode() + ", device language: " +
                      current.GetSystemLanguageDataLang().ISOCode() + ", system language: " + system;
        Log.E("Fail to get string, key: " + key + details);

        bool first;
        lock (ReportedMissingKeys)
        {
            first = ReportedMissingKeys.Add(key);
        }

        if (!first)
        {
            return;
        }

        try
        {
            ReportException(new KeyNotFoundException("==> GetStr() missing key:" + key + details));
        }
        catch (Exception e)
        {
            Log.E("Failed to report a missing string key", e);
        }
    }
}
