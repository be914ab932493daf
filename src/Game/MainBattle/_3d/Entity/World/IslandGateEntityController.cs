/*
 * Keeps one gate's open flag, its navigation obstacle and its opening clip in step.
 * RefreshOpenState asks CanOpen and then either opens or closes the gate, while Open can also be
 * called directly and does not check the rules itself. An animated opening starts a coroutine that
 * polls the animator, and the caller's callback is held in a field until that wait ends. The open
 * flag flips when the opening starts, not when the clip ends, so IsOpen and
 * IsWaitingForOpenAnimation can both be true.
 */
using System.Collections;
using Common.Anim;
using Common.Business;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using MainBattle.Business;

namespace MainBattle._3d.Entity.World;

/// <summary>
/// A gate between two islands, or inside one island's VIP area when both sides name the same island. Closed it
/// blocks the navigation; open it does not, and it may play its opening first. A gate never closes with a clip.
/// </summary>
public sealed class IslandGateEntityController : ScriptBehaviour
{
    public const string DefaultOpenAnimName = "Open";
    /// <summary>
    /// Seconds of unscaled time, so the limit also runs out while the game's time scale is zero.
    /// </summary>
    public const float AnimatorWaitTimeout = 10f;

    [SerializeField] private MainBattleManager.IslandKey islandA = MainBattleManager.IslandKey.Island1;
    [SerializeField] private MainBattleManager.IslandKey islandB = MainBattleManager.IslandKey.Island2;
    [SerializeField] private NavMeshObstacle? navMeshObstacle;
    [SerializeField] private AnimDirector? animDirector;
    [SerializeField] private Animator? animator;
    [SerializeField] private string openAnimName = DefaultOpenAnimName;

    private bool _isOpen;
    /// <summary>
    /// Set only while an animated opening is being waited for; whoever ends the wait must set it
    /// back to null, since IsWaitingForOpenAnimation reads it.
    /// </summary>
    private Coroutine? _openRoutine;
    private Action? _openAnimationCompleted;

    public event Action<IslandGateEntityController>? OpenStateChanged;

    public MainBattleManager.IslandKey IslandA
    {
        get => islandA;
        set => islandA = value;
    }

    public MainBattleManager.IslandKey IslandB
    {
        get => islandB;
        set => islandB = value;
    }

    public int IslandAId => (int)islandA;

    public int IslandBId => (int)islandB;

    public bool IsVipAreaGate => islandA == islandB;

    public bool IsOpen => _isOpen;

    public bool IsWaitingForOpenAnimation => _openRoutine is not null;

    public string OpenAnimName
    {
        get => openAnimName;
        // An empty name means no clip, and an opening then completes at once. ConfigureReferences
        // puts the default name back, so an empty name set before Awake does not last.
        set => openAnimName = value ?? string.Empty;
    }

    public NavMeshObstacle? NavMeshObstacle => navMeshObstacle;

    /// <summary>Fills what the scene left out: the obstacle from this object, director and animator from below.</summary>
    public void ConfigureReferences()
    {
        // Only null fields are filled, so references assigned in the scene win over the search.
        navMeshObstacle ??= GameObject.GetComponent<NavMeshObstacle>();
        animDirector ??= GameObject.GetComponentInChildren<AnimDirector>(includeInactive: true);
        animator ??= GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (string.IsNullOrEmpty(openAnimName))
        {
            openAnimName = DefaultOpenAnimName;
        }
    }

    public bool ContainsIsland(int islandId) => islandId > 0 && (islandId == IslandAId || islandId == IslandBId);

    /// <summary>
    /// For a gate between islands 1 and 2, 1 gives 2, 2 gives 1 and 3 gives 0. A VIP gate gives
    /// back the same island.
    /// </summary>
    public int GetOtherIslandId(int islandId) =>
        islandId == IslandAId ? IslandBId : islandId == IslandBId ? IslandAId : 0;

    public bool CanOpen()
    {
        if (IslandAId <= 0 || IslandBId <= 0)
        {
            return false;
        }

        var rules = MainBattleManager.Instance;
        if (IsVipAreaGate)
        {
            var island = rules.GetIslandModel(IslandAId);
            // A negative unlock level keeps the gate shut at any VIP level. With an unlock level
            // of 3, VIP 2 is refused and VIP 3 passes.
            return island is not null && island.VipAreaUnlockLv >= 0 &&
                   PlayerManager.Instance.VipLevel >= island.VipAreaUnlockLv;
        }

        return rules.IsIslandUnlocked(IslandAId) && rules.IsIslandUnlocked(IslandBId);
    }

    /// <summary>
    /// Can be repeated: a gate that is already in the right state raises no event, though its
    /// obstacle is set again.
    /// </summary>
    public void RefreshOpenState(bool playAnimation)
    {
        if (CanOpen())
        {
            Open(playAnimation, null);
        }
        else
        {
            SetClosedState();
        }
    }

