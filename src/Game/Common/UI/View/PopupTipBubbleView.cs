using Engine;
using Engine.UI;
using ZamoUI;
using ZamoUI.UIManager;

namespace Common.UI.View;

/// <summary>The tip toast: a title with a warning icon on a plate whose canvas group fades it.</summary>
public sealed class PopupTipBubbleView : UIView
{
    [SerializeField] private BetterTextMeshPro? titleText;
    [SerializeField] private GameObject? warningIcon;
    [SerializeField] private CanvasGroup? rootCanvasGroup;

    public BetterTextMeshPro? TitleText { get => titleText; set => titleText = value; }

    public GameObject? WarningIcon { get => warningIcon; set => warningIcon = value; }

    public CanvasGroup? RootCanvasGroup { get => rootCanvasGroup; set => rootCanvasGroup = value; }
}
