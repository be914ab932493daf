using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Engine;
using ZamoLog;
using ZamoUtils;

namespace ZamoL10n;

/// <summary>One language's strings; the table loads on first use and again after <see cref="Dispose"/>.</summary>
public sealed class LanguageData
{
    private Dictionary<string, TranslateXmlValue>? _langDic;

    public LanguageData(Language language)
    {
        Language = language;
    }

    public Language Language { get; }

    /// <summary>The table, loaded when it is not loaded yet or came out empty.</summary>
    public Dictionary<string, TranslateXmlValue> LangDic
    {
        get
        {
            if (_langDic is { Count: > 0 })
            {
                return _langDic;
            }

            _langDic = Load();
            return _langDic;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var table = LangDic;
        return table.Count > 0 && table.ContainsKey(key);
    }

    /// <summary>The entry's text, escapes resolved when asked; the key itself when the entry is missing.</summary>
    public string GetStr(string key, bool unescape)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryGetEntry(key, out var entry))
        {
            return unescape ? entry.Unescaped ??= Unescape(entry.Value, key) : entry.Value;
        }

        Log.E(string.Format(Extend.CultureInfo, "==> GetStr() {0} does not contain key: {1}", Language, key));
        return key;
    }

    /// <summary>Empties the table; it is read from the files again when next used.</summary>
    public void Dispose() => _langDic = null;

    /// <summary>The language the system-language entry shows: the device's, or its fallback when that is not registered.</summary>
    public Language GetSystemLanguageDataLang()
    {
        var device = Application.SystemLanguage.ToLanguage();
        return L10n.IsLanguageExist(device) ? device : L10n.GetFallbackLanguage(device);
    }

    public Dictionary<string, TranslateXmlValue> GetAllLangKeyValues() => LangDic;

    /// <summary>The number of entries that are translated, no-translate texts left out.</summary>
    public int GetLangValueCount()
    {
        var count = 0;
        foreach (var value in LangDic.Values)
        {
            if (!value.NoTranslateString)
            {
                count++;
            }
        }

        return count;
    }

    internal bool TryGetEntry(string key, [NotNullWhen(true)] out TranslateXmlValue? entry)
    {
        if (LangDic.TryGetValue(key, out entry) && !entry.IsComment)
        {
            return true;
        }

        entry = null;
        return false;
    }

    // a stray backslash in a translation must cost that one text its escapes, not the screen showing it
    private string Unescape(string value, string key)
    {
        if (value.IndexOf('\\', StringComparison.Ordinal) < 0)
        {
            return value;
        }

        try
        {
            return Regex.Unescape(value);
        }
        catch (ArgumentException e)
        {
            Log.E(string.Format(Extend.CultureInfo, "==> GetStr() {0} bad escape in key: {1}, {2}", Language, key,
                e.Message));
            return value;
        }
    }

    private Dictionary<string, TranslateXmlValue> Load()
    {
        if (Language != Language.SystemLanguage)
        {
            return LangFileDic.GetTranslateDic(Language);
        }

        var system = Application.SystemLanguage;
        var device = system.ToLanguage();
        if (L10n.IsLanguageExist(device))
        {
            return LangFileDic.GetTranslateDic(device);
        }

        var fallback = L10n.GetFallbackLanguage(device);
        Log.E("==> LanguageData.LangDic, systemLanguage: " + system);
        Log.E("==> LanguageData.LangDic, fallbackLanguage: " + fallback.DisplayName());
        return LangFileDic.GetTranslateDic(fallback);
    }
}
