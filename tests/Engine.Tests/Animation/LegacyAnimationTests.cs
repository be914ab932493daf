/*
 * Checks LegacyAnimation, a player that keeps its clips by name and needs no controller. The
 * Player helper puts one on Unit with the given clips; tests then call Play, step the host and
 * read the clip's state through the indexer along with the posed transforms. Play, Rewind and Stop
 * take effect at once, while poses and events come with the frames.
 */
using Engine.Animation;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public sealed class LegacyAnimationTests : AnimationWorld
{
    /// <summary>
    /// Clips are added in argument order, which is also the order in which states are enumerated.
    /// With no arguments the player is left without clips.
    /// </summary>
    private LegacyAnimation Player(params AnimationClip[] clips)
    {
        var player = Unit.AddComponent<LegacyAnimation>();
        foreach (var c in clips)
        {
            player.AddClip(c);
        }

        return player;
    }

    [Fact]
    public void Play_advances_by_frame_time_and_poses_the_child()
    {
        var player = Player(Line("Reach", "Body/Arm", AnimatedProperty.LocalPositionY, 0f, 2f, length: 2f));
        Assert.True(player.Play("Reach"));
        // Five frames are 0.5 s of a 2 s clip, so the normalised time is 0.25 and Y is 2 * 0.25 =
        // 0.5.
        Step(5);

        var state = player["Reach"]!;
        Assert.True(player.IsPlaying("Reach"));
        Near(0.5f, state.Time);
        Near(0.25f, state.NormalizedTime);
        Assert.Equal(2f, state.Length);
        Near(0.5f, Arm.LocalPosition.Y);
    }

    [Fact]
    public void Rewind_restarts_in_place_and_stop_ends_play()
    {
        var player = Player(Line("Walk", "Body", AnimatedProperty.LocalPositionX, 0f, 1f, wrap: WrapMode.Loop));
        player.Play("Walk");
        Step(3);
        // Rewinding puts the time back to 0 but leaves the clip playing, so the two frames below
        // count up from there to 0.2.
        player.Rewind("Walk");
        Assert.True(player.IsPlaying("Walk"));
        Assert.Equal(0f, player["Walk"]!.Time);
        Step(2);
        Near(0.2f, player["Walk"]!.NormalizedTime);

        player.Stop();
        Assert.False(player.IsPlaying());
        Assert.Equal(0f, player["Walk"]!.Time);
        // Stop resets the clip's time, but the test makes no claim about where Body is left. It
        // records X only to show that later frames no longer write it.
        var x = Body.LocalPosition.X;
        Step(3);
        Assert.Equal(x, Body.LocalPosition.X);
    }

    [Fact]
    public void Playing_again_restarts_and_stops_the_others()
    {
        var player = Player(Line("A", "Body", AnimatedProperty.LocalPositionX, 0f, 1f),
            Line("B", "Body", AnimatedProperty.LocalPositionY, 0f, 1f));
        player.Play("A");
        Step(4);
        // Playing the clip that already runs starts it over from 0, whereas Animator.Play without
        // a time lets its current state go on.
        player.Play("A");
        Assert.Equal(0f, player["A"]!.Time);
        player.Play("B");
        Assert.False(player.IsPlaying("A"));
        Assert.True(player.IsPlaying("B"));
    }

    [Fact]
    public void A_once_clip_stops_on_its_end_pose_and_a_loop_keeps_counting()
    {
        var player = Player(Line("Open", "Body", AnimatedProperty.LocalEulerY, 0f, 90f),
            Line("Spin", "Body/Arm", AnimatedProperty.LocalPositionX, 0f, 1f, wrap: WrapMode.Loop));
        player.Play("Open");
        // Two frames more than the 1 s clip needs. The time overshoots the end, so the final pose
        // must be taken at the end itself, or the door would stop short of 90.
        Step(12);
        Assert.False(player.IsPlaying("Open"));
        Near(90f, Body.LocalEulerAngles.Y, 1e-2f);

        player.Play("Spin");
        Step(15);
        Assert.True(player.IsPlaying("Spin"));
        // Normalised time keeps counting through loops and reads 1.5, while the pose uses only the
        // part within the current loop, 0.5.
        Near(1.5f, player["Spin"]!.NormalizedTime);
        Near(0.5f, Arm.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void Speed_scales_and_a_zero_time_scale_pauses()
    {
        var player = Player(Line("Walk", "Body", AnimatedProperty.LocalPositionX, 0f, 10f, length: 10f));
        player.Play("Walk");
        // The speed belongs to the clip's state and can be changed during play: 0.2 s at double
        // speed gives 0.4.
        player["Walk"]!.Speed = 2f;
        Step(2);
        Near(0.4f, player["Walk"]!.Time);
        Time.TimeScale = 0f;
        Step(2);
        Near(0.4f, player["Walk"]!.Time);
    }

    [Fact]
    public void Default_clip_plays_on_enable_and_states_enumerate_in_order()
    {
        // Unit is switched off first so that the player is not enabled before its default clip is
        // set; switching Unit on is then what starts play.
        Unit.SetActive(false);
        var idle = Hold("Idle", "Body", AnimatedProperty.LocalPositionZ, 3f);
        var player = Player(Line("Hit", "Body", AnimatedProperty.LocalPositionX, 0f, 1f));
        // Setting the default clip also adds it to the player's states, after Hit, as the names
        // below show.
        player.Clip = idle;
        Unit.SetActive(true);
        Assert.True(player.IsPlaying("Idle"));
        Step();
        Assert.Equal(3f, Body.LocalPosition.Z);

        var names = new List<string>();
        foreach (var s in player)
        {
            names.Add(s.Name);
        }

        Assert.Equal(["Hit", "Idle"], names);
    }

    [Fact]
    public void Unknown_clip_is_refused_with_a_warning()
    {
        using var log = new LogCapture();
        var player = Player();
        Assert.False(player.Play("Nothing"));
        Assert.Null(player["Nothing"]);
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Nothing"));
    }

    [Fact]
    public void A_cloned_player_keeps_its_clips()
    {
        var player = Player(Line("Reach", "Body/Arm", AnimatedProperty.LocalPositionY, 0f, 1f));
        player.PlayAutomatically = false;
        var clone = EngineObject.Instantiate(Unit);
        var cloned = clone.GetComponent<LegacyAnimation>()!;
        Assert.True(cloned.Play("Reach"));
        Step(5);
        Near(0.5f, clone.Transform.Find("Body/Arm")!.LocalPosition.Y);
        // The original is never played, so its arm staying at 0 shows that the clone drives its
        // own children and not those it was copied from.
        Assert.Equal(0f, Arm.LocalPosition.Y);
    }

    /// <summary>
    /// Records the string parameter of each event; the method is called by its name, which the
    /// clips below repeat.
    /// </summary>
    private sealed class Listener : ScriptBehaviour
    {
        public readonly List<string> Heard = [];

        public void OnAnimEvt(string name) => Heard.Add(name);
    }

    [Fact]
    public void Clip_events_fire_once_as_play_passes_them_and_again_each_loop()
    {
        var clip = Line("Attack", "Body", AnimatedProperty.LocalPositionX, 0f, 1f, wrap: WrapMode.Loop);
        // Added before the event at 0 but heard after it, since events fire by time and not by
        // order of adding. The time 0.55 falls between the fifth and sixth frames, clear of
        // rounding.
        clip.AddEvent(new AnimationEvent { Time = 0.55f, FunctionName = "OnAnimEvt", StringParameter = "Hit" });
        clip.AddEvent(new AnimationEvent { Time = 0f, FunctionName = "OnAnimEvt", StringParameter = "Start" });
        var listener = Unit.AddComponent<Listener>();
        var player = Player(clip);
        player.Play("Attack");

        Step(5);
        Assert.Equal(["Start"], listener.Heard);
        Step(1);
        Assert.Equal(["Start", "Hit"], listener.Heard);
        // Sixteen frames make 1.6 s, so the second loop has passed its start at 1 s and the hit at
        // 1.55 s, and each is heard once more.
        Step(10);
        Assert.Equal(["Start", "Hit", "Start", "Hit"], listener.Heard);
    }
}
