/*
 * Holds the references a chest reveal is drawn from and has no behaviour of its own;
 * ChestRewardViewController fills, animates and releases them. Each serialized field has a public
 * property over it, so code can wire the view as well as read it. The references are nullable, and
 * the controller tests those it uses, so a missing part is skipped instead of stopping the reveal.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.UIManager;
using LayoutView = ZamoUI.BetterLayout.View;

namespace Common.UI.View;

/// <summary>The chest reveal: the opening chest with its light, the reward above it and, for weapons, its levels.</summary>
public sealed class ChestRewardView : UIView
{
    /// <summary>
    /// Its padding should hold the design margins alone, because the controller adds the safe
    /// area's top and bottom to it.
    /// </summary>
    [SerializeField] private ViewGroup? safeRoot;
    [SerializeField] private Image? lightBg;
    /// <summary>
    /// Restarted when the reveal is initialised and paused when it closes or is destroyed.
    /// </summary>
    [SerializeField] private TweenAnimation? lightBgTween;
    /// <summary>
    /// Must be laid out at its final place: the controller shifts its Y by 50 and then slides it
    /// back by the same amount.
    /// </summary>
    [SerializeField] private LayoutView? topAnimationRoot;
    /// <summary>
    /// Set to alpha 0 at the start and faded in alongside the slide.
    /// </summary>
    [SerializeField] private CanvasGroup? topCanvasGroup;
    /// <summary>
    /// Its object is switched off for attribute rewards, and its fade is then left out.
    /// </summary>
    [SerializeField] private CanvasGroup? centerCanvasGroup;
    [SerializeField] private GameObject? equipmentNode;
    [SerializeField] private Image? qualityBg;
    [SerializeField] private Image? weaponIcon;
    [SerializeField] private Image? weaponQualityTypeIcon;
    /// <summary>
    /// For a level-up from 2 to 3 this shows 2 and currentLevel shows 3, while currentLevelDamage
    /// shows the attack power at level 3 and nextLevelDamage that at level 4.
    /// </summary>
    [SerializeField] private BetterTextMeshPro? prevLevel;
    [SerializeField] private BetterTextMeshPro? currentLevel;
    [SerializeField] private Image? damageType;
    [SerializeField] private BetterTextMeshPro? currentLevelDamage;
    [SerializeField] private BetterTextMeshPro? nextLevelDamage;
    [SerializeField] private BetterTextMeshPro? passiveSkillTitle;
    [SerializeField] private BetterTextMeshPro? passiveSkillDesc;
    /// <summary>
    /// Serves as both icon and switch: its sprite is the attribute's icon, and its object is active
    /// only for attribute rewards.
    /// </summary>
    [SerializeField] private Image? attributeNode;
    [SerializeField] private BetterTextMeshPro? attributeValue;
    [SerializeField] private BetterTextMeshPro? rewardName;
    /// <summary>
    /// ShowChest hides all three chests before it activates the one that matches the chest type.
    /// </summary>
    [SerializeField] private GameObject? chest1;
    /// <summary>
    /// Layer 0 of this animator decides when the chest counts as open; without an animator or its
    /// controller there is nothing to wait for.
    /// </summary>
    [SerializeField] private Animator? chest1Animator;
    [SerializeField] private GameObject? chest2;
    [SerializeField] private Animator? chest2Animator;
    [SerializeField] private GameObject? chest3;
    [SerializeField] private Animator? chest3Animator;
    /// <summary>
    /// Stays non-interactable until the chest has opened.
    /// </summary>
    [SerializeField] private BetterButton? clickButton;

    public ViewGroup? SafeRoot { get => safeRoot; set => safeRoot = value; }

    public Image? LightBg { get => lightBg; set => lightBg = value; }

    public TweenAnimation? LightBgTween { get => lightBgTween; set => lightBgTween = value; }

    public LayoutView? TopAnimationRoot { get => topAnimationRoot; set => topAnimationRoot = value; }

    public CanvasGroup? TopCanvasGroup { get => topCanvasGroup; set => topCanvasGroup = value; }

    public CanvasGroup? CenterCanvasGroup { get => centerCanvasGroup; set => centerCanvasGroup = value; }

    public GameObject? EquipmentNode { get => equipmentNode; set => equipmentNode = value; }

    public Image? QualityBg { get => qualityBg; set => qualityBg = value; }

    public Image? WeaponIcon { get => weaponIcon; set => weaponIcon = value; }

    public Image? WeaponQualityTypeIcon { get => weaponQualityTypeIcon; set => weaponQualityTypeIcon = value; }

    public BetterTextMeshPro? PrevLevel { get => prevLevel; set => prevLevel = value; }

    public BetterTextMeshPro? CurrentLevel { get => currentLevel; set => currentLevel = value; }

    public Image? DamageType { get => damageType; set => damageType = value; }

    public BetterTextMeshPro? CurrentLevelDamage { get => currentLevelDamage; set => currentLevelDamage = value; }

    public BetterTextMeshPro? NextLevelDamage { get => nextLevelDamage; set => nextLevelDamage = value; }

    public BetterTextMeshPro? PassiveSkillTitle { get => passiveSkillTitle; set => passiveSkillTitle = value; }

    public BetterTextMeshPro? PassiveSkillDesc { get => passiveSkillDesc; set => passiveSkillDesc = value; }

    public Image? AttributeNode { get => attributeNode; set => attributeNode = value; }

    public BetterTextMeshPro? AttributeValue { get => attributeValue; set => attributeValue = value; }

    public BetterTextMeshPro? RewardName { get => rewardName; set => rewardName = value; }

    public GameObject? Chest1 { get => chest1; set => chest1 = value; }

    public Animator? Chest1Animator { get => chest1Animator; set => chest1Animator = value; }

    public GameObject? Chest2 { get => chest2; set => chest2 = value; }

    public Animator? Chest2Animator { get => chest2Animator; set => chest2Animator = value; }

    public GameObject? Chest3 { get => chest3; set => chest3 = value; }

    public Animator? Chest3Animator { get => chest3Animator; set => chest3Animator = value; }

    public BetterButton? ClickButton { get => clickButton; set => clickButton = value; }
}
