namespace Engine;

/// <summary>Points in the frame where subsystems run their per-frame work.</summary>
public enum PlayerLoopPhase
{
    /// <summary>After each fixed step's FixedUpdate (physics triggers).</summary>
    AfterFixedStep,

    /// <summary>After Update hooks, delayed calls, routines and the main-thread queue (tweens).</summary>
    Update,

    /// <summary>Clip players and animators.</summary>
    Animation,

    /// <summary>Navigation agents.</summary>
    Navigation,

    /// <summary>After LateUpdate (particles, audio mixer).</summary>
    PostLateUpdate,

    /// <summary>Before the renderer draws (UI layout, followers).</summary>
    PreRender,

    /// <summary>After end-of-frame routines.</summary>
    EndOfFrame,

    /// <summary>After Start and before the Update hooks (UI pointer events).</summary>
    EarlyUpdate,
}
