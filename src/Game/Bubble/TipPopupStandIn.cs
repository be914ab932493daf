/*
 * Shows a short text toast by building a plate and a label directly on the common UI layer, with
 * no view class or registered template. Each call makes its own objects, and a tween fades and
 * destroys them, so the caller has nothing to keep or close.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;

namespace Bubble;

// Stand-in until the bubbles land: the manager's own AddTipPopupBubble takes precedence over this extension once it
// exists, and the battle HUD shows the toast. Delete this file then.
public static class TipPopupStandIn
{
    /// <summary>A short toast on the common layer.</summary>
    public static void AddTipPopupBubble(this BubbleManager manager, string title, bool needWarningIcon)
    {
        // An extension method can be called on null without failing, so the check is explicit. The
        // manager is not needed for anything else.
        ArgumentNullException.ThrowIfNull(manager);
        var layer = UIRootManager.Instance.GetLayer(UILayer.Common);
        var rect = new GameObject("Common://PopupTipBubbleView").AddComponent<RectTransform>();
        rect.SetParent(layer, false);
        // Both anchors meet in one point, a little above the layer's middle, so the size below is
        // absolute.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.55f);
        rect.SizeDelta = new Vector2(370, 54);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var back = rect.GameObject.AddComponent<Image>();
        back.Sprite = Engine.Content.SdfSprites.NineSliceButton(48, 48, 16f, new Color(0.1f, 0.08f, 0.14f, 0.92f),
            new Color(1f, 0.8f, 0.3f), 2f);
        back.Type = Image.ImageType.Sliced;
        var label = new GameObject("Title").AddComponent<RectTransform>();
        label.SetParent(rect, false);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.OffsetMin = new Vector2(12, 0);
        label.OffsetMax = new Vector2(-12, 0);
        var text = label.GameObject.AddComponent<Text>();
        text.Text = (needWarningIcon ? "\u26a0 " : string.Empty) + title;
        text.FontSize = 16;
        text.Color = Color.White;
        text.Font = FontEngine.CreateFontAsset("DejaVu Sans", "Bold", 16);
        text.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        text.VerticalAlignment = VerticalAlignmentOptions.Middle;
        // Visible for 2 seconds in all, 1.6 steady and 0.4 fading. Unscaled time lets the toast
        // finish even while the game's time scale is zero.
        Tweens.Sequence().SetUnscaledTime().AppendInterval(1.6f).Append(group.DOFade(0f, 0.4f))
            .SetOnComplete(() => EngineObject.Destroy(rect.GameObject));
    }
}
