/*
 * Moves a refresh bubble between a pool and the nests it serves. Bind attaches it to a nest and
 * starts the follower, Update redraws it while the nest asks for it, and RecycleToPool drops the
 * nest and parks the object inactive. _nest, monsterNestInstanceId and the object's name change
 * together in those two methods. Drawing goes through RefreshNow, which passes the nest's state to
 * the view.
 */
using Bubble;
using Common.UI;
using Engine;
using Engine.Rendering;
using ZamoUI.UIManager;

namespace MainBattle.UI.View;

/// <summary>Binds a pooled refresh bubble to a nest, refreshes it each frame while the nest shows one, and parks it.</summary>
public sealed class MonsterRefreshBubbleController : UIViewController<MonsterRefreshBubble>
{
    public const string PooledName = "MainBattleScene://MonsterRefreshBubble/Pooled";

    public int monsterNestInstanceId = int.MinValue;

    private IRefreshBubbleNest? _nest;
    private WorldToUIFollower? _follower;

    public IRefreshBubbleNest? Nest => _nest;

    // a pooled bubble may never have been active, so its awake (which finds the view) has not run yet
    private MonsterRefreshBubble? BubbleView => View ?? GetComponent<MonsterRefreshBubble>();

    public bool IsBoundTo(IRefreshBubbleNest? nest) => nest is not null && ReferenceEquals(_nest, nest);

    public static bool IsAlive(IRefreshBubbleNest? nest) => nest switch
    {
        null => false,
        EngineObject engineObject => engineObject.Exists(),
        _ => true,
    };

    public void Bind(IRefreshBubbleNest? nest, Transform? parent, Camera? camera)
    {
        // A dead nest or missing parent leaves the bubble untouched, including any earlier
        // binding.
        if (!IsAlive(nest) || !parent.Exists())
        {
            return;
        }

        // Inactive and not tracking while it is moved and retargeted, so the bubble is not shown
        // half bound; both are switched on again once the new target is set.
        GameObject.SetActive(false);
        Transform.SetParent(parent, false);
        ResetLocal();
        _nest = nest;
        monsterNestInstanceId = nest!.Transform.GameObject.GetInstanceID();
        GameObject.Name = "MainBattleScene://MonsterRefreshBubble/" + monsterNestInstanceId;
        _follower = GetComponent<WorldToUIFollower>() ?? GameObject.AddComponent<WorldToUIFollower>();
        _follower.SetTrackingEnabled(false);
        _follower.Initialize(nest.Transform, camera, nest.RefreshBubbleOffset);
        // The caches describe the previous nest; if its numbers matched, RefreshNow below would
        // skip the text and nodes.
        BubbleView?.ResetCaches();
        GameObject.SetActive(true);
        _follower.SetTrackingEnabled(true);
        RefreshNow();
    }

    /// <summary>
    /// Undoes Bind and also works on a bubble that was never bound. Without a pool root the bubble
    /// is still unbound and inactive but keeps its parent.
    /// </summary>
    public void RecycleToPool(Transform? poolRoot)
    {
        (_follower ?? GetComponent<WorldToUIFollower>())?.ClearTarget();
        BubbleView?.ResetCaches();
        _nest = null;
        monsterNestInstanceId = int.MinValue;
        GameObject.Name = PooledName;
        GameObject.SetActive(false);
        if (poolRoot.Exists())
        {
            Transform.SetParent(poolRoot, false);
        }

        ResetLocal();
    }

    public void RefreshNow()
    {
        // Does nothing while unbound or once the nest is destroyed, so callers need no check of
        // their own.
        if (BubbleView is { } view && view.Exists() && IsAlive(_nest))
        {
            view.Refresh(_nest!.GetRefreshState());
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        RefreshNow();
        // Places the bubble at once when a follower exists; before the first Bind there is none.
        _follower?.RefreshNow();
    }

    protected override void Update()
    {
        if (IsAlive(_nest) && _nest!.ShouldShowRefreshBubble)
        {
            RefreshNow();
        }
    }

    private void ResetLocal()
    {
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
