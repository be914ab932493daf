/*
 * Gives battle code one place to reach the scene's birth points, run-time roots, map corners,
 * nests, gates and boundaries. Awake claims the static instance and OnDestroy releases it; Current
 * searches the loaded scenes when nothing living is cached. The references come from the scene or
 * from the Configure methods, and the component lists can be refilled by searching either below
 * this object or through its whole scene. Gate updates pass through here to each gate, which
 * decides by its own rules whether it may open.
 */
using System.Numerics;
using Engine;
using MainBattle._3d.Entity.Nest;
using Zamo3D;

namespace MainBattle._3d.Entity.World;

/// <summary>
/// The battle scene's root: where the hero is first born and reborn, the parents of run-time units, the mini-map's
/// corners, and the scene's nests, gates and island boundaries. One per battle; later ones are ignored.
/// </summary>
public sealed class MainBattleSceneEntityController : TDEntity
{
    private static MainBattleSceneEntityController? _current;

    [SerializeField] private GameObject? previewScene;
    [SerializeField] private GameObject? heroFirstBornPoint;
    [SerializeField] private HeroRespawnPointEntityController? heroRespawnPoint;
    [SerializeField] private Transform? heroRuntimeRoot;
    [SerializeField] private Transform? monsterRuntimeRoot;
    [SerializeField] private Transform? miniMapRangePointA;
    [SerializeField] private Transform? miniMapRangePointB;
    [SerializeField] private List<MonsterNestEntityController>? monsterNests = [];
    [SerializeField] private List<IslandGateEntityController>? islandGates = [];
    [SerializeField] private List<IslandBoundaryTriggerEntityController>? islandBoundaryTriggers = [];

    /// <summary>The cached instance; when none, the first active one of the loaded scenes (else the first found).</summary>
    public static MainBattleSceneEntityController? Current
    {
        get
        {
            // Tests for a living object, not just for null, so a destroyed instance leads to a new
            // search. The search can find an instance before its Awake, which then sees itself in
            // the cache and gives no warning.
            if (!_current.Exists())
            {
                _current = SceneSingleton.Find<MainBattleSceneEntityController>();
            }

            return _current;
        }
    }

    public GameObject? PreviewScene
    {
        get => previewScene;
        set => previewScene = value;
    }

    /// <summary>
    /// Like the getters below, turns a destroyed reference into a plain null, so callers can rely
    /// on ?. and ??.
    /// </summary>
    public Transform? MainHeroFirstBornPoint => heroFirstBornPoint.Exists() ? heroFirstBornPoint.Transform : null;

    public HeroRespawnPointEntityController? HeroRespawnPoint => heroRespawnPoint.Exists() ? heroRespawnPoint : null;

    public Transform? MainHeroBirthPoint => HeroRespawnPoint?.Transform;

    /// <summary>
    /// Without a respawn point the hero's birth pose falls back to the world origin with no
    /// rotation.
    /// </summary>
    public Vector3 MainHeroBirthPosition => MainHeroBirthPoint?.Position ?? Vector3.Zero;

    public Quaternion MainHeroBirthRotation => MainHeroBirthPoint?.Rotation ?? Quaternion.Identity;

    public Transform? HeroRuntimeRoot => heroRuntimeRoot.Exists() ? heroRuntimeRoot : null;

    public Transform? MonsterRuntimeRoot => monsterRuntimeRoot.Exists() ? monsterRuntimeRoot : null;

    public Transform? MiniMapRangePointA => miniMapRangePointA.Exists() ? miniMapRangePointA : null;

    public Transform? MiniMapRangePointB => miniMapRangePointB.Exists() ? miniMapRangePointB : null;

    /// <summary>
    /// A missing list becomes an empty one; unlike the gates, nests are not searched for here.
    /// </summary>
    public IReadOnlyList<MonsterNestEntityController> MonsterNests => monsterNests ??= [];

    public IReadOnlyList<IslandGateEntityController> IslandGates
    {
        get
        {
            // An empty list counts as not yet configured, so a scene without gates is searched
            // again on each read.
            if (islandGates is not { Count: > 0 })
            {
                ConfigureIslandGates();
            }

            return islandGates!;
        }
    }

    public IReadOnlyList<IslandBoundaryTriggerEntityController> IslandBoundaryTriggers => islandBoundaryTriggers ??= [];

