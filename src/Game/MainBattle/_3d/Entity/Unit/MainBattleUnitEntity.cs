/*
 * Gives a unit's controller its scene parts: agent, obstacle, animation director, transforms,
 * renderers and effects. Parts assigned on the template win; the agent, obstacle and director are
 * otherwise looked up on the object at first use and cached, while the transforms fall back to the
 * unit's own. The remaining optional parts stay null, so their users check for that. A few methods
 * switch tentacles and the respawn effect on and off, and they can be repeated without restarting
 * what already runs.
 */
using System.Numerics;
using Common.Anim;
using Engine;
using Engine.Navigation;
using Engine.Particles;
using Engine.Rendering;
using Zamo3D;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// The parts of a unit's template its controller works with; set on the template, never by the controller. Unset
/// parts fall back to what the unit's own object has.
/// </summary>
public class MainBattleUnitEntity : TDEntity
{
    /// <summary>
    /// One list shared by all units without a mesh list, so code that reads BeHitMesh must not add
    /// to it.
    /// </summary>
    private static readonly List<Renderer> NoRenderers = [];

    [SerializeField] private NavMeshAgent? navMeshAgent;
    [SerializeField] private NavMeshObstacle? navMeshObstacle;
    [SerializeField] private AnimDirector? animator;
    [SerializeField] private Transform? visualRoot;
    [SerializeField] private Transform? beHitPos;
    [SerializeField] private List<Renderer>? beHitMesh;
    [SerializeField] private Vector3 hpBubbleOffset = new(0f, 2f, 0f);
    [SerializeField] private Transform? handleWeaponRoot;
    [SerializeField] private List<GameObject> tentacles = [];
    [SerializeField] private GameObject? devourTentacleMesh;
    [SerializeField] private ParticleSystem? heroRespawnRecovery;
    [SerializeField] private List<MainBattleHeroWeaponController> weaponControllersForTentacle = [];
    [SerializeField] private MainBattleHeroDevourTentacleController? devourTentacleController;

    private readonly List<MainBattleHeroWeaponController> _weaponControllers = [];

    /// <summary>
    /// Lookup results are kept apart from the template fields, so an assigned part still takes
    /// precedence later. A lookup that finds nothing leaves null here and is repeated at the next
    /// read.
    /// </summary>
    private NavMeshAgent? _foundAgent;
    private NavMeshObstacle? _foundObstacle;
    private AnimDirector? _foundAnimator;

    public NavMeshAgent? NavMeshAgent
    {
        // The ?? operators test the reference alone, so callers still check IsAlive before using
        // the agent.
        get => navMeshAgent ?? (_foundAgent ??= GetComponent<NavMeshAgent>());
        set => navMeshAgent = value;
    }

    public NavMeshObstacle? NavMeshObstacle
    {
        get => navMeshObstacle ?? (_foundObstacle ??= GetComponent<NavMeshObstacle>());
        set => navMeshObstacle = value;
    }

    /// <summary>The set director, else the first one on the object or its active children.</summary>
    public AnimDirector? Animator
    {
        get => animator ?? (_foundAnimator ??= GetComponentInChildren<AnimDirector>());
        set => animator = value;
    }

    public Transform VisualRoot
    {
        // Falls back to the unit's own transform, so callers need no null check; HasVisualRoot
        // tells whether a separate root was set.
        get => visualRoot ?? Transform;
        set => visualRoot = value;
    }

    public Transform BeHitPos
    {
        get => beHitPos ?? Transform;
        set => beHitPos = value;
    }

    /// <summary>
    /// Hands out the assigned list itself, not a copy; the hit flash reads it when a flash begins.
    /// </summary>
    public List<Renderer> BeHitMesh => beHitMesh ?? NoRenderers;

    public void SetBeHitMesh(List<Renderer>? renderers) => beHitMesh = renderers;

    public Vector3 HpBubbleOffset
    {
        get => hpBubbleOffset;
        set => hpBubbleOffset = value;
    }

    public Transform? HandleWeaponRoot
    {
        get => handleWeaponRoot;
        set => handleWeaponRoot = value;
    }

    public List<GameObject> Tentacles => tentacles;

    public bool HasVisualRoot => visualRoot is not null;

    /// <summary>Every tentacle weapon controller of the hero's template, worn or not.</summary>
    public List<MainBattleHeroWeaponController> WeaponControllersForTentacle => weaponControllersForTentacle;

    /// <summary>The worn tentacle weapons, in tentacle order.</summary>
    public List<MainBattleHeroWeaponController> WeaponControllers => _weaponControllers;

    public MainBattleHeroDevourTentacleController? DevourTentacleController
    {
        get => devourTentacleController;
        set => devourTentacleController = value;
    }

    public GameObject? DevourTentacleMesh
    {
        get => devourTentacleMesh;
        set => devourTentacleMesh = value;
    }

    public ParticleSystem? HeroRespawnRecovery
    {
        get => heroRespawnRecovery;
        set => heroRespawnRecovery = value;
    }

    /// <summary>Switches the tentacle at the 1-based index; out-of-range indices and empty slots are ignored.</summary>
    public void SetTentacleActive(int tentacleIndex, bool active)
    {
        // With three tentacles, index 3 reaches slot 2, while 0 and 4 return here. The pattern
        // also filters out a null slot.
        if (tentacleIndex < 1 || tentacleIndex > tentacles.Count || tentacles[tentacleIndex - 1] is not { } tentacle)
        {
            return;
        }

        tentacle.SetActive(active);
    }

    public void SetDevourTentacleMeshActive(bool active)
    {
        if (devourTentacleMesh is not null && devourTentacleMesh.ActiveSelf != active)
        {
            devourTentacleMesh.SetActive(active);
        }
    }

    /// <summary>Whether the respawn recovery effect is on and playing.</summary>
    public bool IsHeroRespawnRecoveryActive =>
        heroRespawnRecovery is { } effect && effect.GameObject.ActiveInHierarchy && effect.IsPlaying;

    /// <summary>
    /// Switching on starts the effect from an empty state unless it already runs; switching off
    /// also removes the particles still in the air.
    /// </summary>
    public void SetHeroRespawnRecoveryActive(bool active)
    {
        if (heroRespawnRecovery is not { } effect)
        {
            return;
        }

        var go = effect.GameObject;
        if (active)
        {
            // Read before SetActive, because activating the object may itself start the effect. A
            // freshly activated effect is thus restarted below even if it already reports playing.
            var wasActive = go.ActiveSelf;
            if (!wasActive)
            {
                go.SetActive(true);
            }

            // A repeated request leaves the running effect alone instead of jumping back to its
            // start.
            if (wasActive && effect.IsPlaying)
            {
                return;
            }

            effect.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            effect.Clear(true);
            effect.Play(true);
            return;
        }

        // Skipped only when the object is off and the effect is not playing; either one alone
        // still needs the cleanup below.
        if (!go.ActiveSelf && !effect.IsPlaying)
        {
            return;
        }

        // Stopped and cleared before the object goes off, so that no old particles remain for the
        // next activation.
        effect.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        effect.Clear(true);
        go.SetActive(false);
    }
}
