/*
 * Holds the references to the bag screen's parts and runs its show and dismiss animations.
 * BagUIContent fills the properties while it builds the tree, then hands over the animated parts
 * in one call to SetAnimatedParts. OnShow and OnDismiss turn those into a part list for
 * SlideFadeParts and continue with the base class in its callback. The references are nullable
 * because a new component has none until the template is built.
 */
using Engine;
using Engine.UI;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.PopupView;

namespace MainBattle.UI.Bag;

/// <summary>The bag screen's parts, wired in its template, and its slide-and-fade show and dismiss.</summary>
public sealed class BagView : PopupUIView
{
    /// <summary>
    /// An alias, so the bag keeps the timing of the shared animation. As a const it is compiled
    /// into the code that uses it.
    /// </summary>
    public const float AnimationDuration = SlideFadeParts.Duration;
    /// <summary>
    /// The two offsets have opposite signs, so the summary and the button strip slide in opposite
    /// directions.
    /// </summary>
    public const float TopAnimationOffsetY = 50f;
    public const float BottomAnimationOffsetY = -50f;

    [SerializeField] private ViewGroup? safeTopAndBottom;
    /// <summary>
    /// The scrolled grid inside the list, not the clipped area around it; the tile template is one
    /// of its children.
    /// </summary>
    [SerializeField] private Transform? equipmentRoot;
    [SerializeField] private BagEquipmentNode? equipmentNodeTemplate;
    [SerializeField] private BaseSimpleAttributeNodeGroup? dpsNode;
    [SerializeField] private BaseSimpleAttributeNodeGroup? maxHpNode;
    [SerializeField] private BaseSimpleAttributeNodeGroup? hpRecoveryNode;
    [SerializeField] private BaseSimpleAttributeNode? axeAttackNode;
    [SerializeField] private BaseSimpleAttributeNode? axeDefenseNode;
    [SerializeField] private BaseSimpleAttributeNode? knifeAttackNode;
    [SerializeField] private BaseSimpleAttributeNode? knifeDefenseNode;
    [SerializeField] private BaseSimpleAttributeNode? hammerAttackNode;
    [SerializeField] private BaseSimpleAttributeNode? hammerDefenseNode;
    [SerializeField] private Button? closeButton;
    [SerializeField] private BetterButton? heroAttributeButton;
    [SerializeField] private BetterButton? axeButton;
    [SerializeField] private BetterButton? knifeButton;
    [SerializeField] private BetterButton? hammerButton;
    [SerializeField] private BetterButton? bestButton;
    /// <summary>
    /// The dark overlays that lie on the quick-equip buttons, held apart from the buttons so each
    /// can be toggled alone.
    /// </summary>
    [SerializeField] private GameObject? axeLock;
    [SerializeField] private GameObject? knifeLock;
    [SerializeField] private GameObject? hammerLock;
    [SerializeField] private GameObject? bestLock;
    /// <summary>
    /// These five have no property of their own. SetAnimatedParts writes them together, which keeps
    /// each view paired with its fade group.
    /// </summary>
    [SerializeField] private CanvasGroup? maskGroup;
    [SerializeField] private ZamoUI.BetterLayout.View? topRoot;
    [SerializeField] private CanvasGroup? topGroup;
    [SerializeField] private ZamoUI.BetterLayout.View? bottomRoot;
    [SerializeField] private CanvasGroup? bottomGroup;

    public ViewGroup? SafeTopAndBottom { get => safeTopAndBottom; set => safeTopAndBottom = value; }

    public Transform? EquipmentRoot { get => equipmentRoot; set => equipmentRoot = value; }

    public BagEquipmentNode? EquipmentNodeTemplate { get => equipmentNodeTemplate; set => equipmentNodeTemplate = value; }

    public BaseSimpleAttributeNodeGroup? DpsNode { get => dpsNode; set => dpsNode = value; }

    public BaseSimpleAttributeNodeGroup? MaxHpNode { get => maxHpNode; set => maxHpNode = value; }

    public BaseSimpleAttributeNodeGroup? HpRecoveryNode { get => hpRecoveryNode; set => hpRecoveryNode = value; }

    public BaseSimpleAttributeNode? AxeAttackNode { get => axeAttackNode; set => axeAttackNode = value; }

    public BaseSimpleAttributeNode? AxeDefenseNode { get => axeDefenseNode; set => axeDefenseNode = value; }

    public BaseSimpleAttributeNode? KnifeAttackNode { get => knifeAttackNode; set => knifeAttackNode = value; }

    public BaseSimpleAttributeNode? KnifeDefenseNode { get => knifeDefenseNode; set => knifeDefenseNode = value; }

    public BaseSimpleAttributeNode? HammerAttackNode { get => hammerAttackNode; set => hammerAttackNode = value; }

    public BaseSimpleAttributeNode? HammerDefenseNode { get => hammerDefenseNode; set => hammerDefenseNode = value; }

    public Button? CloseButton { get => closeButton; set => closeButton = value; }

    public BetterButton? HeroAttributeButton { get => heroAttributeButton; set => heroAttributeButton = value; }

    public BetterButton? AxeButton { get => axeButton; set => axeButton = value; }

    public BetterButton? KnifeButton { get => knifeButton; set => knifeButton = value; }

    public BetterButton? HammerButton { get => hammerButton; set => hammerButton = value; }

    public BetterButton? BestButton { get => bestButton; set => bestButton = value; }

    public GameObject? AxeLock { get => axeLock; set => axeLock = value; }

    public GameObject? KnifeLock { get => knifeLock; set => knifeLock = value; }

    public GameObject? HammerLock { get => hammerLock; set => hammerLock = value; }

    public GameObject? BestLock { get => bestLock; set => bestLock = value; }

    /// <summary>
    /// Views and groups alternate in the parameters: top goes with topFade and bottom with
    /// bottomFade, and a mixed-up pair would slide one panel while fading the other.
    /// </summary>
    internal void SetAnimatedParts(CanvasGroup? mask, ZamoUI.BetterLayout.View? top, CanvasGroup? topFade, ZamoUI.BetterLayout.View? bottom, CanvasGroup? bottomFade)
    {
        maskGroup = mask;
        topRoot = top;
        topGroup = topFade;
        bottomRoot = bottom;
        bottomGroup = bottomFade;
    }

    /// <summary>
    /// Built anew on each read, so it reflects the fields as they are at that moment. Each entry is
    /// a view to move, a group to fade and a vertical offset; the mask has no view and an offset of
    /// 0, so it just fades.
    /// </summary>
    private SlideFadeParts.Part[] Parts =>
    [
        new(null, maskGroup, 0f), new(topRoot, topGroup, TopAnimationOffsetY), new(bottomRoot, bottomGroup, BottomAnimationOffsetY),
    ];

    /// <summary>
    /// The base call sits in the callback, so onShown is passed on once SlideFadeParts calls back
    /// and not when the animation starts.
    /// </summary>
    public override void OnShow(Action onShown) => SlideFadeParts.Show(Parts, () => base.OnShow(onShown));

    /// <summary>
    /// Keeps the same order on the way out: the base class's dismissal waits for the callback, so
    /// the parts are still there to animate.
    /// </summary>
    public override void OnDismiss(Action onDismissed) => SlideFadeParts.Dismiss(Parts, () => base.OnDismiss(onDismissed));
}
