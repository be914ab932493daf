/*
 * Holds the references to the dialog's parts and has no behaviour of its own. SettingsUIContent
 * fills the properties while it builds the template, and SettingsDialogController reads them
 * through its View to attach handlers and show values. Each property passes straight through to
 * its field, so setting one later neither moves a handler nor refreshes anything on screen.
 */
using Common.UI.View;
using Engine;
using Engine.UI;
using ZamoUI;

namespace Settings.UI;

/// <summary>The settings dialog's parts, wired in its template; every one may be missing.</summary>
public sealed class SettingsDialog : AppDialog
{
    /// <summary>
    /// Sits on the dialog's title rather than on a visible button; the controller binds it to
    /// OnLongClickGmBtn.
    /// </summary>
    [SerializeField] private BetterButton? gmBtn;
    [SerializeField] private Slider? musicSlider;
    [SerializeField] private Slider? soundSlider;
    [SerializeField] private SwitchButton? vibrationSwitchButton;
    [SerializeField] private SwitchButton? qualitySwitchButton;
    /// <summary>
    /// The icons come in on and off pairs stacked in the same spot. The controller activates one
    /// and deactivates the other, so a pair has to be changed together.
    /// </summary>
    [SerializeField] private GameObject? musicOffIcon;
    [SerializeField] private GameObject? musicOnIcon;
    [SerializeField] private GameObject? soundOffIcon;
    [SerializeField] private GameObject? soundOnIcon;
    [SerializeField] private GameObject? vibrationOffIcon;
    [SerializeField] private GameObject? vibrationOnIcon;
    [SerializeField] private GameObject? qualityOffIcon;
    [SerializeField] private GameObject? qualityOnIcon;
    [SerializeField] private Text? version;
    /// <summary>
    /// Also the source for the copy button, which copies this label's text, so whatever is written
    /// here is what the player pastes.
    /// </summary>
    [SerializeField] private Text? idNumber;
    [SerializeField] private BetterButton? copyButton;
    [SerializeField] private BetterButton? closeButton;

    public BetterButton? GmBtn { get => gmBtn; set => gmBtn = value; }

    public Slider? MusicSlider { get => musicSlider; set => musicSlider = value; }

    public Slider? SoundSlider { get => soundSlider; set => soundSlider = value; }

    public SwitchButton? VibrationSwitchButton { get => vibrationSwitchButton; set => vibrationSwitchButton = value; }

    public SwitchButton? QualitySwitchButton { get => qualitySwitchButton; set => qualitySwitchButton = value; }

    public GameObject? MusicOffIcon { get => musicOffIcon; set => musicOffIcon = value; }

    public GameObject? MusicOnIcon { get => musicOnIcon; set => musicOnIcon = value; }

    public GameObject? SoundOffIcon { get => soundOffIcon; set => soundOffIcon = value; }

    public GameObject? SoundOnIcon { get => soundOnIcon; set => soundOnIcon = value; }

    public GameObject? VibrationOffIcon { get => vibrationOffIcon; set => vibrationOffIcon = value; }

    public GameObject? VibrationOnIcon { get => vibrationOnIcon; set => vibrationOnIcon = value; }

    public GameObject? QualityOffIcon { get => qualityOffIcon; set => qualityOffIcon = value; }

    public GameObject? QualityOnIcon { get => qualityOnIcon; set => qualityOnIcon = value; }

    public Text? Version { get => version; set => version = value; }

    public Text? IDNumber { get => idNumber; set => idNumber = value; }

    public BetterButton? CopyButton { get => copyButton; set => copyButton = value; }

    public BetterButton? CloseButton { get => closeButton; set => closeButton = value; }
}
