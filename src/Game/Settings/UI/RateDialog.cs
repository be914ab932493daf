/*
 * Holds the references to the rate dialog's parts, which RateDialogController reads through
 * nullable properties, so a template may leave parts out.
 */
using Common.UI.View;
using Engine;
using Engine.UI;
using ZamoUI;

namespace Settings.UI;

/// <summary>The rate dialog's parts, wired in its template: the face, five stars, the rate and close buttons.</summary>
public sealed class RateDialog : AppDialog
{
    [SerializeField] private Image? rateIcon;
    /// <summary>
    /// Index i belongs to star i + 1, here and in starIcons, so the order in the template decides
    /// the rating a button gives.
    /// </summary>
    [SerializeField] private BetterButton?[] starButtons = [];
    [SerializeField] private GameObject?[] starIcons = [];
    [SerializeField] private RectTransform? rateButtonTransform;
    [SerializeField] private Image? rateButtonBackground;
    [SerializeField] private Text? rateButtonText;
    [SerializeField] private RectTransform? closeButtonTransform;

    public Image? RateIcon { get => rateIcon; set => rateIcon = value; }

    /// <summary>
    /// Null becomes an empty array, so the controller can loop over the length without a null
    /// check.
    /// </summary>
    public BetterButton?[] StarButtons { get => starButtons; set => starButtons = value ?? []; }

    public GameObject?[] StarIcons { get => starIcons; set => starIcons = value ?? []; }

    public RectTransform? RateButtonTransform { get => rateButtonTransform; set => rateButtonTransform = value; }

    /// <summary>
    /// Looked up on the transform's object at each read; null while the transform is missing, in
    /// which case the controller binds nothing.
    /// </summary>
    public BetterButton? RateButton => rateButtonTransform.Exists() ? rateButtonTransform.GameObject.GetComponent<BetterButton>() : null;

    public Image? RateButtonBackground { get => rateButtonBackground; set => rateButtonBackground = value; }

    public Text? RateButtonText { get => rateButtonText; set => rateButtonText = value; }

    public RectTransform? CloseButtonTransform { get => closeButtonTransform; set => closeButtonTransform = value; }

    public BetterButton? CloseButton => closeButtonTransform.Exists() ? closeButtonTransform.GameObject.GetComponent<BetterButton>() : null;
}
