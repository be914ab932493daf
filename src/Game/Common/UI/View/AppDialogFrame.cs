using System.Numerics;
using Engine;
using Engine.UI;
using ZamoUI;
using ZamoUI.BetterLayout;
using static Common.UI.UINodes;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace Common.UI.View;

/// <summary>The frame every centred dialog template shares: the fading mask, the animated content and its panel.</summary>
internal static class AppDialogFrame
{
    /// <summary>
    /// Builds the mask and the animated content on <paramref name="root"/>, wires them into <paramref name="dialog"/>,
    /// and returns the centred panel: a column <paramref name="width"/> wide that wraps its rows, on a sliced sprite.
    /// </summary>
    public static RectTransform Build(GameObject root, AppDialog dialog, float width, LayoutRect padding, Sprite panelSprite)
    {
        Stretch(root.AddComponent<RectTransform>());
        var mask = Node(root.Transform, "Mask");
        Stretch(mask);
        mask.GameObject.AddComponent<CanvasGroup>();
        mask.GameObject.AddComponent<Image>().Color = Color.Black;
        mask.GameObject.AddComponent<Button>();
        var maskView = mask.GameObject.AddComponent<MaskView>();
        maskView.Alpha = AppDialog.DefaultMaskViewAlpha;
        maskView.OpenAnimDuration = 0.2f;
        maskView.CloseAnimDuration = 0.2f;
        dialog.MaskView = maskView;

        var content = Node(root.Transform, "Content");
        Stretch(content);
        content.GameObject.AddComponent<CanvasGroup>();
        content.GameObject.AddComponent<FrameLayout>();
        var animated = content.GameObject.AddComponent<AnimatableView>();
        animated.InAnimations = [AnimatableView.InAnimationType.FadeIn, AnimatableView.InAnimationType.ScaleOutBack];
        animated.InAnimationDuration = 0.25f;
        animated.OutAnimations = [AnimatableView.OutAnimationType.FadeOut, AnimatableView.OutAnimationType.ScaleOut];
        animated.OutAnimationDuration = 0.2f;
        dialog.AnimatableView = animated;

        var panel = Node(content, "Panel");
        var column = panel.GameObject.AddComponent<LinearLayout>();
        column.Padding = padding;
        var frame = panel.GameObject.AddComponent<FrameLayoutParameter>();
        frame.IntrinsicWidth = width;
        frame.HeightMode = SizeMode.WrapContent;
        frame.GravityHorizontal = GravityHorizontal.Center;
        frame.GravityVertical = GravityVertical.Center;
        var background = panel.GameObject.AddComponent<Image>();
        background.Sprite = panelSprite;
        background.Type = Image.ImageType.Sliced;
        return panel;
    }
}
