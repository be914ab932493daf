/*
 * Checks how the localisation service picks a language, falls back, saves a choice and looks up
 * strings. L10n is static, so the fixture resets it around a test and supplies a content registry,
 * store, log, report list and event list of its own. Tests register string files first, because
 * Initialize decides from them which languages exist, and set a device language or saved choice
 * before that call too. They then read the outcome from L10n and from what the fixture recorded.
 */
using Engine;
using ZamoL10n;

namespace ZamoLibUI.Tests.ZamoL10n;

public sealed class L10nTests : IDisposable
{
    private readonly L10nFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes one file per language whose text carries the language code, such as hello-fr, so a
    /// lookup reveals which language answered.
    /// </summary>
    private void WithLanguages(params Language[] languages)
    {
        foreach (var language in languages)
        {
            _f.File("Strings/" + language.ISOCode() + "/main", ("Hello", "hello-" + language.ISOCode()));
        }
    }

    /// <summary>
    /// The key itself comes back as the text, and asking too early counts neither as an error in
    /// the log nor as a missing key for the tracker.
    /// </summary>
    [Fact]
    public void Lookups_before_initialisation_give_the_key_and_write_nothing()
    {
        Assert.Equal("Back", L10n.GetStr("Back", true));
        Assert.False(L10n.TryGetStr("Back", true, out _));
        Assert.DoesNotContain(_f.Log.Lines, l => l.Type == LogType.Error);
        Assert.Empty(_f.Reports);
    }

    [Fact]
    public void Only_named_languages_with_files_are_registered_and_the_first_switch_neither_saves_nor_posts()
    {
        WithLanguages(Language.En, Language.Fr);

        L10n.Initialize([Language.En, Language.Fr, Language.De]);

        // The system language heads the list without having a file of its own. German was named
        // but has no file, so it is left out with one error line.
        Assert.Equal([Language.SystemLanguage, Language.En, Language.Fr], L10n.AllLanguages);
        Assert.Single(_f.ErrorsStartingWith("==> InitAllSystemLang()  Can not find language file, language: de"));
        Assert.Equal(Language.SystemLanguage, L10n.CurrentLanguage);
        Assert.Equal("hello-en", L10n.GetStr("Hello"));
        Assert.Empty(_f.Events);
        // The switch made by Initialize must leave the store empty; otherwise the default would
        // look like a choice of the user at the next launch.
        Assert.False(_f.Store.ContainsKey("current_lang"));
    }

    [Fact]
    public void An_English_only_build_on_a_Japanese_device_shows_English_and_says_why()
    {
        WithLanguages(Language.En);
        Application.SystemLanguage = SystemLanguage.Japanese;

        // With null no languages are named, and English is registered because its file exists.
        L10n.Initialize(null);

        Assert.Equal([Language.SystemLanguage, Language.En], L10n.AllLanguages);
        Assert.Equal(Language.SystemLanguage, L10n.CurrentLanguage);
        Assert.Equal("hello-en", L10n.GetStr("Hello"));
        // The current language stays SystemLanguage; the accurate one is the language whose
        // strings are really shown, here the fallback for Japanese.
        Assert.Equal(Language.En, L10n.GetAccurateLanguage());
        Assert.Single(_f.ErrorsStartingWith("==> LanguageData.LangDic, systemLanguage: Japanese"));
        Assert.Single(_f.ErrorsStartingWith("==> LanguageData.LangDic, fallbackLanguage: English"));
    }

    /// <summary>
    /// Fallback between the Chinese variants goes one way: a simplified device takes traditional
    /// texts if they exist, but a traditional device goes straight to English even when simplified
    /// is there. Swedish skips the registered German for English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, new[] { Language.En, Language.ZhTr }, Language.ZhTr)]
    [InlineData(SystemLanguage.ChineseSimplified, new[] { Language.En }, Language.En)]
    [InlineData(SystemLanguage.ChineseTraditional, new[] { Language.En, Language.Zh }, Language.En)]
    [InlineData(SystemLanguage.German, new[] { Language.En, Language.De }, Language.De)]
    [InlineData(SystemLanguage.Swedish, new[] { Language.En, Language.De }, Language.En)]
    public void The_system_language_shows_the_device_language_or_its_fallback(
        SystemLanguage device, Language[] supported, Language shown)
    {
        WithLanguages(supported);
        Application.SystemLanguage = device;

        L10n.Initialize([.. supported]);

        Assert.Equal(shown, L10n.GetAccurateLanguage());
        Assert.Equal("hello-" + shown.ISOCode(), L10n.GetStr("Hello"));
    }

