/*
 * Connects the dialog's widgets to SettingsManager, which holds the actual values. OnAwake
 * attaches the handlers, writes the version and id, and loads the settings; each later enable
 * loads them again. A change by the player runs a handler that stores the value and then sets the
 * icons from what the manager holds. The close button, the back key and the mask all lead to
 * CloseView, and OnDestroy detaches the handlers and dismisses a password prompt left open.
 */
using App;
using Common.UI.View;
using Engine;
using Engine.UI;
using Generated;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.UIManager;
using ZamoUtils;

namespace Settings.UI;

/// <summary>
/// The settings dialog: two volume sliders, the vibration and quality switches, the version, this install's player
/// id with a copy button, and a hidden button that opens the developer console behind a password.
/// </summary>
[UIRequiresPresenter(typeof(SettingsDialogUIPresenter))]
public sealed class SettingsDialogController : AppDialogController<SettingsDialog, SettingsDialogUIContract.IP>,
    SettingsDialogUIContract.IV
{
    public new const string Tag = "MainBattleScene://SettingsDialog";

    /// <summary>
    /// These fields remember the widgets the handlers were attached to, so Unbind detaches from the
    /// same objects even if a property of the view has been changed since.
    /// </summary>
    private BetterButtonBinding? _boundGmButton;
    private Engine.UI.Slider? _boundMusicSlider;
    private Engine.UI.Slider? _boundSoundSlider;
    private SwitchButton? _boundVibrationSwitchButton;
    private SwitchButton? _boundQualitySwitchButton;
    private BetterButtonBinding? _boundCopyButton;
    private BetterButtonBinding? _boundCloseButton;
    /// <summary>
    /// Set when CloseView starts a dismissal and cleared on the next enable.
    /// </summary>
    private bool _isDismissing;
    /// <summary>
    /// The delegates are created once in the constructor, so Bind and Unbind hand over the same
    /// instances.
    /// </summary>
    private readonly Action<float> _onMusicVolumeChanged;
    private readonly Action<float> _onSoundVolumeChanged;
    private readonly Action<bool> _onVibrationEnabledChanged;
    private readonly Action<bool> _onQualityEnabledChanged;

    public SettingsDialogController()
    {
        _onMusicVolumeChanged = OnMusicVolumeChanged;
        _onSoundVolumeChanged = OnSoundVolumeChanged;
        _onVibrationEnabledChanged = OnVibrationEnabledChanged;
        _onQualityEnabledChanged = OnQualityEnabledChanged;
    }

    /// <summary>
    /// Raised from the dismissal's callback, not at the moment CloseView is called.
    /// </summary>
    public event Action? Closed;

    /// <summary>This install's own id, made once per installation.</summary>
    public static string PlayerId => UniqueIds.KVID;

    /// <summary>The expected digest of the developer password (a setting; the build's value by default).</summary>
    public static string GmPassword => DeveloperPassword.PasswordHash;

    /// <summary>Opens the developer console; the start-up installs it. Without one the button only logs.</summary>
    public static Action? DevConsoleOpener { get; set; }

    /// <summary>The password prompt while it is open.</summary>
    internal AlertDialogController? PasswordPrompt { get; private set; }

    /// <summary>
    /// The result can be null, so callers must check it before subscribing to Closed.
    /// </summary>
    public static SettingsDialogController? Show(Transform parent) =>
        UIHelper.Show<SettingsDialogController>(parent, RPrefabsExtension.Path_UI_Settings_SettingsDialog, Tag);

    public void CloseView()
    {
        // A second request during a dismissal, such as a tap on the mask followed by the back key,
        // stops here, so one closing starts one dismissal and passes on one callback.
        if (_isDismissing)
        {
            return;
        }

        _isDismissing = true;
        DismissView(() => Closed?.Invoke());
    }

    /// <summary>
    /// Returns true even when a dismissal is already running and CloseView does nothing.
    /// </summary>
    public override bool OnBackPressed()
    {
        CloseView();
        return true;
    }

    public override void OnMaskClicked() => CloseView();

    protected override void OnAwake()
    {
        base.OnAwake();
        Bind();
        ShowVersion();
        ShowId();
        RefreshView();
    }

    /// <summary>
    /// Without the reset, a dialog enabled again after a dismissal would ignore every attempt to
    /// close it. The values are reloaded because the settings may have changed while it was
    /// disabled.
    /// </summary>
    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        _isDismissing = false;
        RefreshView();
    }

    protected override void OnDestroy()
    {
        Unbind();
        // The prompt is shown on the developer console's canvas, not under this dialog, so it has
        // to be dismissed explicitly here.
        if (PasswordPrompt.Exists())
        {
            PasswordPrompt.DismissView(null);
        }

        base.OnDestroy();
    }

    /// <summary>The hidden developer button: the console when it is unlocked, else the password prompt.</summary>
    internal void OnLongClickGmBtn()
    {
        if (AppManager.Instance.DevConsoleEnabled)
        {
            OpenDevConsole();
            return;
        }

        // A prompt that is still open is kept, so repeated long presses don't stack up prompts.
        // One that is already on its way out doesn't count, and a new one replaces it in the
        // property.
        if (PasswordPrompt.Exists() && !PasswordPrompt.IsDismissing)
        {
            return;
        }

        // Pressing OK leaves the prompt up; OnPasswordEntered dismisses it after a match, so a
        // wrong entry can be corrected in place.
        PasswordPrompt = new AlertDialogController.Builder()
            .SetTitle("Open Door?")
            .ShowInputText("Password", null, InputField.ContentType.Password)
            .SetPositiveButton("OK", false, OnPasswordEntered)
            .SetNegativeButton("Cancel")
            .Show(UIManager.Instance.DevConsoleCanvas);
    }

    // attempts are not limited: a wrong or empty entry only shakes the input
    private void OnPasswordEntered(AlertDialog prompt)
    {
        var input = prompt.InputFieldText;
        if (input.Length == 0 || !DeveloperPassword.Matches(input))
        {
            prompt.TrembleInputText();
            return;
        }

        // The flag lives in AppManager, so it outlasts this dialog: while it stays true, later
        // long presses open the console without asking.
        AppManager.Instance.DevConsoleEnabled = true;
        OpenDevConsole();
        PasswordPrompt?.DismissView(null);
    }

    /// <summary>
    /// Loads the widgets through their silent setters. The notifying ones would run the change
    /// handlers and write the values just read back into the manager. As the handlers stay quiet,
    /// the icons have to be set here as well.
    /// </summary>
    internal void RefreshView()
    {
        var settings = SettingsManager.Instance;
        View.MusicSlider?.SetValueWithoutNotify(settings.MusicVolume);
        View.SoundSlider?.SetValueWithoutNotify(settings.SoundVolume);
        View.VibrationSwitchButton?.SetIsOn(settings.VibrationEnabled, notify: false);
        View.QualitySwitchButton?.SetIsOn(settings.QualityEnabled, notify: false);
        ShowIcons(View.MusicOnIcon, View.MusicOffIcon, !SettingsManager.IsZero(settings.MusicVolume));
        ShowIcons(View.SoundOnIcon, View.SoundOffIcon, !SettingsManager.IsZero(settings.SoundVolume));
        ShowIcons(View.VibrationOnIcon, View.VibrationOffIcon, settings.VibrationEnabled);
        ShowIcons(View.QualityOnIcon, View.QualityOffIcon, settings.QualityEnabled);
    }

    private static void OpenDevConsole()
    {
        if (DevConsoleOpener is { } open)
        {
            open();
        }
        else
        {
            Debug.Log("SettingsDialogController: no developer console is installed");
        }
    }

    /// <summary>
    /// Runs once, from OnAwake. A second call without Unbind between them would subscribe the
    /// handlers twice and lose track of the first button bindings.
    /// </summary>
    private void Bind()
    {
        _boundGmButton = BetterButtonBinding.Bind(View.GmBtn, OnLongClickGmBtn);
        _boundCopyButton = BetterButtonBinding.Bind(View.CopyButton, OnCopyButtonClicked);
        _boundCloseButton = BetterButtonBinding.Bind(View.CloseButton, CloseView);
        _boundMusicSlider = View.MusicSlider;
        _boundMusicSlider?.OnValueChanged.AddListener(_onMusicVolumeChanged);
        _boundSoundSlider = View.SoundSlider;
        _boundSoundSlider?.OnValueChanged.AddListener(_onSoundVolumeChanged);
        _boundVibrationSwitchButton = View.VibrationSwitchButton;
        if (_boundVibrationSwitchButton is not null)
        {
            _boundVibrationSwitchButton.ValueChanged += _onVibrationEnabledChanged;
        }
        _boundQualitySwitchButton = View.QualitySwitchButton;
        if (_boundQualitySwitchButton is not null)
        {
            _boundQualitySwitchButton.ValueChanged += _onQualityEnabledChanged;
        }
    }

    /// <summary>
    /// Clears the fields after detaching, so a repeated call finds only nulls and does nothing.
    /// </summary>
    private void Unbind()
    {
        _boundGmButton?.Unbind();
        _boundCopyButton?.Unbind();
        _boundCloseButton?.Unbind();
        _boundGmButton = _boundCopyButton = _boundCloseButton = null;
        _boundMusicSlider?.OnValueChanged.RemoveListener(_onMusicVolumeChanged);
        _boundSoundSlider?.OnValueChanged.RemoveListener(_onSoundVolumeChanged);
        if (_boundVibrationSwitchButton is not null)
        {
            _boundVibrationSwitchButton.ValueChanged -= _onVibrationEnabledChanged;
        }

        if (_boundQualitySwitchButton is not null)
        {
            _boundQualitySwitchButton.ValueChanged -= _onQualityEnabledChanged;
        }
        _boundMusicSlider = _boundSoundSlider = null;
        _boundVibrationSwitchButton = _boundQualitySwitchButton = null;
    }

    private void ShowVersion()
    {
        if (View.Version is { } text)
        {
            // Strips any leading v before adding one, so both "1.4.0" and "v1.4.0" are shown as
            // "V1.4.0".
            text.Text = "V" + Application.Version.TrimStart('V', 'v');
        }
    }

    private void ShowId()
    {
        if (View.IDNumber is { } text)
        {
            text.Text = PlayerId;
        }
    }

    private void OnMusicVolumeChanged(float value)
    {
        SettingsManager.Instance.SetMusicVolume(value);
        // Reads the volume back from the manager rather than using the slider's value, so the icon
        // matches what was stored. The other three handlers follow the same order: store first,
        // then show.
        ShowIcons(View.MusicOnIcon, View.MusicOffIcon, !SettingsManager.IsZero(SettingsManager.Instance.MusicVolume));
    }

    private void OnSoundVolumeChanged(float value)
    {
        SettingsManager.Instance.SetSoundVolume(value);
        ShowIcons(View.SoundOnIcon, View.SoundOffIcon, !SettingsManager.IsZero(SettingsManager.Instance.SoundVolume));
    }

    private void OnVibrationEnabledChanged(bool enabled)
    {
        SettingsManager.Instance.SetVibrationEnabled(enabled);
        ShowIcons(View.VibrationOnIcon, View.VibrationOffIcon, SettingsManager.Instance.VibrationEnabled);
    }

    private void OnQualityEnabledChanged(bool enabled)
    {
        SettingsManager.Instance.SetQualityEnabled(enabled);
        ShowIcons(View.QualityOnIcon, View.QualityOffIcon, SettingsManager.Instance.QualityEnabled);
    }

    private void OnCopyButtonClicked()
    {
        // Does nothing when the label is missing or no engine runtime is current.
        if (View.IDNumber is { } text && EngineRuntime.Current is { } runtime)
        {
            runtime.Platform.Clipboard.Text = text.Text;
        }
    }

    /// <summary>
    /// Each half of the pair is tested by itself, so a template with only one of the two icons
    /// still works.
    /// </summary>
    private static void ShowIcons(GameObject? on, GameObject? off, bool isOn)
    {
        if (on.Exists())
        {
            on.SetActive(isOn);
        }

        if (off.Exists())
        {
            off.SetActive(!isOn);
        }
    }
}
