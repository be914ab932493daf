/*
 * Builds the animation that monster templates share: clips made from curves, one controller for
 * walkers and one for resource points, and an event track for each. Every controller and track is
 * created on first use and kept in a static field, so all templates receive the same instance. A
 * track takes its clips from the matching controller, which creates that controller if it does not
 * exist yet. Curves find their targets by path from the animated root, so MonsterTemplate has to
 * create objects under exactly these names.
 */
using Common.Anim;
using Engine.Animation;

namespace Art.Units;

/// <summary>
/// The clips every monster rig shares ("Rig/Visual" and its arms), their state machine and their event track. The
/// attack winds up for 0.36 s before its snap, so the hit ("Attack" marker) lands on the snap frame.
/// </summary>
internal static class MonsterClips
{
    /// <summary>
    /// These paths must match the object names MonsterTemplate gives to Rig, Visual and the arm
    /// pivots; after a rename on one side only, the curves would have no target.
    /// </summary>
    public const string Visual = "Rig/Visual";
    public const string ArmL = "Rig/Visual/ArmL";
    public const string ArmR = "Rig/Visual/ArmR";
    /// <summary>
    /// A direct child of the root, outside Rig, so neither the rig's scale nor the death squash
    /// reaches it.
    /// </summary>
    public const string DeathPuff = "DeathPuff";

    public const float AttackLength = 0.9f;
    /// <summary>
    /// Seconds from the start of the attack. The curves and the "Attack" marker both use it, so
    /// moving it moves the pose and the hit together; it must stay between the 0.36 s windup and
    /// the last arm key at 0.7 s.
    /// </summary>
    public const float AttackSnapTime = 0.5f;
    public const float DieLength = 0.8f;

    /// <summary>
    /// Shared by every template, so a change made to one of these objects at run time shows on all
    /// monsters that use it.
    /// </summary>
    private static AnimatorController? s_walker;
    private static AnimatorController? s_tree;
    private static AnimEventTrack? s_walkerTrack;
    private static AnimEventTrack? s_treeTrack;

    /// <summary>Idle, Run, Attack1 and Die behind triggers of the same names.</summary>
    public static AnimatorController Walker => s_walker ??= BuildWalker();

    /// <summary>Trees stand still until felled.</summary>
    public static AnimatorController Tree => s_tree ??= BuildTree();

    public static AnimEventTrack WalkerTrack => s_walkerTrack ??= BuildWalkerTrack();

    public static AnimEventTrack TreeTrack => s_treeTrack ??= BuildTreeTrack();