    /// <summary>
    /// Same one-way rule, asked for directly. English is its own fallback, and French with only
    /// German registered still gives English, so the answer may be a language that is not
    /// registered and callers have to check it.
    /// </summary>
    [Theory]
    [InlineData(Language.Zh, new[] { Language.En, Language.ZhTr }, Language.ZhTr)]
    [InlineData(Language.Zh, new[] { Language.En }, Language.En)]
    [InlineData(Language.ZhTr, new[] { Language.En, Language.Zh }, Language.En)]
    [InlineData(Language.Ja, new[] { Language.En, Language.ZhTr }, Language.En)]
    [InlineData(Language.En, new[] { Language.En }, Language.En)]
    // English missing from the build: the chain still ends at English
    [InlineData(Language.Fr, new[] { Language.De }, Language.En)]
    public void Fallback_chains_end_at_a_registered_language_or_English(
        Language language, Language[] supported, Language expected)
    {
        WithLanguages(supported);
        L10n.Initialize([.. supported]);

        Assert.Equal(expected, L10n.GetFallbackLanguage(language));
    }

    [Fact]
    public void A_saved_language_that_is_not_registered_lands_on_its_fallback()
    {
        WithLanguages(Language.En, Language.Fr);
        // Stored before Initialize, which reads it. The outcome is English, the fallback of
        // traditional Chinese, and not SystemLanguage as it would be with nothing saved.
        _f.Store.SetString("current_lang", "zh-tr");

        L10n.Initialize([Language.En, Language.Fr]);

        Assert.Equal(Language.En, L10n.CurrentLanguage);
    }

    [Fact]
    public void Later_switches_save_the_choice_and_post_one_event_each_and_a_repeat_does_neither()
    {
        WithLanguages(Language.En, Language.Fr);
        L10n.Initialize([Language.En, Language.Fr]);

        L10n.SwitchLang(Language.Fr);
        L10n.SwitchLang(Language.Fr);
        Assert.Equal("fr", _f.Store.GetString("current_lang", ""));
        L10n.SwitchLang(Language.SystemLanguage);

        // Three calls give two events: the repeated French switch posts nothing, and neither does
        // the switch inside Initialize. The first event therefore starts from SystemLanguage.
        Assert.Equal(
            [(Language.SystemLanguage, Language.Fr), (Language.Fr, Language.SystemLanguage)],
            _f.Events.Select(e => (e.FromLanguage, e.ToLanguage)));
        Assert.Equal("systemLanguage", _f.Store.GetString("current_lang", ""));
        Assert.Equal("hello-en", L10n.GetStr("Hello"));
    }

    [Fact]
    public void A_switch_to_an_unsupported_language_without_fallback_keeps_the_current_one()
    {
        WithLanguages(Language.Fr);
        L10n.Initialize([Language.Fr]);
        L10n.SwitchLang(Language.Fr);
        // Drops the event of the switch to French, so that the check at the end sees only what the
        // Japanese attempt posts.
        _f.Events.Clear();

        // The fallback for Japanese is English, which this build lacks, so there is nothing to
        // land on and French stays.
        L10n.SwitchLang(Language.Ja);

        Assert.Equal(Language.Fr, L10n.CurrentLanguage);
        Assert.Single(_f.ErrorsStartingWith("don't support language Ja"));
        Assert.Empty(_f.Events);
    }

    [Fact]
    public void The_saved_choice_is_used_at_the_next_launch()
    {
        WithLanguages(Language.En, Language.Fr);
        L10n.Initialize([Language.En, Language.Fr]);
        L10n.SwitchLang(Language.Fr);

        // Reset clears the loaded state as a restart would, while the fixture's store keeps the
        // saved French for the second Initialize.
        L10n.Reset();
        L10n.Initialize([Language.En, Language.Fr]);

        Assert.Equal(Language.Fr, L10n.CurrentLanguage);
        Assert.Equal("hello-fr", L10n.GetStr("Hello"));
    }

    [Fact]
    public void A_key_only_the_fallback_holds_is_found_by_lookups_but_not_by_HasKey()
    {
        _f.File("Strings/fr/main", ("Hello", "bonjour"));
        _f.File("Strings/en/main", ("Hello", "hello"), ("OnlyEnglish", "english text"));
        L10n.Initialize([Language.En, Language.Fr]);
        L10n.SwitchLang(Language.Fr);

        // HasKey asks the current language alone, whereas the lookups go on to English. A text
        // found that way is not reported as missing.
        Assert.False(L10n.HasKey("OnlyEnglish"));
        Assert.Equal("english text", L10n.GetStr("OnlyEnglish"));
        Assert.True(L10n.TryGetStr("OnlyEnglish", true, out var text));
        Assert.Equal("english text", text);
        Assert.Empty(_f.Reports);
    }

