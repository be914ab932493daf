/*
 * Runs a chest reveal from creation to close. Show checks the data, creates the view and calls
 * Initialize, which binds the button, sets the content's start pose, fills in the reward, starts
 * the tweens and launches WaitForChest. When that coroutine ends it sets _canClose and the
 * auto-close deadline. From then on a tap, the back key or LateUpdate can lead to CloseView, which
 * destroys the object and raises Closed, while OnDestroy unbinds the button and stops what is
 * still running.
 */
using System.Collections;
using System.Globalization;
using Common.Business;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using Generated;
using MainBattle.UI;
using Shop;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.UIManager;

namespace Common.UI.View;

/// <summary>
/// The chest reveal: the chest's own opening animation plays, the reward slides and fades in, and once the chest has
/// opened a tap, the back key or 3 s of real time close it. The back key never reaches the screen below meanwhile.
/// </summary>
public sealed class ChestRewardViewController : UIViewController<ChestRewardView>
{
    public new const string Tag = "Common://ChestRewardView";
    /// <summary>
    /// With the duration below, the content starts to appear at 0.9 s and is fully in place at 1.1
    /// s of unscaled time.
    /// </summary>
    public const float ContentAnimationDelay = 0.9f;
    public const float ContentAnimationDuration = 0.2f;
    public const float TopAnimationOffsetY = 50f;
    public const float AutoCloseDelay = 3.0f;
    /// <summary>
    /// Bounds the wait in unscaled seconds, so an animation that never finishes cannot keep the
    /// reveal from closing.
    /// </summary>
    public const float AnimatorWaitTimeout = 10.0f;

    private Sequence? _contentAnimation;
    private Coroutine? _chestWait;
    /// <summary>
    /// Remembered so that OnDestroy clears the handler on the very button Initialize bound.
    /// </summary>
    private BetterButton? _boundClickButton;
    /// <summary>
    /// Infinity keeps the comparison in LateUpdate false until WaitForChest sets a real deadline.
    /// </summary>
    private double _autoCloseRealtime = double.PositiveInfinity;
    private bool _canClose;
    /// <summary>
    /// Goes from false to true once and is never reset, so the closing steps run a single time.
    /// </summary>
    private bool _isClosing;

    /// <summary>
    /// Raised by CloseView alone; if the object is destroyed some other way, no event follows.
    /// </summary>
    public event Action? Closed;

    public override bool IsInteractive => true;

    public override bool NeedRegister => true;

    public bool CanClose => _canClose;

    public bool IsWaitingForChest => _chestWait is not null;

    /// <summary>
    /// Returns null for a missing parent, for data that fails IsValid, or when the helper gives no
    /// controller; otherwise the reveal is already running on return.
    /// </summary>
    public static ChestRewardViewController? Show(Transform? parent, ChestRewardDisplayData data)
    {
        if (!parent.Exists() || !data.IsValid)
        {
            return null;
        }

        var controller = UIHelper.Show<ChestRewardViewController>(parent, RPrefabsExtension.Path_UI_Common_ChestRewardView, Tag);
        controller?.Initialize(data);
        return controller;
    }

    public override bool OnBackPressed()
    {
        if (_canClose)
        {
            CloseView();
        }

        // consumed either way: the screen below must not close under the reveal
        return true;
    }

    /// <summary>
    /// Closes at once without looking at _canClose; the tap, back key and timer paths test it
    /// before they call.
    /// </summary>
    public void CloseView()
    {
        if (_isClosing)
        {
            return;
        }

        // Set before Closed is raised, so a handler that calls CloseView again returns at the
        // guard above.
        _isClosing = true;
        SetCanClose(false);
        View.LightBgTween?.Pause();
        // Deactivated first, so the reveal is already hidden when the Closed handlers run.
        GameObject.SetActive(false);
        Destroy(GameObject);
        Closed?.Invoke();
    }

    protected override void LateUpdate()
    {
        // If the chest finishes at 12.0 s, the first LateUpdate at or after 15.0 s closes the
        // view. The clock is real time, so a paused time scale does not hold it up.
        if (_canClose && !_isClosing && Time.RealtimeSinceStartupAsDouble >= _autoCloseRealtime)
        {
            CloseView();
        }
    }

    protected override void OnDestroy()
    {
        if (_boundClickButton.Exists())
        {
            _boundClickButton.onClick = null;
        }

        _boundClickButton = null;
        View?.LightBgTween?.Pause();
        StopChestWait();
        KillContentAnimation();
        // The tweens write to these objects, so they are killed before the base class tears down.
        if (View is { } view)
        {
            KillTweens(view.TopAnimationRoot);
            KillTweens(view.TopCanvasGroup);
            KillTweens(view.CenterCanvasGroup);
        }

        base.OnDestroy();
    }