    private static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle") { WrapMode = WrapMode.Loop };
        clip.SetCurve(Visual, AnimatedProperty.LocalPositionY, Wave(1.2f, 0f, 0.04f));
        // Height shrinks as width and depth grow, which reads as breathing at nearly constant
        // volume: 0.96 * 1.03 * 1.03 is about 1.02.
        clip.SetCurve(Visual, AnimatedProperty.LocalScaleY, Wave(1.2f, 1f, 0.96f));
        clip.SetCurve(Visual, AnimatedProperty.LocalScaleX, Wave(1.2f, 1f, 1.03f));
        clip.SetCurve(Visual, AnimatedProperty.LocalScaleZ, Wave(1.2f, 1f, 1.03f));
        // The arms use opposite signs so that they mirror each other.
        clip.SetCurve(ArmL, AnimatedProperty.LocalEulerZ, Wave(1.2f, 6f, 14f));
        clip.SetCurve(ArmR, AnimatedProperty.LocalEulerZ, Wave(1.2f, -6f, -14f));
        return clip;
    }

    private static AnimationClip Run()
    {
        const float cycle = 0.45f;
        var clip = new AnimationClip("Run") { WrapMode = WrapMode.Loop };
        // a hop per cycle with a forward lean; arms swing opposite
        clip.SetCurve(Visual, AnimatedProperty.LocalPositionY, Wave(cycle, 0f, 0.14f));
        // The lean is held for the whole cycle, with no swing back to upright between hops.
        clip.SetCurve(Visual, AnimatedProperty.LocalEulerX, AnimationCurve.Constant(0f, cycle, 12f));
        // In phase with the hop: squashed to 0.94 on the ground at 0 and 0.45 s, stretched to 1.06
        // at the top at 0.225 s.
        clip.SetCurve(Visual, AnimatedProperty.LocalScaleY, Wave(cycle, 0.94f, 1.06f));
        // First and last keys are equal, so the loop restarts without a jump.
        clip.SetCurve(ArmL, AnimatedProperty.LocalEulerX, Keys((0f, 35f), (cycle * 0.5f, -35f), (cycle, 35f)));
        clip.SetCurve(ArmR, AnimatedProperty.LocalEulerX, Keys((0f, -35f), (cycle * 0.5f, 35f), (cycle, -35f)));
        return clip;
    }

    private static AnimationClip Attack()
    {
        // From here to the snap is only 0.14 s, which gives the blow its speed. Every curve below
        // has a key at both times, so body and arms turn on the same frames.
        const float windup = 0.36f;
        var clip = new AnimationClip("Attack1") { WrapMode = WrapMode.Once };
        // lean back and raise the right arm, snap forward on the hit, recoil and settle
        clip.SetCurve(Visual, AnimatedProperty.LocalEulerX,
            Keys((0f, 0f), (windup, -20f), (AttackSnapTime, 24f), (0.68f, 8f), (AttackLength, 0f)));
        clip.SetCurve(Visual, AnimatedProperty.LocalPositionZ,
            Keys((0f, 0f), (windup, -0.08f), (AttackSnapTime, 0.3f), (AttackLength, 0f)));
        clip.SetCurve(Visual, AnimatedProperty.LocalScaleY,
            Keys((0f, 1f), (windup, 1.1f), (AttackSnapTime, 0.88f), (0.68f, 1.02f), (AttackLength, 1f)));
        // The striking arm covers 190 degrees between windup and snap, from -150 to 40.
        clip.SetCurve(ArmR, AnimatedProperty.LocalEulerX,
            Keys((0f, 0f), (windup, -150f), (AttackSnapTime, 40f), (0.7f, 20f), (AttackLength, 0f)));
        // The curves all end at the rest pose, so the return to Idle starts from a neutral body.
        clip.SetCurve(ArmL, AnimatedProperty.LocalEulerX,
            Keys((0f, 0f), (windup, 25f), (AttackSnapTime, -20f), (AttackLength, 0f)));
        return clip;
    }

    private static AnimationClip Die()
    {
        var clip = new AnimationClip("Die") { WrapMode = WrapMode.Once };
        // a startled pop, then a squash flat; the puff comes out as it lands
        clip.SetCurve(Visual, AnimatedProperty.LocalScaleY, Keys((0f, 1f), (0.15f, 1.2f), (0.55f, 0.25f), (DieLength, 0.2f)));
        // X and Z share the same keys to keep the squash round. The clip ends flattened, at 1.5
        // wide and 0.2 high, and does not return to 1.
        clip.SetCurve(Visual, AnimatedProperty.LocalScaleX, Keys((0f, 1f), (0.15f, 0.9f), (0.55f, 1.45f), (DieLength, 1.5f)));
        clip.SetCurve(Visual, AnimatedProperty.LocalScaleZ, Keys((0f, 1f), (0.15f, 0.9f), (0.55f, 1.45f), (DieLength, 1.5f)));
        clip.SetCurve(Visual, AnimatedProperty.LocalEulerX, Keys((0f, 0f), (0.15f, -12f), (DieLength, 0f)));
        // The template creates the puff inactive; this curve switches it on 0.1 s before the
        // squash reaches its 0.55 s key.
        clip.SetCurve(DeathPuff, AnimatedProperty.Active, Step(0.45f));
        return clip;
    }

    private static AnimationClip TreeRest()
    {
        // There are no curves to take a length from, so it is set by hand.
        var clip = new AnimationClip("Idle") { WrapMode = WrapMode.Loop, Length = 1f };
        return clip;
    }

    private static AnimationClip TreeDie()
    {
        var clip = new AnimationClip("Die") { WrapMode = WrapMode.Once };
        // the tree topples sideways and sinks
        clip.SetCurve(Visual, AnimatedProperty.LocalEulerZ, Keys((0f, 0f), (0.12f, -6f), (0.6f, 80f), (DieLength, 84f)));
        // The middle key holds the height at 0 until the trunk is down, so the sinking starts only
        // after the fall.
        clip.SetCurve(Visual, AnimatedProperty.LocalPositionY, Keys((0f, 0f), (0.6f, 0f), (DieLength, -0.3f)));
        clip.SetCurve(DeathPuff, AnimatedProperty.Active, Step(0.5f));
        return clip;
    }

    private static AnimatorController BuildWalker()
    {
        var controller = new AnimatorController("MonsterWalker");
        // Each trigger has the name of its state because AddTriggerTransition uses one string for
        // both.
        foreach (var trigger in (string[])["Idle", "Run", "Attack1", "Die"])
        {
            controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        }

        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", Idle());
        layer.AddState("Run", Run());
        // The attack plays once and goes back to Idle by itself; the other states are left only
        // through a trigger.
        layer.AddState("Attack1", Attack()).AddExitTransition("Idle", 1f, 0.1f);
        layer.AddState("Die", Die());
        layer.DefaultState = "Idle";
        AddTriggerTransition(layer, "Idle", 0.12f);
        AddTriggerTransition(layer, "Run", 0.1f);
        // Attack and death blend in faster than Idle and Run, so little of their opening movement
        // is lost.
        AddTriggerTransition(layer, "Attack1", 0.05f);
        AddTriggerTransition(layer, "Die", 0.05f);
        return controller;
    }

    private static AnimatorController BuildTree()
    {
        var controller = new AnimatorController("MonsterTree");
        // The same four parameters as the walker, so code that sets them by name finds them on
        // either controller.
        foreach (var trigger in (string[])["Idle", "Run", "Attack1", "Die"])
        {
            controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        }

        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", TreeRest());
        layer.AddState("Die", TreeDie());
        layer.DefaultState = "Idle";
        return controller;
    }

    private static AnimEventTrack BuildWalkerTrack()
    {
        var track = new AnimEventTrack { Name = "MonsterWalkerEvents" };
        // The clip has to be the controller's own instance, so it is looked up there and not built
        // again. First throws if no clip has that name.
        var attack = Walker.AnimationClips.First(c => c.Name == "Attack1");
        var die = Walker.AnimationClips.First(c => c.Name == "Die");
        // Marker times are fractions of the clip: 0.5 / 0.9 is about 0.556 for the hit, and 1 is
        // the end at 0.9 s.
        track.Add(new AnimEventTrackEntry("Attack1", attack,
            new AnimEventMarker("Attack", AttackSnapTime / AttackLength), new AnimEventMarker("AttackOver", 1f)));
        track.Add(new AnimEventTrackEntry("Die", die, new AnimEventMarker("Die", 1f)));
        return track;
    }

    private static AnimEventTrack BuildTreeTrack()
    {
        var track = new AnimEventTrack { Name = "MonsterTreeEvents" };
        var die = Tree.AnimationClips.First(c => c.Name == "Die");
        // The only event a resource point raises comes at the end of its fall, 0.8 s in.
        track.Add(new AnimEventTrackEntry("Die", die, new AnimEventMarker("Die", 1f)));
        return track;
    }

    /// <summary>
    /// Lets any state switch to the named one when the trigger of the same name is set, blending
    /// over the given seconds. The trigger parameter must have been added to the controller.
    /// </summary>
    private static void AddTriggerTransition(AnimatorControllerLayer layer, string state, float seconds)
    {
        var t = layer.AddAnyStateTransition(state);
        t.AddCondition(AnimatorConditionMode.If, 0f, state);
        t.Duration = seconds;
    }

    /// <summary>A smooth loop from <paramref name="a"/> to <paramref name="b"/> and back over one period.</summary>
    private static AnimationCurve Wave(float period, float a, float b) =>
        new(new Keyframe(0f, a, 0f, 0f), new Keyframe(period * 0.5f, b, 0f, 0f), new Keyframe(period, a, 0f, 0f));

    /// <summary>
    /// Turns time and value pairs into a curve with flat tangents, so movement eases in and out at
    /// each key and does not overshoot it. Pairs are given in rising time order.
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

    /// <summary>Off, then on from <paramref name="at"/> seconds.</summary>
    private static AnimationCurve Step(float at) =>
        new(new Keyframe(0f, 0f, float.PositiveInfinity, float.PositiveInfinity),
            new Keyframe(at, 1f, float.PositiveInfinity, float.PositiveInfinity));
}
