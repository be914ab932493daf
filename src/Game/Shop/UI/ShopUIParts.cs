/*
 * Static helpers that the UI builders use to put a template together. Node, At and Stretch make or
 * place a RectTransform, and Img, Label, KeyedLabel and Button add a component to the node they
 * are given and return it. Calls therefore nest, as in Img(At(...), sprite). Both label methods go
 * through Style for their look.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using ZamoL10n;
using ZamoUI;

namespace Shop.UI;

/// <summary>Small builders for the shop's and the VIP screen's templates: nodes, images, texts and buttons.</summary>
internal static class ShopUIParts
{
    public const string FontFamily = "DejaVu Sans";

    public static RectTransform Node(Transform parent, string name) => Common.UI.UINodes.Node(parent, name);

    /// <summary>A node anchored at one point of its parent (0..1 each way), offset by <paramref name="at"/>.</summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size,
        Vector2? pivot = null)
    {
        var rect = Node(parent, name);
        rect.AnchorMin = rect.AnchorMax = anchor;
        // The pivot is the point of the node that lands on anchor plus offset. Without one, the
        // offset is measured to the node's centre.
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Fills the parent, less the inset on each side. The upper offsets are negative because they
    /// count from the parent's far corner, so an inset of 6 makes the node 12 smaller each way.
    /// </summary>
    public static RectTransform Stretch(RectTransform rect, float inset = 0f)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    public static Image Img(RectTransform rect, Sprite? sprite, bool sliced = false, bool raycast = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sliced ? Image.ImageType.Sliced : Image.ImageType.Simple;
        // A sliced image must stretch freely to fit its node, so only simple images keep their
        // proportions.
        image.PreserveAspect = !sliced;
        image.RaycastTarget = raycast;
        return image;
    }

    public static BetterTextMeshPro Label(RectTransform rect, string text, float size, Color colour,
        HorizontalAlignmentOptions align = HorizontalAlignmentOptions.Center)
    {
        var label = rect.GameObject.AddComponent<BetterTextMeshPro>();
        Style(label, text, size, colour, align);
        return label;
    }

    /// <summary>A fixed text shown through its string key.</summary>
    public static Text KeyedLabel(RectTransform rect, string key, string fallback, float size, Color colour,
        HorizontalAlignmentOptions align = HorizontalAlignmentOptions.Center)
    {
        var label = rect.GameObject.AddComponent<Text>();
        Style(label, fallback, size, colour, align);
        // Style has already set the fallback, so the label has a text before the key is attached.
        rect.GameObject.AddComponent<L10nTextCom>().Key = key;
        return label;
    }

    public static BetterButton Button(RectTransform rect)
    {
        var button = rect.GameObject.AddComponent<BetterButton>();
        button.ButtonAnimationType = BetterButton.AnimationType.Scale;
        return button;
    }

    private static void Style(TextWidget label, string text, float size, Color colour, HorizontalAlignmentOptions align)
    {
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        // The font asset takes a whole size, so 17.5 would ask for 17 while FontSize keeps the
        // fraction.
        label.Font = FontEngine.CreateFontAsset(FontFamily, "Bold", (int)size);
        label.HorizontalAlignment = align;
        label.VerticalAlignment = VerticalAlignmentOptions.Middle;
        // BetterTextMeshPro has an alignment property of its own, which is kept equal to the base
        // one.
        if (label is BetterTextMeshPro better)
        {
            better.BetterHorizontalAlignment = align;
        }
    }
}
