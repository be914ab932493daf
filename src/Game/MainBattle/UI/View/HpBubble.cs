/*
 * Holds the bar and number that HpBubbleController fills; either may be missing, and the
 * controller checks each before writing to it.
 */
using Engine;
using ZamoUI;
using ZamoUI.UIManager;

namespace MainBattle.UI.View;

/// <summary>The HP bar and number over a battle unit.</summary>
public class HpBubble : UIView
{
    [SerializeField] private ProgressBar? progressBar;
    [SerializeField] private BetterTextMeshPro? hpText;

    public ProgressBar? ProgressBar
    {
        get => progressBar;
        set => progressBar = value;
    }

    public BetterTextMeshPro? HpText
    {
        get => hpText;
        set => hpText = value;
    }
}
