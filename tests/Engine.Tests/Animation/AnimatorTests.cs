/*
 * Checks how Animator turns a controller's layers, states, transitions and parameters into poses
 * on the rig. UnitAnimator, TwoPoses and Layered build controllers for several tests; the others
 * build their own. A test then sets parameters or calls Play or CrossFade, and advances either
 * with Step, which goes through the host's frames and the time scale, or with Update, which hands
 * over a time step directly. Results are read from the state info and from the transforms. The
 * clips drive few axes on purpose, so one coordinate shows which state is posing the rig.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : AnimationWorld
{
    /// <summary>
    /// Idle (loop) and Run (loop) on the body; Attack1 (1 s, once) lifts the arm at the "AttackSpeed" rate. Any state
    /// goes to Attack1 on its trigger; Attack1 returns to Idle at its end; Idle and Run follow the "Run" bool.
    /// </summary>
    private Animator UnitAnimator()
    {
        var controller = new AnimatorController("unit");
        controller.AddParameter("Attack1", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
        // Attack1 multiplies its rate by this parameter. With 0 the state would stand still and
        // not reach the end that takes it back to Idle, so the default is 1.
        controller.AddParameter("AttackSpeed", AnimatorControllerParameterType.Float).DefaultFloat = 1f;
        var layer = controller.AddLayer("Base Layer");
        // Idle holds Body X at 0 and Run holds it at 5, so that coordinate tells the two apart.
        // The attack writes only the arm, which shows separately whether the attack is posing.
        var idle = layer.AddState("Idle", Hold("idle", "Body", AnimatedProperty.LocalPositionX, 0f));
        var run = layer.AddState("Run", Hold("run", "Body", AnimatedProperty.LocalPositionX, 5f));
        var attack = layer.AddState("Attack1", Line("attack", "Body/Arm", AnimatedProperty.LocalPositionY, 0f, 1f));
        attack.SpeedParameter = "AttackSpeed";
        layer.AddAnyStateTransition("Attack1").AddCondition(AnimatorConditionMode.If, 0f, "Attack1");
        attack.AddExitTransition("Idle");
        idle.AddTransition("Run").AddCondition(AnimatorConditionMode.If, 0f, "Run");
        run.AddTransition("Idle").AddCondition(AnimatorConditionMode.IfNot, 0f, "Run");
        var animator = Unit.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    private static AnimatorStateInfo Info(Animator a, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer);

    [Fact]
    public void Trigger_enters_the_attack_from_any_state_and_exit_time_returns_to_idle()
    {
        var animator = UnitAnimator();
        Step();
        // UnitAnimator names no default state; the first one added to the layer is entered.
        Assert.True(Info(animator).IsName("Idle"));

        animator.SetTrigger("Attack1");
        Step();
        Assert.True(Info(animator).IsName("Attack1"));
        Assert.False(animator.GetBool("Attack1")); // used up by the transition

        // The frame that took the transition left Attack1 at time 0, so five more frames give 0.5
        // of the 1 s clip. The line from 0 to 1 puts the arm's Y at the same number.
        Step(5);
        Near(0.5f, Info(animator).NormalizedTime);
        Near(0.5f, Arm.LocalPosition.Y);

        // The attack reaches 0.5 + 0.6 = 1.1 s, one frame beyond its end, so rounding in the
        // summed tenths cannot decide whether the exit has happened.
        Step(6);
        Assert.True(Info(animator).IsName("Idle"));
        Assert.Equal(0f, Arm.LocalPosition.Y); // no state animates the arm now: back to its rest value
    }

    [Fact]
    public void A_bool_drives_both_ways_and_is_not_used_up()
    {
        var animator = UnitAnimator();
        animator.SetBool("Run", true);
        Step();
        Assert.True(Info(animator).IsName("Run"));
        // The state is checked right after the frame that took the transition, the pose one frame
        // later. The bool stays true through both, unlike a trigger.
        Step();
        Assert.Equal(5f, Body.LocalPosition.X);
        Assert.True(animator.GetBool("Run"));

        animator.SetBool("Run", false);
        Step();
        Assert.True(Info(animator).IsName("Idle"));
    }

    [Fact]
    public void A_reset_trigger_fires_nothing()
    {
        var animator = UnitAnimator();
        animator.SetTrigger("Attack1");
        // Both calls come before a step, so the trigger is down again by the time transitions are
        // looked at.
        animator.ResetTrigger("Attack1");
        Step(2);
        Assert.True(Info(animator).IsName("Idle"));
    }

    [Fact]
    public void Normalised_time_follows_animator_speed_and_the_speed_parameter()
    {
        var animator = UnitAnimator();
        animator.Play("Attack1", 0, 0f);
        animator.Speed = 2f;
        animator.SetFloat("AttackSpeed", 1.5f);
        // Play enters the state at once, so both frames count in full. Entering through a
        // transition would have spent the first frame on the change.
        Step(2);

        var info = Info(animator);
        Near(0.6f, info.NormalizedTime); // 0.2 s x 2 x 1.5 over a 1 s clip
        // Speed is the state's own rate and does not include the animator's 2; the parameter's 1.5
        // is reported apart as SpeedMultiplier.
        Assert.Equal(1f, info.Speed);
        Assert.Equal(1.5f, info.SpeedMultiplier);
        Assert.Equal(1f, info.Length);
        Assert.False(info.Loop);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.3f)]
    public void Unscaled_mode_runs_while_time_is_stopped(AnimatorUpdateMode mode, float expected)
    {
        var animator = UnitAnimator();
        animator.UpdateMode = mode;
        animator.Play("Attack1", 0, 0f);
        // The host still steps three frames of 0.1 s. Scaled time adds up to 0, while unscaled
        // time reaches 0.3 of the 1 s clip.
        Time.TimeScale = 0f;
        Step(3);
        Near(expected, Info(animator).NormalizedTime);
    }

    [Fact]
    public void Update_zero_poses_the_state_without_advancing_it()
    {
        var door = Body;
        var controller = new AnimatorController("gate");
        var layer = controller.AddLayer("Base Layer");
        // Being first, this state without a clip is the default, so a turned door can only come
        // from the Play call below.
        layer.AddState("Closed");
        layer.AddState("Open", Line("open", "Body", AnimatedProperty.LocalEulerY, 0f, 90f, length: 2f));
        var animator = Unit.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;

        animator.Speed = 0f;
        // The time is normalised: 1 means the end of the 2 s clip, where the angle is 90. With the
        // speed at 0, the state is placed there and stays.
        animator.Play("Open", 0, 1f);
        animator.Update(0f);

        Near(90f, door.LocalEulerAngles.Y, 1e-2f);
        Assert.True(Info(animator).IsName("Open"));
        Assert.Equal(1f, Info(animator).NormalizedTime);
        // Host frames must not move the time either, and a state at its end with no exit
        // transition stays current.
        Step(3);
        Assert.Equal(1f, Info(animator).NormalizedTime);
    }

    /// <summary>
    /// Builds two states with no transitions between them, so only Play or a cross-fade changes
    /// state. X is held at 0 in A and 10 in B, which makes Body X ten times B's share of the blend.
    /// Update(0) poses A before the test begins.
    /// </summary>
    private Animator TwoPoses(float secondLength = 1f)
    {
        var controller = new AnimatorController("poses");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("A", Hold("a", "Body", AnimatedProperty.LocalPositionX, 0f, 2f));
        layer.AddState("B", Hold("b", "Body", AnimatedProperty.LocalPositionX, 10f, secondLength));
        var animator = Unit.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        animator.Update(0f);
        return animator;
    }

    [Fact]
    public void Cross_fade_blends_the_two_poses_linearly()
    {
        var animator = TwoPoses();
        animator.CrossFadeInFixedTime("B", 1f);
        // The fade length is in seconds here, so 0.5 of 1 s gives B half the weight: 0 * 0.5 + 10
        // * 0.5 = 5. Until the fade ends, B is reported as the next state and not the current one.
        animator.Update(0.5f);
        Assert.True(animator.IsInTransition(0));
        Near(5f, Body.LocalPosition.X);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));

        animator.Update(0.5f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(Info(animator).IsName("B"));
        Near(10f, Body.LocalPosition.X);
    }

    [Fact]
    public void Normalised_cross_fade_lasts_a_share_of_the_current_state()
    {
        var animator = TwoPoses();
        animator.CrossFade("B", 0.5f); // half of A's 2 s
        // The fade lasts 0.5 * 2 = 1 s, so 0.25 s gives a weight of 0.25 and X = 2.5. The steps
        // 0.25 and 0.75 are exact in binary and add up to exactly 1, so the fade ends without a
        // spare frame.
        animator.Update(0.25f);
        Near(2.5f, Body.LocalPosition.X);
        animator.Update(0.75f);
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void Play_without_a_time_lets_the_current_state_go_on()
    {
        var animator = TwoPoses();
        animator.Update(0.5f);
        // A is at 0.5 s of 2 s, or 0.25. Naming the current state without a time keeps that,
        // naming another state starts it at 0, and giving a time jumps there even when the state
        // changes. All three show at once, without an update.
        animator.Play("A");
        Near(0.25f, Info(animator).NormalizedTime);
        animator.Play("B");
        Assert.Equal(0f, Info(animator).NormalizedTime);
        animator.Play("A", 0, 0.75f);
        Assert.Equal(0.75f, Info(animator).NormalizedTime);
    }

    /// <summary>
    /// Both layers write Body X, the base holding 0 and the upper one 10, so the resulting X is ten
    /// times the upper layer's weight. The upper layer starts with weight 0.
    /// </summary>
    private Animator Layered()
    {
        var controller = new AnimatorController("layered");
        controller.AddLayer("Base Layer").AddState("Stand", Hold("stand", "Body", AnimatedProperty.LocalPositionX, 0f));
        controller.AddLayer("Upper", 0f).AddState("Lean", Hold("lean", "Body", AnimatedProperty.LocalPositionX, 10f));
        var animator = Unit.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.7f, 10f)] // clamped
    public void Layer_weight_overrides_the_layer_below(float weight, float expectedX)
    {
        var animator = Layered();
        Assert.Equal(2, animator.LayerCount);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        animator.SetLayerWeight(1, weight);
        animator.Update(0f);
        Near(expectedX, Body.LocalPosition.X);
        // The weight is clamped when stored, not just when blending: 1.7 reads back as 1. Taking
        // the minimum is enough here because no case is negative.
        Assert.Equal(MathF.Min(weight, 1f), animator.GetLayerWeight(1));
    }

    /// <summary>
    /// Each row gives the mode, the parameter type, its value, the threshold and whether A should
    /// go to B. The rows with equal numbers fix Greater and Less as strict: 0.5 against 0.5 and 1
    /// against 1 do not fire. Bool rows write true and false as 1 and 0.
    /// </summary>
    public static TheoryData<AnimatorConditionMode, AnimatorControllerParameterType, float, float, bool> Conditions =>
        new()
        {
            { AnimatorConditionMode.Greater, AnimatorControllerParameterType.Float, 0.6f, 0.5f, true },
            { AnimatorConditionMode.Greater, AnimatorControllerParameterType.Float, 0.5f, 0.5f, false },
            { AnimatorConditionMode.Less, AnimatorControllerParameterType.Float, 0.4f, 0.5f, true },
            { AnimatorConditionMode.Less, AnimatorControllerParameterType.Int, 1f, 1f, false },
            { AnimatorConditionMode.Greater, AnimatorControllerParameterType.Int, 2f, 1f, true },
            { AnimatorConditionMode.Equals, AnimatorControllerParameterType.Int, 3f, 3f, true },
            { AnimatorConditionMode.Equals, AnimatorControllerParameterType.Int, 2f, 3f, false },
            { AnimatorConditionMode.NotEqual, AnimatorControllerParameterType.Int, 3f, 3f, false },
            { AnimatorConditionMode.NotEqual, AnimatorControllerParameterType.Int, 4f, 3f, true },
            { AnimatorConditionMode.If, AnimatorControllerParameterType.Bool, 1f, 0f, true },
            { AnimatorConditionMode.IfNot, AnimatorControllerParameterType.Bool, 1f, 0f, false },
            { AnimatorConditionMode.IfNot, AnimatorControllerParameterType.Bool, 0f, 0f, true },
        };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Parameter_conditions(AnimatorConditionMode mode, AnimatorControllerParameterType type, float value,
        float threshold, bool fires)
    {
        var controller = new AnimatorController("cond");
        controller.AddParameter("P", type);
        var layer = controller.AddLayer("Base Layer");
        // The transition names B before that state is added, so targets may be named ahead of
        // their states.
        layer.AddState("A").AddTransition("B").AddCondition(mode, threshold, "P");
        layer.AddState("B");
        var animator = Unit.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        // The table carries each value as a float so that one signature serves all the types; here
        // it is converted to what the matching setter takes.
        switch (type)
        {
            case AnimatorControllerParameterType.Float:
                animator.SetFloat("P", value);
                break;
            case AnimatorControllerParameterType.Int:
                animator.SetInteger("P", (int)value);
                break;
            default:
                animator.SetBool("P", value != 0f);
                break;
        }

        // Conditions are checked even when no time passes, so one zero step is enough to take the
        // transition.
        animator.Update(0f);
        Assert.Equal(fires, Info(animator).IsName("B"));
    }

    [Fact]
    public void Names_hash_stably_by_short_name_and_layer_path()
    {
        // This is the standard CRC-32 check value for these nine digits, which ties the hash to
        // that algorithm. The constant is larger than int.MaxValue, so the cast compiles only
        // inside unchecked.
        Assert.Equal(unchecked((int)0xCBF43926), Animator.StringToHash("123456789"));
        var animator = UnitAnimator();
        animator.Update(0f);
        var info = Info(animator);
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), info.FullPathHash);
        Assert.Equal(Animator.StringToHash("Idle"), info.ShortNameHash);
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.False(info.IsName("Run"));
        Assert.True(animator.HasState(0, Animator.StringToHash("Attack1")));
        // A state is found by the hash of its short name or of its name with the layer in front.
        Assert.True(animator.HasState(0, Animator.StringToHash("Base Layer.Attack1")));
        Assert.False(animator.HasState(0, Animator.StringToHash("Die")));
        // The controller has one layer, so index 3 is out of range and answers false instead of
        // throwing.
        Assert.False(animator.HasState(3, Animator.StringToHash("Idle")));
        Assert.Equal(3, animator.AnimationClips.Count);
    }

    [Fact]
    public void Missing_states_and_parameters_warn_and_change_nothing()
    {
        using var log = new LogCapture();
        var animator = UnitAnimator();
        animator.Play("Die");
        animator.SetFloat("Nope", 1f);
        animator.SetInteger("AttackSpeed", 2); // wrong type
        animator.SetTrigger("Run");            // a bool, not a trigger
        Assert.Equal(4, log.Lines.Count(l => l.Type == LogType.Warning));
        // The refused integer 2 must not be converted into the float parameter, so its default of
        // 1 remains.
        Assert.Equal(1f, animator.GetFloat("AttackSpeed"));
        Assert.False(animator.GetBool("Run"));
        // No frame has run here, yet the default state is already reported as current.
        Assert.True(Info(animator).IsName("Idle"));
    }

    [Fact]
    public void Without_a_controller_it_answers_with_defaults()
    {
        var animator = Unit.AddComponent<Animator>();
        // Both ways of advancing, a host frame and a direct call, run with no controller before
        // the queries. Layer 0 does not exist then, so the answers below are defaults.
        Step();
        animator.Update(0.1f);
        Assert.Equal(0, animator.LayerCount);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(0, Info(animator).FullPathHash);
        Assert.False(Info(animator).IsName(""));
        Assert.Empty(animator.AnimationClips);
    }

    [Fact]
    public void Re_enabling_starts_from_the_default_state_unless_told_to_keep_it()
    {
        var animator = UnitAnimator();
        animator.SetBool("Run", true);
        Step();
        animator.Enabled = false;
        animator.Enabled = true;
        // The restart has to clear the parameters as well as the state. Had Run stayed true, this
        // step would have gone from Idle straight back to Run.
        Step();
        Assert.True(Info(animator).IsName("Idle"));
        Assert.False(animator.GetBool("Run"));

        animator.KeepStateOnDisable = true;
        animator.SetBool("Run", true);
        Step();
        animator.Enabled = false;
        animator.Enabled = true;
        // No step runs after switching on again, so this reads the state that was kept and not one
        // reached afresh through the bool.
        Assert.True(Info(animator).IsName("Run"));
    }

    /// <summary>
    /// Stands for a script that sets animator values whenever it is switched on. Target is assigned
    /// only after the component is added, so the call is skipped while it is null.
    /// </summary>
    private sealed class ReapplyOnEnable : ScriptBehaviour
    {
        public Animator? Target;

        protected override void OnEnable() => Target?.SetFloat("AttackSpeed", 2f);
    }

    [Fact]
    public void Values_set_while_switched_off_or_on_enable_survive_the_restart()
    {
        // the script comes first, so it is switched on before the animator
        var script = Unit.AddComponent<ReapplyOnEnable>();
        var animator = UnitAnimator();
        script.Target = animator;
        animator.SetBool("Run", true);
        Step();

        // Three values meet this restart. Run, set before switching off, is dropped. The Play call
        // made while off and the float written by the script's OnEnable are kept. The script is
        // enabled before the animator, so a plain reset at the animator's own enabling would wipe
        // that float.
        Unit.SetActive(false);
        animator.Play("Attack1", 0, 0f);
        Unit.SetActive(true);
        Assert.Equal(2f, animator.GetFloat("AttackSpeed"));
        Assert.False(animator.GetBool("Run")); // still a fresh start
        Step();
        Assert.True(Info(animator).IsName("Attack1"));
    }

    [Fact]
    public void Script_moves_on_axes_no_clip_animates_survive()
    {
        var animator = UnitAnimator();
        Body.LocalPosition = new Vector3(3f, 4f, 5f);
        Step();
        // Idle drives Body X alone and pulls the 3 back to 0; Y and Z are bound by no clip and
        // keep the script's values.
        Near(new Vector3(0f, 4f, 5f), Body.LocalPosition);
    }

    /// <summary>
    /// One rotation has several sets of Euler angles: X 120 can read back as X 60 with Y and Z
    /// turned by 180. Reading the angles from the rotation each frame and replacing only X would
    /// then mix two sets and flip the arm. The fault would show from the second write on, so
    /// several frames are run.
    /// </summary>
    [Theory]
    // an arm swung back past the vertical, on its own and on a node a script turns about another axis
    [InlineData(-140f, 0f)]
    [InlineData(-170f, 0f)]
    [InlineData(120f, 0f)]
    [InlineData(-140f, 35f)]
    public void An_angle_past_the_vertical_keeps_the_other_axes_frame_after_frame(float x, float scriptY)
    {
        var controller = new AnimatorController("swing");
        controller.AddLayer("Base Layer").AddState("Raised", Hold("raised", "Body/Arm", AnimatedProperty.LocalEulerX, x));
        var animator = Unit.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        Arm.LocalRotation = QuaternionX.Euler(0f, scriptY, 0f);
        var expected = QuaternionX.Euler(x, scriptY, 0f);

        // with time running and with none passing (the game paused), every frame poses the arm alike
        foreach (var dt in (float[])[0.1f, 0.1f, 0f, 0f, 0f, 0.1f, 0f, 0f])
        {
            animator.Update(dt);
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit of 0.99999 allows a difference of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, Arm.LocalRotation)) > 0.99999f,
                $"after a step of {dt}: {Arm.LocalEulerAngles}, wanted {QuaternionX.ToEuler(expected)}");
        }

        var held = Arm.LocalRotation;
        animator.Update(0f);
        animator.Update(0f);
        // Equality is exact on purpose: steps with no time passing must not shift even the last
        // digits, or a paused pose would creep.
        Assert.Equal(held, Arm.LocalRotation);
    }

    /// <summary>
    /// Here the script turns the node after the animator has already written it. Angles remembered
    /// from the last write are then out of date, and reusing them would undo the turn.
    /// </summary>
    [Theory]
    // an arm raised, and one swung back past the vertical, turned about the vertical by a script
    [InlineData(30f)]
    [InlineData(-140f)]
    [InlineData(120f)]
    public void A_node_turned_by_a_script_between_two_writes_keeps_the_turn_on_the_axes_no_clip_animates(float x)
    {
        var controller = new AnimatorController("swing");
        controller.AddLayer("Base Layer").AddState("Raised", Hold("raised", "Body/Arm", AnimatedProperty.LocalEulerX, x));
        var animator = Unit.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        animator.Update(0.1f);
        // Concatenate applies its first argument first, so the 35 degree turn follows the raise
        // and is about the parent's vertical axis. That is why the result equals Euler(x, 35, 0).
        Arm.LocalRotation = Quaternion.Concatenate(Arm.LocalRotation, QuaternionX.Euler(0f, 35f, 0f));
        var expected = QuaternionX.Euler(x, 35f, 0f);

        // the next writes, with time running and with none passing, set the same X angle: the turn stays
        foreach (var dt in (float[])[0.1f, 0f, 0f])
        {
            animator.Update(dt);
            Assert.True(MathF.Abs(Quaternion.Dot(expected, Arm.LocalRotation)) > 0.99999f,
                $"after a step of {dt}: {Arm.LocalEulerAngles}, wanted {QuaternionX.ToEuler(expected)}");
        }
    }

    /// <summary>
    /// Events find their receiver by method name, so this name must match the FunctionName given in
    /// the test. The event's string parameter arrives as the argument.
    /// </summary>
    private sealed class Listener : ScriptBehaviour
    {
        public readonly List<string> Heard = [];

        public void OnAnimEvt(string name) => Heard.Add(name);
    }

    [Fact]
    public void Clip_events_of_the_current_state_reach_the_object()
    {
        var animator = UnitAnimator();
        // The clip is edited after the controller was assigned, so the animator must play this
        // same clip and pick up events added late.
        var attack = animator.AnimationClips.Single(c => c.Name == "attack");
        attack.AddEvent(new AnimationEvent { Time = 0f, FunctionName = "OnAnimEvt", StringParameter = "Begin" });
        attack.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "OnAnimEvt", StringParameter = "Attack" });
        attack.AddEvent(new AnimationEvent { Time = 1f, FunctionName = "OnAnimEvt", StringParameter = "AttackOver" });
        var listener = Unit.AddComponent<Listener>();
        animator.Play("Attack1", 0, 0f);

        // Play starts at exactly 0, and an event at that time must still fire. By 0.4 s the next
        // one, at 0.5, is not yet due.
        Step(4);
        Assert.Equal(["Begin"], listener.Heard);
        // Twelve frames make 1.2 s, past the end of the clip. The event at 1 s must be heard even
        // though the state leaves for Idle there.
        Step(8);
        Assert.Equal(["Begin", "Attack", "AttackOver"], listener.Heard);
        Assert.True(Info(animator).IsName("Idle"));
    }

    [Fact]
    public void A_new_controller_or_an_edited_clip_binds_what_it_now_drives()
    {
        var animator = TwoPoses();
        var a = animator.AnimationClips[0];
        // TwoPoses has already posed the rig once, when this clip drove only Body. The next update
        // has to notice the added curve and bind the arm too.
        a.SetCurve("Body/Arm", AnimatedProperty.LocalScaleY, AnimationCurve.Constant(0f, 2f, 3f));
        animator.Update(0.1f);
        Assert.Equal(3f, Arm.LocalScale.Y);

        var other = new AnimatorController("other");
        other.AddLayer("Base Layer").AddState("Tilt", Hold("tilt", "Body/Arm", AnimatedProperty.LocalEulerZ, 30f));
        // Replacing the controller on a running animator must drop the old bindings and enter the
        // new default state without further calls.
        animator.RuntimeAnimatorController = other;
        animator.Update(0.1f);
        Near(30f, Arm.LocalEulerAngles.Z, 1e-2f);
    }
}
