/*
 * Exercises the director that fires named animation markers from its own clock, one clock per
 * layer, without needing a real animation to play. A helper builds a director with one track
 * called "Swing" and a listener that records each event with its frame number. Tests then start a
 * clock through Play, TrackAnimEvents or Rewind, step the headless host by chosen times and
 * compare the recorded list. Marker times and clock values are fractions of the clip's length, not
 * seconds. The last tests cover the choice of driver and parameters set while the object is
 * inactive.
 */
using Common.Anim;
using Engine;
using Engine.Animation;
using Engine.Hosting;

namespace Game.Tests.Units;

public sealed class AnimDirectorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Entries have the form frame:name, so a test can check when a marker fired or cut off the
    /// frame and check the order alone.
    /// </summary>
    private readonly List<string> _fired = [];

    public void Dispose() => _host.Dispose();

    private AnimDirector Director(float length, bool loop, params (string Name, float Time)[] markers)
    {
        var clip = new AnimationClip("Swing") { Length = length, WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        var go = new GameObject("Unit");
        var director = go.AddComponent<AnimDirector>();
        director.InlineEventTracks.Add(new AnimEventTrackEntry("Swing", clip,
            [.. markers.Select(m => new AnimEventMarker(m.Name, m.Time))]));
        // The track is added to the list by hand after the component exists, so the director has
        // to be told to rebuild its lookup before anything is played.
        director.RefreshEventTracks();
        director.AddAnimEvtCallback(e => _fired.Add($"{Time.FrameCount}:{e}"));
        return director;
    }

    [Fact]
    public void Markers_of_a_two_second_clip_fire_on_the_frames_that_reach_them()
    {
        var director = Director(2f, false, ("start", 0f), ("mid", 0.5f), ("end", 1f));
        var start = Time.FrameCount;
        director.Play("Swing");
        // A marker at 0 fires inside Play itself, in the same frame, before any step.
        Assert.Equal([$"{start}:start"], _fired);

        // 0.25 s frames: the clock reaches 1.0 s on the fourth and 2 s on the eighth
        _host.Step(8, 0.25);
        Assert.Equal([$"{start}:start", $"{start + 4}:mid", $"{start + 8}:end"], _fired);
        // A clip that does not loop gives up its clock once the end is reached.
        Assert.False(director.IsTracking(0));
    }

    /// <summary>
    /// One step moves the clock by speed × dt / length. With the 0.1 s clip, speed 2 and 0.05 s
    /// give 2 × 0.05 / 0.1 = 1, the whole clip; 0.32 s at speed 1 gives 3.2 cycles, from 0.2 to
    /// 3.4.
    /// </summary>
    public static TheoryData<bool, float, float, double, string[]> StepCases => new()
    {
        // a 0.1 s clip. Non-looping at speed 2, one step over the whole clip: both markers left, in marker order
        { false, 2f, 0f, 0.05, ["mid", "end"] },
        // looping 0.9 → 1.1: the end-of-cycle marker before the new cycle's start marker
        { true, 1f, 0.9f, 0.02, ["end", "start"] },
        // looping 0.2 → 3.4: mid and end of cycle 0, all of cycles 1 and 2, start of cycle 3
        { true, 1f, 0.2f, 0.32, ["mid", "end", "start", "mid", "end", "start", "mid", "end", "start"] },
        // backwards: nothing
        { false, -1f, 0.5f, 0.05, [] },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void One_step_fires_each_marker_it_passes_once_per_cycle(bool loop, float speed, float from, double dt,
        string[] expected)
    {
        var director = Director(0.1f, loop, ("start", 0f), ("mid", 0.5f), ("end", 1f));
        director.TrackAnimEvents("Swing", speed, 0, from);
        // Starting the clock may itself fire a marker at the starting point; clearing the list
        // leaves just what the single step fires.
        _fired.Clear();
        _host.Step(1, dt);
        Assert.Equal(expected, _fired.Select(f => f[(f.IndexOf(':') + 1)..]));
    }

    [Fact]
    public void A_looping_clock_keeps_counting_past_one()
    {
        var director = Director(1f, true, ("end", 1f));
        director.TrackAnimEvents("Swing", 1f, 0, 0.9f);
        _host.Step(1, 0.2);
        // 0.9 plus 0.2 gives 1.1, not 0.1: the whole part counts finished cycles, which lets one
        // step find the markers of several cycles.
        Assert.Equal(1.1f, director.GetTrackedTime(0), 3);
    }

    [Fact]
    public void Rewind_past_the_end_fires_the_end_marker_at_once_and_drops_the_clock_on_the_next_step()
    {
        var director = Director(2f, false, ("end", 1f));
        // 1.5 lies beyond the end of a clip that does not loop, so the end marker is already due.
        // The clock stays until the next step, which removes it without firing the marker again.
        director.Rewind("Swing", 1f, 0, 1.5f);
        Assert.Single(_fired);
        Assert.True(director.IsTracking(0));
        _host.Step(1, 0.1);
        Assert.Single(_fired);
        Assert.False(director.IsTracking(0));
    }

    [Fact]
    public void A_listener_playing_on_the_same_layer_keeps_its_new_clock()
    {
        // A step of 0.28 s on a 0.4 s clip moves the clock to 0.7, past both markers at once, so
        // the replay happens while "late" is still due.
        var director = Director(0.4f, false, ("hit", 0.5f), ("late", 0.6f));
        // Registered after the recording listener from the helper, and plays the same animation
        // again from inside the event.
        director.AddAnimEvtCallback(e =>
        {
            if (e == "hit")
            {
                director.Play("Swing");
            }
        });
        director.Play("Swing");
        _fired.Clear();
        _host.Step(1, 0.28);
        // the old clock's later marker still fires in that step; the new clock starts at 0 and is left alone
        Assert.Equal(["hit", "late"], _fired.Select(f => f[(f.IndexOf(':') + 1)..]));
        // The argument is the layer. A clock of 0 shows that the rest of the running step was not
        // written over the clock started by the listener.
        Assert.Equal(0f, director.GetTrackedTime(0));
    }

    [Fact]
    public void Playing_an_animation_without_markers_stops_tracking_on_that_layer()
    {
        var director = Director(1f, false, ("hit", 0.5f));
        director.Play("Swing");
        // "Other" has no event track, so playing it ends the clock of "Swing" on the same layer.
        // The 1 s step would otherwise cover the whole clip and fire "hit".
        director.Play("Other");
        _host.Step(1, 1.0);
        Assert.Empty(_fired);
    }

    [Fact]
    public void Remaining_time_at_speed_zero_divides_by_a_tiny_speed()
    {
        var director = Director(2f, false, ("hit", 0.9f));
        director.TrackAnimEvents("Swing", 0f, 0, 0.5f);
        // Half of the 2 s clip is left, and a speed of 0 is replaced by 0.0001, so the result is a
        // finite 10000 seconds instead of a division by zero.
        Assert.Equal(2f * 0.5f / 0.0001f, director.GetAnimRemainTime(0), 1f);
    }

    [Fact]
    public void A_track_without_a_length_warns_and_tracks_nothing()
    {
        var go = new GameObject("Gate");
        var director = go.AddComponent<AnimDirector>();
        // The track has a marker but no clip to take a length from, so marker times cannot be
        // turned into seconds.
        director.InlineEventTracks.Add(new AnimEventTrackEntry("Open", null, new AnimEventMarker("done", 1f)));
        director.RefreshEventTracks();
        using var log = new TestSupport.LogCapture();
        director.Play("Open");
        Assert.False(director.IsTracking(0));
        Assert.Contains(log.Lines, l => l.Text.Contains("AnimDirector event track 'Open' has no valid length."));
    }

    [Fact]
    public void In_auto_mode_the_clip_player_wins_over_the_animator()
    {
        var go = new GameObject("Both");
        go.AddComponent<Animator>();
        go.AddComponent<LegacyAnimation>();
        var director = go.AddComponent<AnimDirector>();
        Assert.True(director.UseAnimation);
        Assert.False(director.UseAnimator);
        // Asking for both drivers explicitly lifts the preference for the clip player.
        director.DriverMode = AnimDriverMode.Both;
        Assert.True(director.UseAnimator);
    }

    [Fact]
    public void A_parameter_recorded_while_inactive_never_overrides_a_newer_value_after_re_enable()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Mood", AnimatorControllerParameterType.Int);
        controller.AddLayer("Base").AddState("Idle", new AnimationClip("Idle") { Length = 1f });
        var go = new GameObject("Unit");
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        // Keeps the animator's parameters while the object is inactive, so a wrong value read
        // later comes from the director and not from a reset.
        animator.KeepStateOnDisable = true;
        var director = go.AddComponent<AnimDirector>();
        // Makes the director act on each enable, the moment at which an outdated recorded value
        // could be written again.
        director.PlayLastAnimOnEnable = true;
        director.Play("Idle");

        go.SetActive(false);
        // The animator is inactive here, so the value is held back and applied when the object is
        // enabled.
        director.SetParameter("Mood", 1);
        go.SetActive(true);
        Assert.Equal(1, animator.GetInteger("Mood"));

        // Set while active, so it goes to the animator directly. The next enable must not bring
        // back the 1 recorded earlier.
        director.SetParameter("Mood", 2);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(2, animator.GetInteger("Mood"));

        // recorded again while inactive, then overtaken while active
        go.SetActive(false);
        director.SetParameter("Mood", 3);
        go.SetActive(true);
        director.SetParameter("Mood", 4);
        // This time just the component is switched off and on while its object stays active, so
        // the rule is checked on that path too.
        director.Enabled = false;
        director.Enabled = true;
        Assert.Equal(4, animator.GetInteger("Mood"));
    }
}
