/*
 * Holds the bottom bar's widgets for its controller and wraps showing and dismissing in the
 * slide-and-fade animation.
 */
using Engine;
using Engine.UI;
using ZamoUI.BetterLayout;
using ZamoUI.PopupView;

namespace MainBattle.UI.Bag;

/// <summary>The bottom bar's parts: the safe-area group, the slot widgets in slot order, the animated root.</summary>
public sealed class BottomEquippedBar : PopupUIView
{
    public const float AnimationDuration = SlideFadeParts.Duration;
    public const float AnimationOffsetY = -50f;

    [SerializeField] private ViewGroup? safeRoot;
    [SerializeField] private MainEquipmentNode?[] mainEquipmentNodes = [];
    [SerializeField] private ZamoUI.BetterLayout.View? animationRoot;
    [SerializeField] private CanvasGroup? canvasGroup;

    public ViewGroup? SafeRoot { get => safeRoot; set => safeRoot = value; }

    public IReadOnlyList<MainEquipmentNode?> MainEquipmentNodes => mainEquipmentNodes;

    /// <summary>
    /// The order matters: the controller gives element k the slot number k + 1, and a null element
    /// leaves its number unused.
    /// </summary>
    public MainEquipmentNode?[] SlotNodes { set => mainEquipmentNodes = value ?? []; }

    public ZamoUI.BetterLayout.View? AnimationRoot { get => animationRoot; set => animationRoot = value; }

    public CanvasGroup? CanvasGroup { get => canvasGroup; set => canvasGroup = value; }

    /// <summary>
    /// Built anew on each access from the current references; with neither a root nor a canvas
    /// group the list is empty and there is nothing to animate.
    /// </summary>
    private SlideFadeParts.Part[] Parts => animationRoot is null && canvasGroup is null
        ? []
        : [new(animationRoot, canvasGroup, AnimationOffsetY)];

    /// <summary>
    /// The base call sits in the animation's callback, so it runs, and gets onShown, only when
    /// SlideFadeParts invokes that callback.
    /// </summary>
    public override void OnShow(Action onShown) => SlideFadeParts.Show(Parts, () => base.OnShow(onShown));

    public override void OnDismiss(Action onDismissed) => SlideFadeParts.Dismiss(Parts, () => base.OnDismiss(onDismissed));
}
