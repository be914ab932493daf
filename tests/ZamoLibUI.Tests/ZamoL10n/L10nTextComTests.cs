/*
 * Drives L10nTextCom and its base L10nCom on a headless engine host, over string tables written
 * into a fixture. The constructor writes the English and French files, starts the host and only
 * then initialises L10n, so each test begins in English. Label builds an object whose key is set
 * before it first becomes active; the tests then switch language, step the host and read the
 * widgets. Two tests look instead at the fallback fonts that initialisation asks for.
 */
using Engine;
using Engine.Hosting;
using Engine.Text;
using ZamoL10n;
using UIText = Engine.UI.Text;

namespace ZamoLibUI.Tests.ZamoL10n;

public sealed class L10nTextComTests : IDisposable
{
    private readonly L10nFixture _f = new();
    private readonly HeadlessHost _host;

    public L10nTextComTests()
    {
        // OnlyEnglish has no French entry, which makes it the fallback case. The French Escaped
        // value holds a backslash and a t between a and b, not yet a tab.
        _f.File("Strings/en/main", ("Hello", "hello"), ("OnlyEnglish", "english only"));
        _f.File("Strings/fr/main", ("Hello", "bonjour"), ("Escaped", @"a\tb"));
        _host = new HeadlessHost();
        L10n.Initialize([Language.En, Language.Fr]);
    }

    public void Dispose()
    {
        _host.Dispose();
        _f.Dispose();
    }

    private static (GameObject Go, T Com) Label<T>(string key, params Type[] widgets) where T : L10nCom
    {
        var go = new GameObject("Label");
        // A component added to an active object would be enabled at once, still without its key.
        // Kept inactive, it gets the key first and is enabled by the SetActive(true) below, when
        // the widgets already hold "old".
        go.SetActive(false);
        foreach (var widget in widgets)
        {
            ((TextWidget)go.AddComponent(widget)).Text = "old";
        }

        var com = go.AddComponent<T>();
        com.Key = key;
        go.SetActive(true);
        return (go, com);
    }

    private static (GameObject Go, L10nTextCom Com) Label(string key, params Type[] widgets) =>
        Label<L10nTextCom>(key, widgets);

    [Fact]
    public void The_text_is_written_at_enabling_and_follows_each_switch()
    {
        var (go, _) = Label("Hello", typeof(UIText));
        Assert.Equal("hello", go.GetComponent<UIText>()!.Text);

        L10n.SwitchLang(Language.Fr);
        _host.Step();
        Assert.Equal("bonjour", go.GetComponent<UIText>()!.Text);

        L10n.SwitchLang(Language.En);
        _host.Step();
        Assert.Equal("hello", go.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void A_switch_made_while_disabled_shows_at_the_next_enabling()
    {
        var (go, com) = Label("Hello", typeof(UIText));
        com.Enabled = false;

        L10n.SwitchLang(Language.Fr);
        // The disabled component does not take part in the switch, so the step leaves the English
        // text. The enabling below looks the key up again, now in French, without another step.
        _host.Step();
        Assert.Equal("hello", go.GetComponent<UIText>()!.Text);

        com.Enabled = true;
        Assert.Equal("bonjour", go.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void Only_the_plain_widget_is_written_when_both_are_there()
    {
        // SdfText is added first, yet UIText gets the text, so the order of the components does
        // not decide.
        var (both, _) = Label("Hello", typeof(SdfText), typeof(UIText));
        var (sdfOnly, _) = Label("Hello", typeof(SdfText));

        Assert.Equal("hello", both.GetComponent<UIText>()!.Text);
        Assert.Equal("old", both.GetComponent<SdfText>()!.Text);
        Assert.Equal("hello", sdfOnly.GetComponent<SdfText>()!.Text);
    }

    [Fact]
    public void Keys_only_the_fallback_knows_are_shown_and_unknown_keys_leave_the_text_alone()
    {
        L10n.SwitchLang(Language.Fr);
        _host.Step();

        var (fallbackOnly, _) = Label("OnlyEnglish", typeof(UIText));
        var (unknown, _) = Label("NoSuchKey", typeof(UIText));
        var (escaped, _) = Label("Escaped", typeof(UIText));

        Assert.Equal("english only", fallbackOnly.GetComponent<UIText>()!.Text);
        Assert.Equal("old", unknown.GetComponent<UIText>()!.Text);
        Assert.Equal("a\tb", escaped.GetComponent<UIText>()!.Text);
        // Even NoSuchKey leaves no report: the component skips an unknown key silently.
        Assert.Empty(_f.Reports);
    }

    [Fact]
    public void An_empty_key_is_reported_at_every_enabling_and_never_writes()
    {
        var (go, com) = Label("", typeof(UIText));
        com.Enabled = false;
        com.Enabled = true;

        // One error comes from the enabling inside Label, the other from switching Enabled off and
        // on.
        Assert.Equal(2, _f.ErrorsStartingWith("L10nTextCom: Label key is empty").Count());
        Assert.Equal("old", go.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void A_failing_widget_is_logged_and_the_switch_goes_on_for_the_others()
    {
        var (_, failing) = Label<FailingCom>("Hello");
        var (fine, _) = Label("Hello", typeof(UIText));

        L10n.SwitchLang(Language.Fr);
        _host.Step();

        // The exception does not escape, and the component still answers true, as it does after a
        // successful update.
        Assert.True(failing.OnSwitchLanguage());
        Assert.Contains(_f.Log.Errors, e => e.StartsWith("L10nTextCom: Label UpdateL10NString error: ", StringComparison.Ordinal));
        Assert.Equal("bonjour", fine.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void Fallback_fonts_are_asked_for_the_current_language_ahead_of_the_script_languages()
    {
        IReadOnlyList<Language>? asked = null;
        L10n.OsFontFallback = languages => asked = languages;
        try
        {
            _f.File("Strings/de/main", ("Hello", "hallo"));
            Application.SystemLanguage = SystemLanguage.German;
            // Reset drops the setup made by the constructor, so the second Initialize starts over
            // and takes German from the device language.
            L10n.Reset();
            L10n.Initialize([Language.En, Language.De]);
        }
        finally
        {
            // The hook is static and would otherwise stay set for later tests.
            L10n.OsFontFallback = null;
        }

        Assert.Equal(
            [Language.De, Language.Ar, Language.En, Language.Fr, Language.Ja, Language.Ko, Language.Ru, Language.ZhTr,
                Language.Zh, Language.Th],
            asked);
    }

    [Fact]
    public void Initialisation_prepares_device_fonts_for_the_script_languages()
    {
        // The constructor passed only En and Fr, yet nine languages are prepared: the list does
        // not come from the game's own languages.
        Assert.Equal(
            [Language.Ar, Language.En, Language.Fr, Language.Ja, Language.Ko, Language.Ru, Language.ZhTr, Language.Zh,
                Language.Th],
            FontFallbackManager.Instance!.PreparedLanguages.Select(p => p.Language));
    }

    public sealed class FailingCom : L10nCom
    {
        public override void UpdateL10NString(string newText) => throw new InvalidOperationException("no font");
    }
}
