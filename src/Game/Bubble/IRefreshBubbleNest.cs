using System.Numerics;
using Engine;
using MainBattle._3d.Entity.Nest;

namespace Bubble;

/// <summary>A monster nest that may show a refresh bubble; its transform is the followed target.</summary>
public interface IRefreshBubbleNest
{
    Transform Transform { get; }

    /// <summary>True when the nest's refresh monster is not a small one and none of its monsters is alive.</summary>
    bool ShouldShowRefreshBubble { get; }

    /// <summary>World units added to the nest's position to place its bubble.</summary>
    Vector3 RefreshBubbleOffset { get; }

    MonsterNestRefreshState GetRefreshState();
}
