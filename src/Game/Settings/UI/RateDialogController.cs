/*
 * Runs the rate dialog between its view and its presenter. OnAwake binds the buttons and draws the
 * state with no star chosen. A star click only informs the presenter; the selection changes when
 * UpdateView is called, which redraws the face, marks and rate button from that one number. The
 * rate button submits through the presenter and then closes. The close button, back key and mask
 * also end in CloseView, which raises Closed once the dismissal has completed.
 */
using Common;
using Common.UI.View;
using Engine;
using Engine.UI;
using Generated;
using ZamoL10n;
using ZamoUI.MVP;
using ZamoUI.UIManager;

namespace Settings.UI;

/// <summary>The rate dialog: one to five stars, a face that follows them, and a rate or feedback button.</summary>
[UIRequiresPresenter(typeof(RateDialogUIPresenter))]
public sealed class RateDialogController : AppDialogController<RateDialog, RateDialogUIContract.IP>,
    RateDialogUIContract.IV
{
    public new const string Tag = "MainBattleScene://RateDialog";
    public const string ViewPath = RPrefabsExtension.Path_UI_RateUs_RateDialog;

    private readonly List<BetterButtonBinding> _boundStarButtons = [];
    private BetterButtonBinding? _boundRateButton;
    private BetterButtonBinding? _boundCloseButton;
    private int _selectedStar;
    private bool _isDismissing;

    public event Action? Closed;

    public int SelectedStar => _selectedStar;

    public static RateDialogController? Show(Transform parent) =>
        UIHelper.Show<RateDialogController>(parent, ViewPath, Tag);

    /// <summary>
    /// Star 0 falls to the last case, so a freshly opened dialog shows the five-star face beside a
    /// grey button.
    /// </summary>
    public static string FacePath(int star) => star switch
    {
        1 => RImagesExtension.Path_re_Rate_face_1_star,
        2 => RImagesExtension.Path_re_Rate_face_2_star,
        3 => RImagesExtension.Path_re_Rate_face_3_star,
        4 => RImagesExtension.Path_re_Rate_face_4_star,
        _ => RImagesExtension.Path_re_Rate_face_5_star,
    };

    public static string ButtonBackgroundPath(int star) => star switch
    {
        5 => RImagesExtension.Path_re_Common_btn_yellow,
        >= 1 and <= 4 => RImagesExtension.Path_re_Common_btn_purple,
        _ => RImagesExtension.Path_re_Common_btn_grey,
    };

    /// <summary>
    /// Stars 1 to 4 ask for feedback; 0 and 5 share the rate label.
    /// </summary>
    public static string ButtonLabelKey(int star) => star is >= 1 and <= 4 ? "rate_feedback" : "rate_rate";

    public void UpdateView(int star)
    {
        _selectedStar = Math.Clamp(star, 0, 5);
        if (View.RateIcon is { } face)
        {
            face.Enabled = true;
            face.Sprite = ResourcesHelper.Load<Sprite>(FacePath(_selectedStar));
        }

        var marks = View.StarIcons;
        for (var i = 0; i < marks.Length; i++)
        {
            if (marks[i].Exists())
            {
                // With 3 stars selected, indexes 0 to 2 light up and the rest go dark.
                marks[i]!.SetActive(i + 1 <= _selectedStar);
            }
        }

        if (View.RateButtonBackground is { } background)
        {
            background.Sprite = ResourcesHelper.Load<Sprite>(ButtonBackgroundPath(_selectedStar));
        }

        if (View.RateButtonText is { } label)
        {
            var key = ButtonLabelKey(_selectedStar);
            // An existing component is reused, so repeated updates don't pile up localizers on the
            // label.
            var l10n = label.GameObject.GetComponent<L10nTextCom>() ?? label.GameObject.AddComponent<L10nTextCom>();
            l10n.Key = key;
            // When the localizer reports failure, the raw key is shown rather than the previous
            // star's text.
            if (!l10n.OnSwitchLanguage())
            {
                label.Text = key;
            }
        }

        if (View.RateButton is { } button)
        {
            button.Interactable = _selectedStar > 0;
        }
    }

    public void CloseView()
    {
        if (_isDismissing)
        {
            return;
        }

        // Set before dismissing, so a second tap during the exit animation returns early and
        // Closed isn't raised twice.
        _isDismissing = true;
        DismissView(() => Closed?.Invoke());
    }

    public override bool OnBackPressed()
    {
        // Returns true even when a dismissal is already running and CloseView does nothing.
        CloseView();
        return true;
    }

    internal void OnRateButtonClicked()
    {
        if (_selectedStar <= 0)
        {
            return;
        }

        // The rating goes out before the dialog starts to close; without a presenter the dialog
        // still closes.
        Presenter?.SubmitRating();
        CloseView();
    }

    public override void OnMaskClicked() => CloseView();

    protected override void OnAwake()
    {
        base.OnAwake();
        var stars = View.StarButtons;
        for (var i = 0; i < stars.Length; i++)
        {
            // A copy for each pass: the lambdas would otherwise share i and, with five buttons,
            // all report 6 after the loop.
            var number = i + 1;
            if (BetterButtonBinding.Bind(stars[i], () => Presenter?.RateStar(number)) is { } binding)
            {
                _boundStarButtons.Add(binding);
            }
        }

        _boundRateButton = BetterButtonBinding.Bind(View.RateButton, OnRateButtonClicked);
        _boundCloseButton = BetterButtonBinding.Bind(View.CloseButton, CloseView);
        UpdateView(0);
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        // Clears the guard on enabling, so a dialog shown again can be closed again.
        _isDismissing = false;
    }

    protected override void OnDestroy()
    {
        // Unbinding uses the buttons kept at bind time, so it doesn't depend on what the view's
        // properties return by now.
        foreach (var binding in _boundStarButtons)
        {
            binding.Unbind();
        }

        _boundStarButtons.Clear();
        _boundRateButton?.Unbind();
        _boundCloseButton?.Unbind();
        _boundRateButton = _boundCloseButton = null;
        base.OnDestroy();
    }
}