    [Fact]
    public void A_missing_key_gives_the_key_with_an_error_line_each_time_and_one_tracker_report_per_key()
    {
        WithLanguages(Language.En);
        L10n.Initialize([Language.En]);

        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Equal("Nope", L10n.GetStr("Nope"));
        }

        Assert.Equal("Other", L10n.GetStr("Other"));

        // Error lines repeat with each lookup, but the tracker hears of a key once, so a text
        // asked for every frame does not flood it.
        Assert.Equal(3, _f.ErrorsStartingWith("Fail to get string, key: Nope, language: systemLanguage, device language: en").Count());
        Assert.Equal(
            ["==> GetStr() missing key:Nope", "==> GetStr() missing key:Other"],
            _f.Reports.Select(r => r.Message[..(r.Message.IndexOf(',', StringComparison.Ordinal))]));
        Assert.False(L10n.TryGetStr("Nope", true, out var text));
        Assert.Equal("Nope", text);
    }

    [Fact]
    public void A_failing_tracker_does_not_fail_the_lookup()
    {
        WithLanguages(Language.En);
        L10n.Initialize([Language.En]);
        // Reporting happens inside the lookup, so the exception has to be caught there for the key
        // to come back.
        L10n.ReportException = _ => throw new InvalidOperationException("tracker down");

        Assert.Equal("Nope", L10n.GetStr("Nope"));
    }

    [Fact]
    public void Escapes_are_resolved_on_request_and_a_bad_escape_gives_the_raw_text_with_an_error_line()
    {
        _f.File("Strings/en/main", ("Lines", @"one\ntwo\t\u0041\\"), ("Bad", @"50\q off"));
        L10n.Initialize([Language.En]);

        Assert.Equal("one\ntwo\tA\\", L10n.GetStr("Lines", true));
        Assert.Equal(@"one\ntwo\t\u0041\\", L10n.GetStr("Lines", false));
        Assert.Equal(@"50\q off", L10n.GetStr("Bad", true));
        Assert.Single(_f.Log.Errors, e => e.Contains("bad escape in key: Bad", StringComparison.Ordinal));
    }

    [Fact]
    public void A_malformed_string_file_is_skipped_and_initialisation_goes_on()
    {
        _f.File("Strings/en/a_broken", "<resources><string name=\"Cut\">no end");
        _f.File("Strings/en/b_good", ("Hello", "hello"));
        _f.File("Strings/fr/main", "not xml at all");

        L10n.Initialize([Language.En, Language.Fr]);

        // Files fail one by one: English keeps its good file beside the broken one, while French
        // had only a bad file and so is not registered.
        Assert.Equal([Language.SystemLanguage, Language.En], L10n.AllLanguages);
        Assert.Equal("hello", L10n.GetStr("Hello"));
        Assert.Contains(_f.Log.Errors, e => e.StartsWith("Skipped string file Strings/en/a_broken: ", StringComparison.Ordinal));
        Assert.Contains(_f.Log.Errors, e => e.StartsWith("Skipped string file Strings/fr/main: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Line_counts_leave_out_untranslated_texts()
    {
        _f.File("Strings/en/main", ("A", "a"), ("B", "b"));
        _f.File("Strings/no_translate/main", ("Brand", "Tentacle Isles"));
        L10n.Initialize([Language.En]);

        // Brand is missing from both counts, yet a lookup finds it. The system language counts 2
        // as well, since on an English device it shows the English strings.
        Assert.Equal(new Dictionary<Language, int> { [Language.SystemLanguage] = 2, [Language.En] = 2 },
            L10n.GetAllLanguagesLineCount());
        Assert.Equal("Tentacle Isles", L10n.GetStr("Brand"));
    }

    [Fact]
    public void A_second_initialisation_changes_nothing()
    {
        WithLanguages(Language.En, Language.Fr);
        L10n.Initialize([Language.En]);

        L10n.Initialize([Language.En, Language.Fr]);

        // French has a file and is named in the second call, so its absence shows that the first
        // call alone decides.
        Assert.Equal([Language.SystemLanguage, Language.En], L10n.AllLanguages);
    }
}
