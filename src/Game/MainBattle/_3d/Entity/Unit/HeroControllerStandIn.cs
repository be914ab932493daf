/*
 * Adds members to the hero controller through an extension block and keeps the last attacked time
 * in a side table, since extensions cannot add fields. Health changes go to the unit model first
 * and then refresh the recovery registration, so that it is judged on the new health. The input,
 * targeting and weapon members have no effect and return null or false where they return
 * something.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using MainBattle._3d.Particle;
using MainBattle.Model;
using ZamoUtils;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// What the battle asks of the hero until the hero's own controller brings it; members of the controller with the
/// same names take precedence, so this file simply goes when they arrive.
/// </summary>
public static class HeroControllerStandIn
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its hero alive. The box is there because the
    /// table takes reference types as values.
    /// </summary>
    private static readonly ConditionalWeakTable<MainBattleHeroEntityController, StrongBox<float>> AttackedTimes = new();

    extension(MainBattleHeroEntityController hero)
    {
        public float LastAttackedTime
        {
            // A hero not yet attacked reads as negative infinity, so the time since the last
            // attack exceeds any finite wait.
            get => AttackedTimes.TryGetValue(hero, out var box) ? box.Value : float.NegativeInfinity;
            set => AttackedTimes.GetOrCreateValue(hero).Value = value;
        }

        public void MarkAttacked() => hero.LastAttackedTime = Time.GameTime;

        public bool RecoverByMaxHpRate(float maxHpRate)
        {
            // Checked in this order, so RecoverHp runs just with a positive rate and a model. A
            // rate of 0.25 with 400 maximum health asks for 100; false from the model skips the
            // refresh.
            if (maxHpRate <= 0f || hero.UnitModel is not { } model || !model.RecoverHp(model.MaxHp * maxHpRate))
            {
                return false;
            }

            hero.RefreshHpRecoveryRegistration();
            return true;
        }

        public void SetCurrentHp(HugeNumber currentHp)
        {
            hero.UnitModel?.SetCurrentHp(currentHp);
            hero.RefreshHpRecoveryRegistration();
        }

        public void SetHeroRespawnRecoveryActive(bool active) => hero.UnitEntity?.SetHeroRespawnRecoveryActive(active);

        public void SuppressTargetingUntilControlMove()
        {
        }

        public void SetMoveInput(Vector2 input)
        {
        }

        public void StopControlMove()
        {
        }

        public MainBattleWeaponParticleController? GetWeaponParticleController(MainBattleAttackContext attackContext) =>
            null;

        public bool TryEquipTentacleWeapon(int tentacleIndex, int weaponId) => false;
    }
}
