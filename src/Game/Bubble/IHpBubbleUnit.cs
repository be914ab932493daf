using System.Numerics;
using Engine;
using MainBattle.Model;

namespace Bubble;

/// <summary>A battle unit an HP bubble hangs over; its transform is the followed target.</summary>
public interface IHpBubbleUnit
{
    Transform Transform { get; }

    MainBattleUnitModel? UnitModel { get; }

    /// <summary>World units added to the unit's position to place its bubble.</summary>
    Vector3 HpBubbleOffset { get; }
}
