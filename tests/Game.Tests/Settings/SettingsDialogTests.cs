/*
 * Works the settings dialog, its password prompt and the rate dialog through their views in a
 * headless game, and checks what reaches the settings, the clipboard and the URL opener. Each test
 * starts with the stored settings cleared, the developer console off and links recorded instead of
 * opened. These are static or shared state, so Dispose puts them back before it ends the game.
 * Opening, closing and shaking run over frames, which is why the tests call _game.Step before they
 * look at the outcome.
 */
using App;
using Common.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Settings;
using Settings.UI;
using TestSupport;
using ZamoUI.UIManager;
using ZamoUtils;

namespace Game.Tests.Settings;

public sealed class SettingsDialogTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly List<string> _opened = [];

    public SettingsDialogTests()
    {
        SettingsManagerTests.ClearStore();
        AppManager.Instance.DevConsoleEnabled = false;
        // Reports success without leaving the process, so the dialog behaves as if the link had
        // opened and the test can read it in _opened.
        Application.UrlOpener = url =>
        {
            _opened.Add(url);
            return true;
        };
        _game.Step(2);
        UIRootManager.Instance.Init();
    }

    public void Dispose()
    {
        Application.UrlOpener = null;
        SettingsDialogController.DevConsoleOpener = null;
        AppManager.Instance.DevConsoleEnabled = false;
        SettingsManagerTests.ClearStore();
        _game.Dispose();
    }

    private static Transform Common => UIRootManager.Instance.GetLayer(UILayer.Common);

    [Fact]
    public void Changes_go_to_the_settings_and_a_reopened_dialog_shows_them_without_raising_any()
    {
        var dialog = SettingsDialogController.Show(Common)!;
        _game.Step(30);
        // Assigning Value is enough to send the change on to the settings, as the next line shows.
        // Zero is the volume that swaps the icons.
        dialog.View.MusicSlider!.Value = 0f;
        Assert.Equal(0f, SettingsManager.Instance.MusicVolume);
        Assert.False(dialog.View.MusicOnIcon!.ActiveSelf);
        Assert.True(dialog.View.MusicOffIcon!.ActiveSelf);
        dialog.View.MusicSlider.Value = 0.6f;
        Assert.True(dialog.View.MusicOnIcon.ActiveSelf);
        // With the store cleared quality starts out high, so one click turns it off and the shadow
        // resolution goes to 1024.
        dialog.View.QualitySwitchButton!.OnClick();
        Assert.Equal(1024, RenderPipelineSettings.Current.MainLightShadowResolution);

        var closed = 0;
        dialog.Closed += () => closed++;
        // Three requests to close, by call, by back key and by call again, come before any frame
        // has run. Closed must still be raised only once.
        dialog.CloseView();
        UIManager.Instance.HandleBackKey();
        dialog.CloseView();
        _game.Step(40);
        Assert.Equal(1, closed);
        Assert.False(dialog.Exists());

        // Written straight to the preference, past SettingsManager, so the new dialog can show 0.3
        // only by reading the stored value.
        SettingsPreference.MusicVolume = 0.3f;
        var again = SettingsDialogController.Show(Common)!;
        var changes = 0;
        // Attached after the dialog has opened, so it hears only what RefreshView does. Filling
        // the controls must raise no change, or showing a value would count as the player setting
        // it.
        again.View.MusicSlider!.OnValueChanged.AddListener(_ => changes++);
        again.RefreshView();
        Assert.Equal(0.3f, again.View.MusicSlider.Value, 3);
        Assert.False(again.View.QualitySwitchButton!.IsOn);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void The_id_is_this_installs_own_and_the_copy_button_puts_it_on_the_clipboard()
    {
        var dialog = SettingsDialogController.Show(Common)!;
        var id = dialog.View.IDNumber!.Text;
        Assert.Equal(UniqueIds.KVID, id);
        Assert.NotEqual("12345678", id);
        // 36 characters is the length of a GUID written with hyphens.
        Assert.Equal(36, id.Length);
        Assert.StartsWith("V", dialog.View.Version!.Text, StringComparison.Ordinal);
        Assert.False(dialog.View.Version.Text.StartsWith("VV", StringComparison.Ordinal));

        dialog.View.CopyButton!.OnClick.Invoke();
        Assert.Equal(id, _game.Host.Clipboard.Text);
    }

    [Fact]
    public void The_developer_button_asks_once_for_the_password()
    {
        var consoles = 0;
        var dialog = SettingsDialogController.Show(Common)!;
        dialog.OnLongClickGmBtn();
        var prompt = dialog.PasswordPrompt!;
        Assert.Same(UIManager.Instance.DevConsoleCanvas.Transform, prompt.Transform.Parent);
        var view = prompt.View;
        Assert.Equal(InputField.ContentType.Password, view.InputField!.Type);
        // Taken before the first wrong entry, as the place the shake has to leave and come back
        // to.
        var rest = view.InputField.Transform.LocalPosition;
        foreach (var entry in new[] { string.Empty, "wrong" })
        {
            view.InputFieldText = entry;
            view.PositiveButton!.OnClick.Invoke();
            _game.Step(3);
            Assert.NotEqual(rest, view.InputField.Transform.LocalPosition);
            _game.Step(30); // the 0.3 s shake settles back where it began
            Assert.Equal(rest, view.InputField.Transform.LocalPosition);
        }

        // Neither an empty nor a wrong entry closes the prompt, so the player can go on trying in
        // the same one.
        Assert.True(prompt.Exists());
        Assert.False(AppManager.Instance.DevConsoleEnabled);

        // set after the frames above: the game's start-up installs its own opener in one of them
        SettingsDialogController.DevConsoleOpener = () => consoles++;
        view.InputFieldText = "tentacle-door";
        view.PositiveButton!.OnClick.Invoke();
        _game.Step(40);
        Assert.Equal(1, consoles);
        Assert.False(prompt.Exists());
        Assert.True(AppManager.Instance.DevConsoleEnabled);

        // Once the console is enabled, the long press opens it directly: the count goes to 2 and
        // no prompt comes up.
        dialog.OnLongClickGmBtn();
        Assert.Equal(2, consoles);
        Assert.False(dialog.PasswordPrompt.Exists());
    }

    [Theory]
    [InlineData(0, "Texture/Common/btn_grey", false, false)]
    [InlineData(3, "Texture/Common/btn_purple", true, false)]
    [InlineData(5, "Texture/Common/btn_yellow", true, true)]
    public void The_rate_dialog_follows_the_stars(int stars, string button, bool interactable, bool fiveStars)
    {
        var dialog = RateDialogController.Show(Common)!;
        _game.Step(2);
        var closed = 0;
        dialog.Closed += () => closed++;
        if (stars > 0)
        {
            // Buttons are counted from zero: three stars press index 2 and light three icons.
            dialog.View.StarButtons[stars - 1]!.OnClick.Invoke();
        }

        Assert.Equal(stars, dialog.View.StarIcons.Count(s => s!.ActiveSelf));
        Assert.Same(Engine.Resources.Load<Engine.UI.Sprite>(button), dialog.View.RateButtonBackground!.Sprite);
        Assert.Same(Engine.Resources.Load<Engine.UI.Sprite>(RateDialogController.FacePath(stars)), dialog.View.RateIcon!.Sprite);
        Assert.Equal(interactable, dialog.View.RateButton!.Interactable);
        Assert.Equal(stars == 3 ? "rate_feedback" : "rate_rate",
            dialog.View.RateButtonText!.GameObject.GetComponent<ZamoL10n.L10nTextCom>()!.Key);

        // Called directly and not through the button, so the zero-star case also shows that the
        // handler does nothing by itself when no star is chosen.
        dialog.OnRateButtonClicked();
        _game.Step(40);
        Assert.Equal(fiveStars, SettingsPreference.HasSubmittedFiveStarRate);
        // Three stars open one feedback mail. With 0 or 5 stars that must not happen; five stars
        // set the stored flag instead.
        Assert.Equal(stars is > 0 and < 5, _opened.Count == 1 && _opened[0].StartsWith("mailto:", StringComparison.Ordinal));
        Assert.Equal(stars > 0 ? 1 : 0, closed);
    }
}
