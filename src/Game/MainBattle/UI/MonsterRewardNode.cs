/*
 * Animates one reward line through enter, hold and exit. Play fills in the text and icon, puts the
 * node at its start position fully transparent and starts the animation; Update then advances the
 * current stage each frame. The stages share _elapsed, which must go back to zero at every change
 * of stage. The exit stage ends the run through the base class's Finish.
 */
using System.Numerics;
using Common;
using Common.Business;
using Engine;
using Engine.UI;
using MainBattle.Business;
using ZamoUI;

namespace MainBattle.UI;

/// <summary>One reward the hero received: "+" and the amount with the attribute's icon, rising into its row and out.</summary>
public sealed class MonsterRewardNode : HudPopupNode
{
    public const float EnterDuration = 0.25f;
    public const float VisibleDuration = 1.0f;
    public const float ExitDuration = 0.25f;

    [SerializeField] private BetterTextMeshPro? rewardText;
    [SerializeField] private Image? icon;

    private Stage _stage;
    private float _elapsed;
    private Vector2 _target;
    private float _moveHeight;
    /// <summary>
    /// Limits the warnings to the first Play that finds something missing; later plays on the same
    /// node stay quiet.
    /// </summary>
    private bool _hasLoggedMissingReferences;

    private enum Stage
    {
        Enter,
        Hold,
        Exit,
    }

    public BetterTextMeshPro? RewardText
    {
        get => rewardText;
        set => rewardText = value;
    }

    public Image? Icon
    {
        get => icon;
        set => icon = value;
    }

    public void Play(in MainBattleReward reward, Vector2 target, float moveHeight, Action<HudPopupNode>? completed)
    {
        ResolveReferences();
        if (!_hasLoggedMissingReferences && (!rewardText.Exists() || !icon.Exists() || !ContentRoot.Exists()))
        {
            _hasLoggedMissingReferences = true;
            if (!rewardText.Exists())
            {
                Debug.LogWarning("MonsterRewardNode is missing its reward text child \"Reward\".", this);
            }

            if (!icon.Exists())
            {
                Debug.LogWarning("MonsterRewardNode is missing its image child \"Icon\".", this);
            }

            if (!ContentRoot.Exists())
            {
                Debug.LogWarning("MonsterRewardNode is missing its group-opacity component.", this);
            }
        }

        BeginPlay(completed);
        if (rewardText.Exists())
        {
            SetActive(rewardText.GameObject, true);
            rewardText.Text = "+" + HugeNumberDisplayFormatter.ToDisplayString(reward.Value, false);
        }

        if (icon.Exists())
        {
            SetActive(icon.GameObject, true);
            // A reward type without a hero attribute gives an empty path, which clears the sprite,
            // so the icon of an earlier play cannot remain.
            var path = ResourcesHelper.TryGetHeroAttributeType(reward.Type, out var attribute)
                ? ResourcesHelper.GetHeroAttributeIconPath(attribute)
                : string.Empty;
            icon.Sprite = path.Length > 0 ? ResourcesHelper.Load<Sprite>(path) : null;
        }

        _target = target;
        _moveHeight = moveHeight;
        _stage = Stage.Enter;
        _elapsed = 0f;
        // With target (0, -40) and height 40 the node starts at (0, -80), holds at (0, -40) and
        // leaves towards (0, 0).
        Place(target - new Vector2(0f, moveHeight), 0f);
        StartAnimation();
    }

    protected override void Awake() => ResolveReferences();

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        var rise = new Vector2(0f, _moveHeight);
        switch (_stage)
        {
            case Stage.Enter:
                // Step answers true on the frame after the time has run out; that frame sets the
                // exact end values and switches stage.
                if (Step(EnterDuration, _target - rise, _target, 0f, 1f))
                {
                    Place(_target, 1f);
                    _stage = Stage.Hold;
                    _elapsed = 0f;
                }

                break;
            case Stage.Hold:
                _elapsed += Time.DeltaTime;
                if (_elapsed >= VisibleDuration)
                {
                    _stage = Stage.Exit;
                    _elapsed = 0f;
                }

                break;
            case Stage.Exit:
                if (Step(ExitDuration, _target, _target + rise, 1f, 0f))
                {
                    Place(_target + rise, 0f);
                    Finish();
                }

                break;
        }
    }

    // one frame of a timed move and fade; true once the end values are due
    private bool Step(float duration, Vector2 from, Vector2 to, float fromOpacity, float toOpacity)
    {
        // Tested before the division below, so a duration of zero ends the stage at once.
        if (duration <= 0f || _elapsed >= duration)
        {
            return true;
        }

        _elapsed += Time.DeltaTime;
        // With 0.15 of 0.25 seconds elapsed t is 0.6, which gives opacity 0.6 on entering and 0.4
        // on leaving. The clamp stops a long frame from overshooting the end position.
        var t = Math.Clamp(_elapsed / duration, 0f, 1f);
        Place(Vector2.Lerp(from, to, t), fromOpacity + (toOpacity - fromOpacity) * t);
        return false;
    }

    private void Place(Vector2 position, float opacity)
    {
        if (Rect is { } rect)
        {
            rect.AnchoredPosition = position;
        }

        SetOpacity(opacity);
    }

    private void ResolveReferences()
    {
        // References already set are kept; a null one is looked up by its child name.
        rewardText ??= Child<BetterTextMeshPro>(Transform, "Reward");
        icon ??= Child<Image>(Transform, "Icon");
        ResolveContentRoot();
    }
}
