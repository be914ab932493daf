/*
 * Checks the conversions between Language values, their codes, their display names and the
 * device's language. Application.SystemLanguage is static and some tests change it, so Dispose
 * sets it back to English after each test.
 */
using Engine;
using ZamoL10n;

namespace ZamoLibUI.Tests.ZamoL10n;

public sealed class LanguageTests : IDisposable
{
    public void Dispose() => Application.SystemLanguage = SystemLanguage.English;

    [Fact]
    public void Codes_round_trip_exactly_and_anything_else_reads_as_the_system_language()
    {
        // The loop covers SystemLanguage as well, so that value has a code of its own besides
        // being the answer for unreadable ones.
        foreach (var language in Enum.GetValues<Language>())
        {
            Assert.Equal(language, LanguageExtension.FromISOCode(language.ISOCode()));
        }

        Assert.Equal("zh-tr", Language.ZhTr.ISOCode());
        // 15 and -1 are not defined values; they give a fixed word instead of an exception.
        Assert.Equal("Unknown", ((Language)15).ISOCode());
        Assert.Equal("Unknown", ((Language)(-1)).ISOCode());
        // Codes are matched with their case, so "EN" is not English but falls back like null does.
        Assert.Equal(Language.SystemLanguage, LanguageExtension.FromISOCode("EN"));
        Assert.Equal(Language.SystemLanguage, LanguageExtension.FromISOCode(null));
    }

    /// <summary>
    /// Plain Chinese counts as simplified. A device language with no counterpart in the game, such
    /// as Swedish, gives English rather than SystemLanguage.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, Language.Zh)]
    [InlineData(SystemLanguage.ChineseSimplified, Language.Zh)]
    [InlineData(SystemLanguage.ChineseTraditional, Language.ZhTr)]
    [InlineData(SystemLanguage.Thai, Language.Th)]
    [InlineData(SystemLanguage.Indonesian, Language.Id)]
    [InlineData(SystemLanguage.Swedish, Language.En)]
    [InlineData(SystemLanguage.Unknown, Language.En)]
    public void Device_languages_map_to_game_languages_or_English(SystemLanguage device, Language expected) =>
        Assert.Equal(expected, device.ToLanguage());

    [Fact]
    public void The_system_language_is_named_in_the_device_language()
    {
        // The name of SystemLanguage is worked out from the device language at the time of the
        // call, so changing the device language is enough and nothing has to be initialised.
        Application.SystemLanguage = SystemLanguage.Japanese;
        Assert.Equal("システム言語", Language.SystemLanguage.DisplayName());
        Assert.Equal("日本語", Language.Ja.DisplayName());

        Application.SystemLanguage = SystemLanguage.Russian;
        // a Latin C, as the Russian text has always been written
        Assert.Equal('\u0043', Language.SystemLanguage.DisplayName()[0]);
        // Unlike ISOCode, which answers "Unknown", an undefined value has an empty display name.
        Assert.Equal(string.Empty, ((Language)15).DisplayName());
    }
}
