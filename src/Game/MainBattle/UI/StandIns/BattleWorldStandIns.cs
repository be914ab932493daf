using Engine;
using MainBattle._3d.Entity.Nest;

// What the HUD reads of the battle world until the battle scene's entities arrive: the same names and members,
// nothing more. The file goes when they do.
namespace MainBattle._3d.Entity.World
{
    /// <summary>The hero's respawn point; the HUD reads only its position.</summary>
    public sealed class HeroRespawnPointEntityController : ScriptBehaviour;

    /// <summary>A gate between islands: open or closed.</summary>
    public sealed class IslandGateEntityController : ScriptBehaviour
    {
        private bool _isOpen;

        public event Action<IslandGateEntityController>? OpenStateChanged;

        public bool IsOpen => _isOpen;

        public void SetOpen(bool open)
        {
            if (_isOpen == open)
            {
                return;
            }

            _isOpen = open;
            OpenStateChanged?.Invoke(this);
        }
    }

    /// <summary>The battle scene's root: the mini-map's corners, its nests, gates and respawn point.</summary>
    public sealed class MainBattleSceneEntityController : ScriptBehaviour
    {
        [SerializeField] private HeroRespawnPointEntityController? heroRespawnPoint;
        [SerializeField] private Transform? miniMapRangePointA;
        [SerializeField] private Transform? miniMapRangePointB;
        [SerializeField] private List<MonsterNestEntityController>? monsterNests = [];
        [SerializeField] private List<IslandGateEntityController>? islandGates = [];

        public HeroRespawnPointEntityController? HeroRespawnPoint => heroRespawnPoint.Exists() ? heroRespawnPoint : null;

        public Transform? MiniMapRangePointA => miniMapRangePointA.Exists() ? miniMapRangePointA : null;

        public Transform? MiniMapRangePointB => miniMapRangePointB.Exists() ? miniMapRangePointB : null;

        public IReadOnlyList<MonsterNestEntityController> MonsterNests => monsterNests ??= [];

        public IReadOnlyList<IslandGateEntityController> IslandGates => islandGates ??= [];

        public void Configure(HeroRespawnPointEntityController? respawnPoint, Transform? miniMapA, Transform? miniMapB,
            IEnumerable<MonsterNestEntityController> nests, IEnumerable<IslandGateEntityController> gates)
        {
            heroRespawnPoint = respawnPoint;
            miniMapRangePointA = miniMapA;
            miniMapRangePointB = miniMapB;
            monsterNests = [.. nests];
            islandGates = [.. gates];
        }
    }
}
