namespace MainBattle._3d.Particle;

/// <summary>A hit effect at the target's be-hit point, or at the target's own position and rotation.</summary>
public enum MainBattleHitParticlePositionType
{
    BeHitPos = 0,
    Bottom = 1,
}