    /// <summary>Scene wiring, set where the scene is built.</summary>
    public void Configure(GameObject? firstBornPoint, HeroRespawnPointEntityController? respawnPoint,
        Transform? heroRoot, Transform? monsterRoot, Transform? miniMapA, Transform? miniMapB)
    {
        // All six references are replaced, also by null; the nest, gate and boundary lists stay as
        // they are.
        heroFirstBornPoint = firstBornPoint;
        heroRespawnPoint = respawnPoint;
        heroRuntimeRoot = heroRoot;
        monsterRuntimeRoot = monsterRoot;
        miniMapRangePointA = miniMapA;
        miniMapRangePointB = miniMapB;
    }

    /// <summary>Scene wiring of a scene built by hand: the respawn point, the map's corners, nests and gates.</summary>
    public void Configure(HeroRespawnPointEntityController? respawnPoint, Transform? miniMapA, Transform? miniMapB,
        IEnumerable<MonsterNestEntityController> nests, IEnumerable<IslandGateEntityController> gates)
    {
        heroRespawnPoint = respawnPoint;
        miniMapRangePointA = miniMapA;
        miniMapRangePointB = miniMapB;
        // The sequences are copied, so later changes to the caller's collections do not reach the
        // scene. The first born point and the run-time roots are not touched here.
        monsterNests = [.. nests];
        islandGates = [.. gates];
    }

    /// <summary>
    /// Both ids must match, as a point id is only looked up within its island; the first living
    /// match wins, and null means there is none.
    /// </summary>
    public MonsterNestEntityController? GetMonsterNest(int islandId, int islandPointId)
    {
        foreach (var nest in MonsterNests)
        {
            if (nest.Exists() && nest.IslandId == islandId && nest.IslandPointId == islandPointId)
            {
                return nest;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs both ways: gates whose conditions no longer hold are closed again.
    /// </summary>
    public void RefreshIslandGates(bool playAnimation)
    {
        foreach (var gate in IslandGates)
        {
            if (gate.Exists())
            {
                gate.RefreshOpenState(playAnimation);
            }
        }
    }

    public void OpenIslandGatesForUnlockedIsland(int islandId, bool playAnimation)
    {
        foreach (var gate in IslandGates)
        {
            // Only opens, never closes. When island 2 is unlocked, the gate between 1 and 2 opens
            // if 1 is unlocked too, while the one between 2 and 3 stays shut as long as 3 is
            // locked. A VIP gate inside island 2 is also tried, but still needs its VIP level.
            if (gate.Exists() && gate.ContainsIsland(islandId) && gate.CanOpen())
            {
                gate.Open(playAnimation, null);
            }
        }
    }

    /// <summary>The nests under this object, inactive ones included.</summary>
    public void ConfigureMonsterNests()
    {
        monsterNests ??= [];
        // The same list is refilled, so anyone holding MonsterNests sees the new content.
        monsterNests.Clear();
        monsterNests.AddRange(GameObject.GetComponentsInChildren<MonsterNestEntityController>(includeInactive: true));
    }

    public void ConfigureIslandGates() => ConfigureSceneComponents(islandGates ??= []);

    /// <summary>Where the scene is built and not yet loaded: gates and boundaries are taken from under this object.</summary>
    public void ConfigureFromChildren()
    {
        (islandGates ??= []).Clear();
        islandGates.AddRange(GameObject.GetComponentsInChildren<IslandGateEntityController>(includeInactive: true));
        (islandBoundaryTriggers ??= []).Clear();
        islandBoundaryTriggers.AddRange(
            GameObject.GetComponentsInChildren<IslandBoundaryTriggerEntityController>(includeInactive: true));
    }

    public void ConfigureIslandBoundaryTriggers() => ConfigureSceneComponents(islandBoundaryTriggers ??= []);

    protected override void Awake()
    {
        if (previewScene.Exists())
        {
            previewScene.SetActive(false);
        }

        // The first claim stands. A duplicate has already hidden its own preview above, but does
        // not replace the cached instance.
        if (_current.Exists() && _current != this)
        {
            Debug.LogWarning("Duplicate MainBattleSceneEntityController found, use the first active instance.", this);
            return;
        }

        _current = this;
    }

    protected override void OnDestroy()
    {
        // Only the cached instance clears the field, so destroying a duplicate leaves the real one
        // in place.
        if (_current == this)
        {
            _current = null;
        }
    }

    /// <summary>
    /// Refills the list in place with the components of this object's own scene, inactive ones
    /// included, wherever they sit in the hierarchy.
    /// </summary>
    private void ConfigureSceneComponents<T>(List<T> list) where T : Component
    {
        list.Clear();
        var scene = GameObject.Scene;
        foreach (var component in FindObjectsByType<T>(FindObjectsInactive.Include))
        {
            // The search covers the loaded scenes, so a gate from another scene loaded alongside
            // has to be left out.
            if (component.GameObject.Scene == scene)
            {
                list.Add(component);
            }
        }
    }
}
