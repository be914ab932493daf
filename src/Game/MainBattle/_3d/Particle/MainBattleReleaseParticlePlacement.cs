namespace MainBattle._3d.Particle;

/// <summary>A free-standing release effect at the node's world pose, or one attached to the node.</summary>
public enum MainBattleReleaseParticlePlacement
{
    WorldAtReleaseParticlePos = 0,
    ChildOfReleaseParticlePos = 1,
}