    /// <summary>
    /// The order matters: PrepareContent sets the start pose that PlayContentAnimation reads, and
    /// Refresh sets the active state of CenterCanvasGroup that PlayContentAnimation tests.
    /// </summary>
    private void Initialize(ChestRewardDisplayData data)
    {
        var view = View;
        if (view.SafeRoot.Exists())
        {
            var padding = view.SafeRoot.Padding;
            var safe = UIHelper.GetSafeAreaLayoutRect();
            // Top padding of 20 with a safe inset of 44 becomes 64; start and end are unchanged.
            // The inset is added to the current padding, so this must run once per view.
            view.SafeRoot.Padding = new LayoutRect(padding.start, padding.end, padding.top + safe.top, padding.bottom + safe.bottom);
        }

        _boundClickButton = view.ClickButton;
        if (_boundClickButton.Exists())
        {
            _boundClickButton.onClick = OnClick;
        }

        // Needs _boundClickButton already assigned, since the button is disabled through that
        // field.
        SetCanClose(false);
        PrepareContent(view);
        Refresh(view, data);
        if (view.LightBg.Exists())
        {
            view.LightBg.GameObject.SetActive(true);
        }

        view.LightBgTween?.Restart();
        PlayContentAnimation(view);
        var animator = ShowChest(view, data.ChestType);
        StopChestWait();
        _chestWait = StartCoroutine(WaitForChest(animator));
    }

    private void OnClick()
    {
        if (_canClose)
        {
            CloseView();
        }
    }

    /// <summary>
    /// Keeps the flag and the button's interactable state in step; change _canClose through here.
    /// </summary>
    private void SetCanClose(bool canClose)
    {
        _canClose = canClose;
        if (_boundClickButton.Exists())
        {
            _boundClickButton.Interactable = canClose;
        }
    }

    private void PrepareContent(ChestRewardView view)
    {
        KillContentAnimation();
        if (view.TopAnimationRoot.Exists())
        {
            KillTweens(view.TopAnimationRoot);
            var t = view.TopAnimationRoot.Translation;
            // A resting Y of 0 becomes 50 here, and PlayContentAnimation then targets 50 - 50 = 0.
            view.TopAnimationRoot.Translation = t with { Y = t.Y + TopAnimationOffsetY };
        }

        foreach (var group in new[] { view.TopCanvasGroup, view.CenterCanvasGroup })
        {
            if (group.Exists())
            {
                KillTweens(group);
                group.Alpha = 0f;
            }
        }
    }

    private void PlayContentAnimation(ChestRewardView view)
    {
        // Unscaled time lets the content appear even while the game's time scale is 0.
        _contentAnimation = Tweens.Sequence().SetUnscaledTime().SetTarget(this);
        if (view.TopAnimationRoot.Exists())
        {
            var root = view.TopAnimationRoot;
            var start = root.Translation;
            // Only Y is rewritten on each step, from the current translation, so the other
            // components keep their values.
            var slide = Tweens.To(() => root.Translation.Y, y => root.Translation = root.Translation with { Y = y },
                start.Y - TopAnimationOffsetY, ContentAnimationDuration).SetTarget(root);
            _contentAnimation.Insert(ContentAnimationDelay, slide.SetEase(Ease.InOutSine));
        }

        if (view.TopCanvasGroup.Exists())
        {
            _contentAnimation.Insert(ContentAnimationDelay,
                view.TopCanvasGroup.DOFade(1f, ContentAnimationDuration).SetEase(Ease.InOutSine));
        }

        // Refresh has switched this group off for attribute rewards, so there is nothing to fade
        // in.
        if (view.CenterCanvasGroup.Exists() && view.CenterCanvasGroup.GameObject.ActiveSelf)
        {
            _contentAnimation.Insert(ContentAnimationDelay,
                view.CenterCanvasGroup.DOFade(1f, ContentAnimationDuration).SetEase(Ease.InOutSine));
        }
    }

    /// <summary>
    /// Leaves one chest visible and returns its animator for WaitForChest. An unsupported type
    /// shows no chest and returns null, though IsValid turns such data away earlier.
    /// </summary>
    private static Animator? ShowChest(ChestRewardView view, ShopGoodsType chestType)
    {
        SetActive(view.Chest1, false);
        SetActive(view.Chest2, false);
        SetActive(view.Chest3, false);
        var (chest, animator) = chestType switch
        {
            ShopGoodsType.Chest1 => (view.Chest1, view.Chest1Animator),
            ShopGoodsType.Chest2 => (view.Chest2, view.Chest2Animator),
            ShopGoodsType.Chest3 => (view.Chest3, view.Chest3Animator),
            _ => (null, null),
        };
        SetActive(chest, true);
        if (animator.Exists())
        {
            // Matches the unscaled clock used by the content tweens and the wait's timeout.
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        }

        return animator;
    }

    private IEnumerator WaitForChest(Animator? animator)
    {
        if (animator.Exists() && animator.HasController)
        {
            // Lets a frame pass before the first read, as the chest has only just been activated.
            yield return null;
            var elapsed = 0f;
            // An animator that is destroyed or disabled midway also ends the wait.
            while (animator.Exists() && animator.IsActiveAndEnabled && IsStillOpening(animator))
            {
                elapsed += Time.UnscaledDeltaTime;
                // A timeout only logs and leaves the loop; the steps below still make the view
                // closable.
                if (elapsed >= AnimatorWaitTimeout)
                {
                    Debug.LogWarning(nameof(ChestRewardViewController) + " timed out waiting for chest animation.");
                    break;
                }

                yield return null;
            }
        }

        _chestWait = null;
        SetCanClose(true);
        // Counted from the end of the wait, so a slow chest does not eat into the 3 seconds.
        _autoCloseRealtime = Time.RealtimeSinceStartupAsDouble + AutoCloseDelay;
    }