    public void Open(bool playAnimation, Action? onAnimationCompleted)
    {
        if (_isOpen)
        {
            // An already open gate raises no event and starts no clip. With playAnimation set, the
            // callback runs at once even if an earlier opening is still playing; without it, that
            // opening is cut short to its end pose.
            SetObstacleEnabled(false);
            if (!playAnimation)
            {
                CancelOpenWait();
                ApplyOpenAnimationEndState();
            }

            onAnimationCompleted?.Invoke();
            return;
        }

        // State and obstacle change before the event, so listeners already see an open, passable
        // gate.
        _isOpen = true;
        SetObstacleEnabled(false);
        OpenStateChanged?.Invoke(this);
        if (playAnimation)
        {
            PlayOpenAnimation(onAnimationCompleted);
            return;
        }

        ApplyOpenAnimationEndState();
        onAnimationCompleted?.Invoke();
    }

    protected override void Awake() => ConfigureReferences();

    protected override void OnDestroy()
    {
        if (_openRoutine is not null)
        {
            StopCoroutine(_openRoutine);
            // A wait cut off by destruction still calls its callback, so the caller is not left
            // waiting; CancelOpenWait drops it instead.
            FinishOpenWait();
        }
    }

    private void SetClosedState()
    {
        var wasOpen = _isOpen;
        _isOpen = false;
        // Set even when the gate was not open: the flag starts false, so the first refresh of a
        // locked gate must still switch the obstacle on. The event is raised only on a real
        // change.
        SetObstacleEnabled(true);
        if (wasOpen)
        {
            OpenStateChanged?.Invoke(this);
        }
    }

    private void SetObstacleEnabled(bool enabled)
    {
        if (navMeshObstacle.Exists())
        {
            navMeshObstacle.Enabled = enabled;
        }
    }

    private void PlayOpenAnimation(Action? onCompleted)
    {
        if (string.IsNullOrEmpty(openAnimName))
        {
            onCompleted?.Invoke();
            return;
        }

        // A wait left from an earlier opening must go first, or its end would take the new
        // callback.
        CancelOpenWait();
        if (animDirector.Exists())
        {
            animDirector.Play(openAnimName, 1f, 0);
        }
        else if (animator.Exists())
        {
            // ApplyOpenAnimationEndState leaves the speed at 0, so it has to be restored for the
            // clip to move.
            animator.Speed = 1f;
            animator.Play(openAnimName, 0, 0f);
        }

        // The wait reads its progress from the animator and runs as a coroutine on this component,
        // so both must be active. Otherwise the opening counts as completed at once.
        if (animator.Exists() && animator.HasController && animator.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            _openAnimationCompleted = onCompleted;
            _openRoutine = StartCoroutine(WaitForOpenAnimation());
            return;
        }

        onCompleted?.Invoke();
    }

    private IEnumerator WaitForOpenAnimation()
    {
        yield return null;
        var elapsed = 0f;
        // Normalized time 1 is the end of the clip: at 0.4 the wait goes on, at 1 it ends. A lost
        // or disabled animator ends it too, and each way out of the loop leads to the callback.
        while (animator.Exists() && animator.IsActiveAndEnabled &&
               (animator.IsInTransition(0) || animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f))
        {
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= AnimatorWaitTimeout)
            {
                Debug.LogWarning("IslandGateEntityController timed out waiting for '" + openAnimName + "' animation.",
                    this);
                break;
            }

            yield return null;
        }

        FinishOpenWait();
    }

    private void FinishOpenWait()
    {
        // Both fields are cleared before the call, so a callback that starts another opening does
        // not have its new wait wiped out.
        _openRoutine = null;
        var callback = _openAnimationCompleted;
        _openAnimationCompleted = null;
        callback?.Invoke();
    }

    // a cancelled wait drops its callback
    private void CancelOpenWait()
    {
        if (_openRoutine is not null)
        {
            StopCoroutine(_openRoutine);
            _openRoutine = null;
        }

        _openAnimationCompleted = null;
    }

    private void ApplyOpenAnimationEndState()
    {
        if (string.IsNullOrEmpty(openAnimName))
        {
            return;
        }

        if (animDirector.Exists())
        {
            animDirector.Rewind(openAnimName, 0f, 0, 1f);
            if (animator.Exists() && animator.IsActiveAndEnabled)
            {
                animator.Update(0f);
            }
        }
        else if (animator.Exists())
        {
            // Holds the clip at its last frame; the zero-length update applies that pose now
            // instead of at the next animation step.
            animator.Speed = 0f;
            animator.Play(openAnimName, 0, 1f);
            animator.Update(0f);
        }
    }
}
