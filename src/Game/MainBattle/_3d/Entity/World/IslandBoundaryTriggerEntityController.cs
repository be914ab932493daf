using System.Numerics;
using Engine;
using Engine.Physics;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;

namespace MainBattle._3d.Entity.World;

/// <summary>
/// A trigger across the border of two islands: once the hero's centre is past the band around the border plane,
/// the current island becomes the one on its side (<see cref="IslandB"/> along the trigger's right axis).
/// </summary>
public sealed class IslandBoundaryTriggerEntityController : ScriptBehaviour
{
    [SerializeField] private MainBattleManager.IslandKey islandA = MainBattleManager.IslandKey.Island1;
    [SerializeField] private MainBattleManager.IslandKey islandB = MainBattleManager.IslandKey.Island2;
    [SerializeField] private float switchThreshold = 0.5f;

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

    public float SwitchThreshold
    {
        get => switchThreshold;
        set => switchThreshold = MathF.Max(0f, value);
    }

    /// <summary>The island on the position's side of the band, 0 inside it or when the two islands are not two.</summary>
    public int GetIslandIdForPosition(Vector3 worldPosition)
    {
        if (IslandAId == 0 || IslandBId == 0 || IslandAId == IslandBId)
        {
            return 0;
        }

        var d = Vector3.Dot(worldPosition - Transform.Position, Transform.Right);
        return d > switchThreshold ? IslandBId : d < -switchThreshold ? IslandAId : 0;
    }

    protected override void OnTriggerEnter(Collider other) => OnHeroContact(other);

    protected override void OnTriggerStay(Collider other) => OnHeroContact(other);

    private void OnHeroContact(Collider other)
    {
        var hero = other.GameObject.GetComponentInParent<MainBattleHeroEntityController>();
        if (!hero.Exists())
        {
            return;
        }

        var island = GetIslandIdForPosition(hero.Position);
        if (island > 0)
        {
            MainBattleManager.Instance.TryChangeCurrentIsland(island, 0);
        }
    }
}
