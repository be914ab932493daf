/*
 * Exercises AnimCom on a headless host. Each test puts an animator or legacy clips on a game
 * object, adds the component through Com, makes its calls and advances frames with Step before
 * reading the outcome from the animator, the clips or the adapter. Plays are held back until a
 * frame runs, so the Step between a call and its assertion is part of the behaviour under test.
 * Host and log capture belong to the test instance and are released in Dispose.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using TestSupport;
using Zamo3D;

namespace ZamoLib3D.Tests.Zamo3D.Animation;

public sealed class AnimComTests : IDisposable
{
    /// <summary>
    /// Seconds per frame: the frame counts below convert through it, so 20 frames are one second.
    /// </summary>
    private const double Frame = 0.05;
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Releases in the reverse order of creation, so the log capture ends while the host still
    /// exists.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The curve's last key gives the clip its length, so the default is a two-second loop; the
    /// length and remaining-time assertions depend on that number.
    /// </summary>
    private static AnimationClip Clip(string name, float length = 2f)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0f, 0f, length, 1f));
        return clip;
    }

    /// <summary>Two layers; A, B and Idle on each; a "Speed" float.</summary>
    private static Animator AnimatorOn(GameObject go, params string[] states)
    {
        var controller = new AnimatorController("unit");
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        foreach (var layerName in new[] { "Base Layer", "Upper" })
        {
            // "Upper" starts at weight 0, which is the starting point of the weight fade test.
            var layer = controller.AddLayer(layerName, layerName == "Upper" ? 0f : 1f);
            // Without names each layer gets Idle, A and B. Idle comes first in both cases, and the
            // tests count on it being the current state before anything is played.
            foreach (var state in states.Length == 0 ? ["Idle", "A", "B"] : states)
            {
                layer.AddState(state, Clip(state));
            }
        }

        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// The object is inactive while the component is added, so setup can set its fields before
    /// activation enables it. The animator or clips must already be on the object when this is
    /// called.
    /// </summary>
    private static AnimCom Com(GameObject go, Action<AnimCom>? setup = null)
    {
        go.SetActive(false);
        var com = go.AddComponent<AnimCom>();
        setup?.Invoke(com);
        go.SetActive(true);
        return com;
    }

    private void Step(int frames = 1) => _host.Step(frames, Frame);

    [Fact]
    public void An_object_with_both_kinds_of_animation_is_driven_through_its_clips_only()
    {
        var go = new GameObject("unit");
        var animator = AnimatorOn(go);
        var clips = go.AddComponent<LegacyAnimation>();
        clips.AddClip(Clip("Walk"));
        var com = Com(go);

        com.Play("Walk", 2f);
        Step();

        // The legacy clips win although an Animator is present too; the last assertion confirms
        // that the animator was left in Idle.
        Assert.IsType<AnimationAdapter>(com.Adapter);
        Assert.True(clips.IsPlaying("Walk"));
        Assert.Equal(2f, clips["Walk"]!.Speed);
        Assert.True(com.IsPlaying("Walk"));
        // Still 2 seconds while playing at speed 2: the reported length is the clip's own, not
        // divided by the speed.
        Assert.Equal(2f, com.GetAnimClipLength("Walk"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Plays_in_one_frame_are_applied_together_after_it_and_the_last_layer_sets_the_speed()
    {
        var go = new GameObject("unit");
        var animator = AnimatorOn(go);
        var com = Com(go);
        Step();

        com.Play("A", 1.5f, 0);
        com.Play("B", 1.0f, 1);
        // The controller has only layers 0 and 1. Layer 5 changes no state, yet as the last play
        // it sets the speed to 1.2 and is remembered in CurrentAnimStates.
        com.Play("A", 1.2f, 5);
        // No frame has run since the plays, so the animator must still be untouched.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Step();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("B"));
        Assert.Equal(1.2f, animator.Speed);
        Assert.Empty(com.Adapter!.LastPlayLayers);
        Assert.Equal(new AnimState("A", 1.2f), com.Adapter.CurrentAnimStates[5]);

        // a rewind tries its layer whatever the count says
        com.Rewind("B", 1f, 5, 0.5f);
        Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Fact]
    public void Parameters_set_while_inactive_are_set_again_on_enable_before_the_last_play()
    {
        var go = new GameObject("unit");
        var animator = AnimatorOn(go);
        var com = Com(go, c => c.playLastAnimOnEnable = true);
        com.Play("B");
        Step();

        go.SetActive(false);
        com.SetParameter("Speed", 2.0f);
        // Zeroes the value behind the component's back, so the 2.0 found after enabling can only
        // come from the component setting it again.
        animator.SetFloat("Speed", 0f);
        go.SetActive(true);
        Step();

        Assert.Equal(2.0f, animator.GetFloat("Speed"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void A_child_animator_without_the_played_state_plays_idle()
    {
        var go = new GameObject("unit");
        AnimatorOn(go);
        var withState = AnimatorOn(new GameObject("weapon"), "Idle", "A");
        var without = AnimatorOn(new GameObject("cape"), "Idle", "B");
        withState.Play("B", 0);
        // The cape owns B and is moved there first, so finding it in Idle later proves a real
        // change of state and not an untouched default.
        without.Play("B", 0);
        var com = Com(go, c => c.childAnimators = [withState, without]);

        com.Play("A");
        Step();

        Assert.True(withState.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(without.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_layer_weight_fades_to_its_clamped_target_and_a_new_call_takes_over_from_there()
    {
        var go = new GameObject("unit");
        var animator = AnimatorOn(go);
        var com = Com(go);

        // 1.7 is clamped to 1. One frame of 0.05 s brings the weight only part of the way, and
        // after four frames (0.2 s) it must be exactly 1.
        com.SetLayerWeight(1, 1.7f);
        Step();
        Assert.InRange(animator.GetLayerWeight(1), 0.2f, 0.5f);
        Step(3);
        Assert.Equal(1f, animator.GetLayerWeight(1));

        com.SetLayerWeight(1, 0.2f);
        Step();
        // Issued one frame into the fade towards 0.2; ending at 0.6 shows that the earlier fade no
        // longer pulls on the weight.
        com.SetLayerWeight(1, 0.6f);
        Step(4);
        Assert.Equal(0.6f, animator.GetLayerWeight(1), 1e-5f);
    }

    [Fact]
    public void The_remaining_time_halfway_through_a_two_second_state_is_one_second()
    {
        var go = new GameObject("unit");
        AnimatorOn(go);
        var com = Com(go);
        com.Play("A");
        Step();

        // 20 frames of 0.05 s are one second, half of the two-second clip. The tolerance of 0.06
        // leaves room for one frame more or less.
        Step(20);

        Assert.Equal(1f, com.GetAnimRemainTime(), 0.06f);
    }

    [Fact]
    public void An_event_listener_added_twice_hears_each_event_once()
    {
        var go = new GameObject("unit");
        AnimatorOn(go);
        var com = Com(go);
        var heard = new List<string>();
        void Listener(string e) => heard.Add(e);

        com.AddAnimEvtCallback(Listener);
        com.AddAnimEvtCallback(Listener);
        com.OnAnimEvt("Attack");
        // One removal is enough after two additions, so "AttackOver" must go unheard.
        com.RemoveAnimEvtCallback(Listener);
        com.OnAnimEvt("AttackOver");

        Assert.Equal(["Attack"], heard);
    }

    [Fact]
    public void Without_any_animation_every_call_is_a_safe_no_op()
    {
        var com = Com(new GameObject("prop"));

        com.Play("A");
        com.SetParameter("Speed", 1f);

        Assert.Null(com.Adapter);
        Assert.False(com.IsPlaying("A"));
        Assert.Contains(_log.Errors, e => e.StartsWith("No animation nor animator founded on this component prop", StringComparison.Ordinal));
    }
}
