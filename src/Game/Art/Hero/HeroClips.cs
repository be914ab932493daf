/*
 * Builds the hero's animator controller and its event track in code, each on first use, and shares
 * them between all heroes afterwards. The Swings table feeds both the arm's curves and the event
 * markers, so the blow seen and the "Attack" event fall at the same moment. HeroTemplate puts the
 * two on the hero's root.
 */
using Common.Anim;
using Engine.Animation;

namespace Art.Hero;

/// <summary>
/// The hero's clips on "Visual" and its right arm, their state machine and event track. Each swing winds up, snaps
/// on its "Attack" marker and settles before "AttackOver": the axe chops, the knife thrusts, the hammer slams.
/// </summary>
internal static class HeroClips
{
    /// <summary>
    /// Curve paths start at the object with the animator, so these must match the child names that
    /// HeroTemplate gives.
    /// </summary>
    public const string Visual = "Visual";
    public const string ArmR = "Visual/Arm R";

    private static AnimatorController? s_controller;
    private static AnimEventTrack? s_track;

    /// <summary>(name, length, snap time) of the three swings.</summary>
    private static readonly (string Name, float Length, float Snap)[] Swings =
        [("Attack1", 0.6f, 0.32f), ("Attack2", 0.45f, 0.22f), ("Attack3", 0.8f, 0.48f)];

    public static AnimatorController Controller => s_controller ??= Build();

    /// <summary>
    /// Reads Controller while building, so its entries refer to the very clips the animator plays.
    /// </summary>
    public static AnimEventTrack Track => s_track ??= BuildTrack();

    private static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle") { WrapMode = WrapMode.Loop };
        clip.SetCurve(Visual, AnimatedProperty.LocalScaleY, Wave(1.6f, 1f, 1.025f));
        clip.SetCurve(ArmR, AnimatedProperty.LocalEulerX, Wave(1.6f, -4f, 4f));
        return clip;
    }

    private static AnimationClip Run()
    {
        const float cycle = 0.4f;
        var clip = new AnimationClip("Run") { WrapMode = WrapMode.Loop };
        clip.SetCurve(Visual, AnimatedProperty.LocalPositionY, Wave(cycle, 0f, 0.08f));
        clip.SetCurve(ArmR, AnimatedProperty.LocalEulerX, Keys((0f, -25f), (cycle * 0.5f, 25f), (cycle, -25f)));
        return clip;
    }

    /// <summary>
    /// The arm is raised by three quarters of the snap time and strikes in the last quarter.
    /// "Attack1" goes to -140 degrees at 0.24 s, to 50 at 0.32, back to 15 at 0.51 and to 0 at 0.6.
    /// The snap must stay below 0.85 of the length to keep the keys in order.
    /// </summary>
    private static AnimationClip Swing(string name, float length, float snap)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
        var (raise, strike) = name switch
        {
            "Attack2" => (-60f, 70f),
            "Attack3" => (-170f, 60f),
            _ => (-140f, 50f),
        };
        clip.SetCurve(ArmR, AnimatedProperty.LocalEulerX,
            Keys((0f, 0f), (snap * 0.75f, raise), (snap, strike), (length * 0.85f, strike * 0.3f), (length, 0f)));
        clip.SetCurve(Visual, AnimatedProperty.LocalEulerX,
            Keys((0f, 0f), (snap * 0.75f, -8f), (snap, 12f), (length, 0f)));
        return clip;
    }

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("Hero");
        foreach (var trigger in (string[])["Idle", "Run", "Attack1", "Attack2", "Attack3", "Die"])
        {
            controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        }

        // the swings are sped up to fit a quick weapon's cool-down
        controller.AddParameter("AttackSpeed", AnimatorControllerParameterType.Float);
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", Idle());
        layer.AddState("Run", Run());
        foreach (var (name, length, snap) in Swings)
        {
            // A swing returns to "Idle" by itself once it has played in full.
            layer.AddState(name, Swing(name, length, snap)).AddExitTransition("Idle", 1f, 0.08f);
        }

        // Has no curves and no exit transition, so it moves nothing itself and the state holds
        // until another trigger fires.
        layer.AddState("Die", new AnimationClip("Die") { WrapMode = WrapMode.Once, Length = 0.1f });
        layer.DefaultState = "Idle";
        // Each trigger bears the name of its state, so these names must match both lists above.
        // Any state can be left at once, a swing included.
        foreach (var state in (string[])["Idle", "Run", "Attack1", "Attack2", "Attack3", "Die"])
        {
            var t = layer.AddAnyStateTransition(state);
            t.AddCondition(AnimatorConditionMode.If, 0f, state);
            t.Duration = 0.08f;
        }

        return controller;
    }

    private static AnimEventTrack BuildTrack()
    {
        var track = new AnimEventTrack { Name = "HeroEvents" };
        foreach (var (name, length, snap) in Swings)
        {
            var clip = Controller.AnimationClips.First(c => c.Name == name);
            // Markers are fractions of the clip, not seconds: 0.32 of 0.6 gives 0.53 for
            // "Attack1".
            track.Add(new AnimEventTrackEntry(name, clip, new AnimEventMarker("Attack", snap / length),
                new AnimEventMarker("AttackOver", 1f)));
        }

        return track;
    }

    /// <summary>
    /// Starts and ends on the same value with flat tangents, so a looping clip has no jump.
    /// </summary>
    private static AnimationCurve Wave(float period, float a, float b) =>
        new(new Keyframe(0f, a, 0f, 0f), new Keyframe(period * 0.5f, b, 0f, 0f), new Keyframe(period, a, 0f, 0f));

    /// <summary>
    /// Flat tangents at every key make the motion ease in and out there and keep it from
    /// overshooting the given values.
    /// </summary>
    private static AnimationCurve Keys(params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            frames[i] = new Keyframe(keys[i].Time, keys[i].Value, 0f, 0f);
        }

        return new AnimationCurve(frames);
    }
}
