/*
 * Fills one attribute row: the overload with an attribute type sets the icon and passes the texts
 * on to the other, which can also be called alone to keep the current icon.
 */
using Common;
using Engine;
using Engine.Text;
using Engine.UI;
using ZamoUI.UIManager;

namespace MainBattle.UI.Bag;

/// <summary>One titled attribute row: icon, title, value.</summary>
public sealed class BaseSimpleAttributeNodeGroup : UIView
{
    [SerializeField] private Image? icon;
    [SerializeField] private TextWidget? titleText;
    [SerializeField] private TextWidget? valueText;

    public Image? Icon { get => icon; set => icon = value; }

    public TextWidget? TitleText { get => titleText; set => titleText = value; }

    public TextWidget? ValueText { get => valueText; set => valueText = value; }

    public void Refresh(MainBattleHeroAttributeType type, string? title, string? value)
    {
        // An empty path, like a missing icon widget, leaves the sprite as it was.
        var path = ResourcesHelper.GetHeroAttributeIconPath(type);
        if (icon is not null && path.Length > 0)
        {
            icon.Sprite = ResourcesHelper.Load<Sprite>(path);
        }

        Refresh(title, value);
    }

    /// <summary>
    /// Null texts are written as empty, so a reused row doesn't keep its former text.
    /// </summary>
    public void Refresh(string? title, string? value)
    {
        if (titleText is not null)
        {
            titleText.Text = title ?? string.Empty;
        }

        if (valueText is not null)
        {
            valueText.Text = value ?? string.Empty;
        }
    }
}
