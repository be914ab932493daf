using System.Numerics;
using Engine;
using MainBattle.Model;

namespace MainBattle._3d.Entity.Unit
{
    /// <summary>Stand-in for the battle unit base until the battle units land: the few members the hero uses.</summary>
    public class MainBattleUnitEntityController : ScriptBehaviour
    {
        public IMainBattleTD? BattleTDInterface { get; set; }

        public MainBattleUnitModel? UnitModel { get; protected set; }

        public virtual bool CanBeAttacked => UnitModel is { IsDead: false };

        public Vector3 BeHitWorldPosition => Transform.Position;

        public virtual void Init(MainBattleUnitModel? unitModel) => UnitModel = unitModel;
    }
}

namespace MainBattle._3d.Particle
{
    /// <summary>Stand-in until the battle particles land.</summary>
    public sealed class MainBattleWeaponParticleController : ScriptBehaviour
    {
        public void PlayRelease(MainBattleAttackType attackType)
        {
        }

        public void CancelPendingRelease()
        {
        }
    }
}
