namespace Engine.Particles;

/// <summary>Where particles live once emitted: moving with the emitter, or left behind in the world.</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}

/// <summary>What happens to the emitter's object once it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,

    /// <summary>Sends "OnParticleSystemStopped" to the object's components.</summary>
    Callback,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}

/// <summary>Volume particles start in. Cone, hemisphere and box emit along the local +Z axis.</summary>
public enum ParticleSystemShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
}