    /// <summary>
    /// A normalized time of 1 is one full pass of the state, so 0.5 is still opening; a transition
    /// counts as opening too.
    /// </summary>
    private static bool IsStillOpening(Animator animator) =>
        animator.IsInTransition(0) || animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f;

    private static void Refresh(ChestRewardView view, ChestRewardDisplayData data)
    {
        var equipment = data.Kind == ChestRewardDisplayKind.Equipment;
        SetActive(view.EquipmentNode, equipment);
        SetActive(view.CenterCanvasGroup.Exists() ? view.CenterCanvasGroup.GameObject : null, equipment);
        SetActive(view.AttributeNode.Exists() ? view.AttributeNode.GameObject : null, !equipment);
        if (view.LightBg.Exists())
        {
            view.LightBg.Color = ChestRewardDisplayPolicy.GetLightBackgroundColor(data.Kind, data.Weapon?.Rarity ?? 0);
        }

        if (equipment)
        {
            ShowEquipment(view, data);
        }
        else
        {
            ShowAttribute(view, data);
        }
    }

    private static void ShowEquipment(ChestRewardView view, ChestRewardDisplayData data)
    {
        // Cannot be null here, because Show admits Equipment data only when IsValid has found a
        // weapon.
        var weapon = data.Weapon!;
        var info = data.WeaponLevelUpInfo;
        SetSprite(view.QualityBg, ResourcesHelper.GetWeaponQualityBgPath(weapon.Rarity));
        SetSprite(view.WeaponIcon, ResourcesHelper.GetWeaponIconPath(weapon.Id));
        SetSprite(view.WeaponQualityTypeIcon, ResourcesHelper.GetWeaponQualityTypeIconPath(weapon.WeaponType, weapon.Rarity));
        SetSprite(view.DamageType, ResourcesHelper.GetWeaponDamageTypeIconPath(weapon.AttackType));
        SetText(view.PrevLevel, info.PreviousLevel.ToString(CultureInfo.InvariantCulture));
        SetText(view.CurrentLevel, info.CurrentLevel.ToString(CultureInfo.InvariantCulture));
        SetText(view.CurrentLevelDamage,
            HugeNumberDisplayFormatter.ToDisplayString(weapon.GetAttackPower(info.CurrentLevel), true));
        // After a rise from 4 to 5, the line above shows the power at level 5 and this one the
        // power at level 6.
        SetText(view.NextLevelDamage,
            HugeNumberDisplayFormatter.ToDisplayString(weapon.GetAttackPower(info.CurrentLevel + 1), true));
        SetText(view.RewardName, EquipmentLocalizationHelper.GetWeaponName(weapon.NameKey));
    }

    private static void ShowAttribute(ChestRewardView view, ChestRewardDisplayData data)
    {
        var reward = data.AttributeReward;
        if (ResourcesHelper.TryGetHeroAttributeType(reward.Type, out var attribute))
        {
            SetSprite(view.AttributeNode, ResourcesHelper.GetHeroAttributeIconPath(attribute));
            SetText(view.AttributeValue, HugeNumberDisplayFormatter.ToDisplayString(reward.Value, true));
            SetText(view.RewardName, EquipmentLocalizationHelper.GetHeroAttributeName(attribute));
            return;
        }

        // An attribute type with no mapping is logged and its fields are blanked, so no leftover
        // template content shows.
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0} cannot display attribute reward type:{1}.",
            nameof(ChestRewardViewController), reward.Type));
        SetSprite(view.AttributeNode, string.Empty);
        SetText(view.AttributeValue, string.Empty);
        SetText(view.RewardName, string.Empty);
    }

    private void StopChestWait()
    {
        if (_chestWait is not null)
        {
            StopCoroutine(_chestWait);
            _chestWait = null;
        }
    }

    private void KillContentAnimation()
    {
        if (_contentAnimation is { IsActive: true })
        {
            _contentAnimation.Kill();
        }

        _contentAnimation = null;
    }

    /// <summary>
    /// Takes object so that layout views and canvas groups can share it; null and destroyed targets
    /// are ignored.
    /// </summary>
    private static void KillTweens(object? target)
    {
        if (target is EngineObject o && o.Exists())
        {
            Tweens.Kill(o);
        }
    }

    private static void SetSprite(Image? image, string path)
    {
        if (image.Exists())
        {
            // An empty path clears the sprite without attempting a load.
            image.Sprite = string.IsNullOrEmpty(path) ? null : ResourcesHelper.Load<Sprite>(path);
        }
    }

    private static void SetText(BetterTextMeshPro? text, string? value)
    {
        if (text.Exists())
        {
            text.Text = value ?? string.Empty;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        // Skips missing objects, and those already in the wanted state.
        if (go.Exists() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }
}
