/*
 * Shows one attribute value with an optional fixed bonus and percent bonus, in a small or a big
 * arrangement. Refresh writes the texts into both arrangements, lets ResolveLayout choose from the
 * bonuses and the text length, and then switches objects on and off to match. The bonus text and
 * layout helpers are static and depend only on their arguments. Widgets that are not assigned are
 * skipped.
 */
using System.Globalization;
using Common;
using Engine;
using Engine.Text;
using Engine.UI;
using ZamoUI.UIManager;
using ZamoUtils;

namespace MainBattle.UI.Bag;

/// <summary>Which bonus labels an attribute value shows.</summary>
public enum AttributeBonusLayout
{
    /// <summary>
    /// Chosen when neither bonus is above 0.
    /// </summary>
    None,
    Compact,
    Wide,
    /// <summary>
    /// Chosen whenever the percent bonus is above 0, with or without a fixed one.
    /// </summary>
    Percent,
}

/// <summary>One attribute value with its fixed and percent bonus labels.</summary>
public sealed class BaseSimpleAttributeNode : UIView
{
    [SerializeField] private Image?[] icons = [];
    [SerializeField] private TextWidget? smallValueText;
    [SerializeField] private TextWidget? bigValueText;
    [SerializeField] private GameObject? smallPlus;
    [SerializeField] private TextWidget? smallPlusValueText;
    [SerializeField] private GameObject? bigPlus;
    [SerializeField] private TextWidget? bigPlusValueText;
    [SerializeField] private TextWidget? bigPlusPercentText;

    /// <summary>
    /// Null becomes an empty array, so the loop in Refresh needs no check of the array itself.
    /// </summary>
    public Image?[] Icons { get => icons; set => icons = value ?? []; }

    public TextWidget? SmallValueText { get => smallValueText; set => smallValueText = value; }

    public TextWidget? BigValueText { get => bigValueText; set => bigValueText = value; }

    public GameObject? SmallPlus { get => smallPlus; set => smallPlus = value; }

    public TextWidget? SmallPlusValueText { get => smallPlusValueText; set => smallPlusValueText = value; }

    public GameObject? BigPlus { get => bigPlus; set => bigPlus = value; }

    public TextWidget? BigPlusValueText { get => bigPlusValueText; set => bigPlusValueText = value; }

    public TextWidget? BigPlusPercentText { get => bigPlusPercentText; set => bigPlusPercentText = value; }

    /// <summary>
    /// The result of the last Refresh, and None before the first.
    /// </summary>
    public AttributeBonusLayout Layout { get; private set; }

    /// <summary>"+" and the bonus, or empty without one.</summary>
    public static string FixedBonusText(HugeNumber bonus) => bonus > 0 ? "+" + BagText.Number(bonus) : string.Empty;

    /// <summary>
    /// The bonus is a fraction, so 0.25 is shown as 25 percent. Zero and negative values give an
    /// empty text.
    /// </summary>
    public static string PercentBonusText(float bonus) =>
        bonus > 0 ? "+" + BagText.Float(bonus * 100f) + "%" : string.Empty;

    /// <summary>With only a fixed bonus, short texts (below 6 characters, dots not counted) keep the compact layout.</summary>
    public static AttributeBonusLayout ResolveLayout(string value, HugeNumber fixedBonus, float percentBonus)
    {
        // Tested first, so a percent bonus wins over the length rule below.
        if (percentBonus > 0)
        {
            return AttributeBonusLayout.Percent;
        }

        if (fixedBonus <= 0)
        {
            return AttributeBonusLayout.None;
        }

        // The plus sign counts too: "120" with "+5" has 5 characters and stays compact, while
        // "12.5" with "+30" has 6 without the dot and goes wide.
        var count = (value + FixedBonusText(fixedBonus)).Count(c => c != '.');
        return count < 6 ? AttributeBonusLayout.Compact : AttributeBonusLayout.Wide;
    }

    /// <summary>
    /// Without bonuses the layout resolves to None and the bonus labels are hidden.
    /// </summary>
    public void Refresh(MainBattleHeroAttributeType type, string? value) => Refresh(type, value, 0, 0f);

    public void Refresh(MainBattleHeroAttributeType type, string? value, HugeNumber fixedBonus, float percentBonus)
    {
        var path = ResourcesHelper.GetHeroAttributeIconPath(type);
        // An empty path means there is no icon to load, and the current sprites stay.
        if (path.Length > 0)
        {
            var sprite = ResourcesHelper.Load<Sprite>(path);
            foreach (var icon in icons)
            {
                if (icon is not null)
                {
                    icon.Sprite = sprite;
                }
            }
        }

        // Must come before ResolveLayout, which counts the characters of this text.
        value ??= string.Empty;
        SetText(smallValueText, value);
        SetText(bigValueText, value);
        var fixedText = FixedBonusText(fixedBonus);
        SetText(smallPlusValueText, fixedText);
        SetText(bigPlusValueText, fixedText);
        SetText(bigPlusPercentText, PercentBonusText(percentBonus));

        Layout = ResolveLayout(value, fixedBonus, percentBonus);
        var wide = Layout is AttributeBonusLayout.Wide or AttributeBonusLayout.Percent;
        // With layout None the small group stays active, and only its bonus label is hidden below.
        SetActive(smallPlus, !wide);
        SetActive(bigPlus, wide);
        SetActive(smallPlusValueText?.GameObject, Layout == AttributeBonusLayout.Compact);
        // In the percent layout the fixed bonus appears beside the percentage only when it is
        // above 0; otherwise its label would be an empty object.
        SetActive(bigPlusValueText?.GameObject, Layout == AttributeBonusLayout.Wide || (Layout == AttributeBonusLayout.Percent && fixedBonus > 0));
        SetActive(bigPlusPercentText?.GameObject, Layout == AttributeBonusLayout.Percent);
    }

    private static void SetText(TextWidget? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        // Objects already in the wanted state are left alone, so repeated refreshes cause no
        // needless switching.
        if (go is not null && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }
}
