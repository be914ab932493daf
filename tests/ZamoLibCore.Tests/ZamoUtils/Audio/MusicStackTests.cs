/*
 * Checks how the audio player keeps background music as a stack: playing pushes, stopping pops and
 * returns to the track below, and the single Music source holds whatever should be heard. Tests
 * start tracks with a zero fade-in when they need a settled state, then step 0.1 s frames to land
 * in the middle of a fade or past its end. Several cases interrupt a running fade with another
 * call, because the leftover fade must not later swap the clip, pause the source or overwrite the
 * volume.
 */
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Audio;

public sealed class MusicStackTests : AudioPlayerHost
{
    [Fact]
    public void Pushing_an_eleventh_track_drops_the_oldest_with_one_debug_line()
    {
        for (int i = 0; i < 11; i++)
        {
            Player.PlayBGM(Track(i), fadeInDuration: 0f);
        }

        // The limit is ten, so pushing t0 to t10 leaves t1 to t10 on the stack.
        Assert.Equal(10, Player.GetBGMStackDepth());
        Assert.Single(LinesContaining("BGM栈深度已达到最大值 丢弃最早的BGM: " + Track(0)));
        // The shorter text would also match a second drop of any other track, so this rules out
        // further drops.
        Assert.Single(LinesContaining("BGM栈深度已达到最大值"));

        // popping nine leaves the oldest survivor, in its old order
        for (int i = 0; i < 9; i++)
        {
            // With no fades each pop takes effect at once: t10 down to t2 go, and t1 is left.
            Player.StopBGM(immediate: true, fadeInDuration: 0f);
        }

        Assert.Equal(Track(1), Player.GetCurrentBGM()?.Path);
        Assert.Equal("t1", Music.Clip?.Name);
    }

    [Fact]
    public void Playing_the_current_track_again_only_changes_volume_and_looping()
    {
        Player.PlayBGM(Track(0), fadeInDuration: 0f);
        Host.Step(3);
        // Taken after 0.3 s of play, so a restart of the clip would show as a position back near
        // zero.
        float position = Music.Time;

        Player.PlayBGM(Track(0), volume: 0.3f, isLooping: false);
        // A zero-length frame lets pending work run while the playing position stays comparable.
        Host.Step(1, 0);

        Assert.Equal(position, Music.Time, 4);
        Assert.Equal(0.3f, Music.Volume, 4); // no fade-in started
        Assert.False(Music.Loop);
        Assert.Equal(1, Player.GetBGMStackDepth());
        Assert.Equal(new BGMInfo(Track(0), 0.3f, false), Player.GetCurrentBGM());
    }

    [Fact]
    public void StopBGM_fades_out_then_the_track_below_fades_in()
    {
        Player.PlayBGM(Track(0), fadeInDuration: 0f);
        Player.PlayBGM(Track(1), fadeInDuration: 0f);

        // The pop leaves t1 on the source while it fades; t0 is loaded only once that fade has
        // ended.
        Player.StopBGM();

        Assert.True(Player.GetIsTransitioningBGM());
        Assert.Equal("t1", Music.Clip?.Name);
        // The fade-out takes about five frames of 0.1 s, and the range leaves room for a frame or
        // two around it. The transition counts as over when t0 starts, not when t0 reaches full
        // volume.
        int frames = Host.RunUntil(() => !Player.GetIsTransitioningBGM(), 20);
        Assert.InRange(frames, 5, 7);
        Assert.Equal("t0", Music.Clip?.Name);
        Assert.True(Music.IsPlaying);
        Assert.True(Music.Volume < 0.5f); // its own fade-in has just begun

        // Six more frames outlast t0's fade-in, so the volume must have reached exactly 1.
        Host.Step(6);
        Assert.Equal(1f, Music.Volume);
        Assert.Equal(Track(0), Player.GetCurrentBGM()?.Path);
    }

    [Fact]
    public void StopBGM_on_the_last_track_stops_the_music_and_clears_the_current_track()
    {
        Player.PlayBGM(Track(0), fadeInDuration: 0f);

        // With nothing below to return to, the pop has no next track to start and the source
        // simply stops.
        Player.StopBGM(immediate: true);

        Assert.False(Music.IsPlaying);
        Assert.Null(Player.GetCurrentBGM());
        Assert.Equal(0, Player.GetBGMStackDepth());

        Player.StopBGM(); // on an empty stack it only stops the music
        Assert.Equal(0, Player.GetBGMStackDepth());
    }

    /// <summary>
    /// Both tracks must behave alike. Replaying t1 matters because the source still holds its clip
    /// at a lowered volume, although it has already left the stack.
    /// </summary>
    public static TheoryData<string> PlayedDuringFadeOut => new()
    {
        Track(2), // a new track
        Track(1), // the very track being faded out
    };

    [Theory]
    [MemberData(nameof(PlayedDuringFadeOut))]
    public void PlayBGM_during_a_pops_fade_out_ends_the_transition_and_plays_the_new_track(string path)
    {
        Player.PlayBGM(Track(0), fadeInDuration: 0f);
        Player.PlayBGM(Track(1), fadeInDuration: 0f);
        Player.StopBGM(fadeOutDuration: 0.5f);
        // Two frames are 0.2 s of the 0.5 s fade, so the next call arrives in the middle of it.
        Host.Step(2);

        Player.PlayBGM(path, fadeInDuration: 0f);

        Assert.False(Player.GetIsTransitioningBGM());
        // Ten frames outlast the remaining 0.3 s of the old fade. Were it still running, it would
        // end here by bringing in t0 or by leaving the volume below 1.
        Host.Step(10);
        Assert.False(Player.GetIsTransitioningBGM());
        Assert.Equal(path, Player.GetCurrentBGM()?.Path);
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], Music.Clip?.Name);
        Assert.True(Music.IsPlaying);
        Assert.Equal(1f, Music.Volume);
        // The pop removed t1, so the depth is t0 plus the track just played, even when that track
        // is t1 again.
        Assert.Equal(2, Player.GetBGMStackDepth());
    }

    [Fact]
    public void SetBGM_during_a_fade_out_ends_the_transition()
    {
        Player.PlayBGM(Track(0), fadeInDuration: 0f);
        Player.PlayBGM(Track(1), fadeInDuration: 0f);
        Player.StopBGM();
        Host.Step(2);

        // Unlike a push, this replaces the whole stack: t0 goes too, and the depth is 1 rather
        // than 2.
        Player.SetBGM(Track(3), fadeInDuration: 0f);

        Assert.False(Player.GetIsTransitioningBGM());
        Assert.Equal(1, Player.GetBGMStackDepth());
        Assert.Equal("t3", Music.Clip?.Name);
    }

    [Fact]
    public void SetBaseBGM_under_other_tracks_replaces_only_the_bottom_one()
    {
        for (int i = 0; i < 3; i++)
        {
            Player.PlayBGM(Track(i), fadeInDuration: 0f);
        }

        // The stack goes from t0, t1, t2 to t5, t1, t2. The playing track is untouched, and the
        // change is heard only after two pops.
        Player.SetBaseBGM(Track(5));

        Assert.Equal(3, Player.GetBGMStackDepth());
        Assert.Equal("t2", Music.Clip?.Name);
        Assert.Equal(Track(2), Player.GetCurrentBGM()?.Path);

        Player.StopBGM(immediate: true, fadeInDuration: 0f);
        Player.StopBGM(immediate: true, fadeInDuration: 0f);
        Assert.Equal("t5", Music.Clip?.Name);
    }

    [Fact]
    public void Empty_path_and_missing_clip_are_logged_and_leave_the_music_playing()
    {
        Player.PlayBGM(Track(0), fadeInDuration: 0f);

        // The first two calls are refused for their path and the third for its missing clip; none
        // of them may disturb t0, which is checked after all three.
        Player.PlayBGM("");
        Player.SetBaseBGM(null!);
        Player.PlayBGM("Audio/Test/nothing_here", fadeInDuration: 0f);

        Assert.Single(LinesContaining("Attempted to play BGM with null or empty path"));
        Assert.Single(LinesContaining("Attempted to set base BGM with null or empty path"));
        Assert.Single(LinesContaining("Failed to load BGM clip: Audio/Test/nothing_here"));
        Assert.Equal("t0", Music.Clip?.Name);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void Pause_and_resume_fade_the_music_out_and_back_in()
    {
        Player.PlayBGM(Track(0), volume: 0.8f, fadeInDuration: 0f);

        Player.PauseBGM();
        // Seven frames are 0.7 s, enough for the fade-out to finish; only then is the source
        // really paused.
        Host.Step(7);
        Assert.False(Music.IsPlaying);
        Assert.Equal(0f, Music.Volume);
        float position = Music.Time;

        Player.ResumeBGM();
        Host.Step(7);
        Assert.True(Music.IsPlaying);
        // The fade-in ends at the track's own volume of 0.8, not at 1.
        Assert.Equal(0.8f, Music.Volume, 4);
        Assert.True(Music.Time > position);
    }

    [Fact]
    public void Resuming_while_the_pause_still_fades_out_keeps_the_music_playing()
    {
        Player.PlayBGM(Track(0), volume: 0.8f, fadeInDuration: 0f);
        Player.PauseBGM();
        Host.Step(2);

        // The pause has only lowered the volume so far, and its final step is still to come.
        // Resuming must cancel that step, or the music would stop a few frames later.
        Player.ResumeBGM();
        // Ten frames cover both the rest of the abandoned fade-out and the new fade-in.
        Host.Step(10);

        Assert.True(Music.IsPlaying);
        Assert.Equal(0.8f, Music.Volume, 4);
    }

    [Fact]
    public void Resuming_after_a_pause_that_cut_a_pop_short_plays_the_track_now_on_top()
    {
        Player.PlayBGM(Track(0), fadeInDuration: 0f);
        Player.PlayBGM(Track(1), fadeInDuration: 0f);
        Player.StopBGM();
        Host.Step(2);

        // The pop took t1 off the stack but its fade had not yet brought in t0. Pausing ends that
        // transition, so the source still holds t1 while the stack's top is t0.
        Player.PauseBGM();
        Host.Step(7);
        // Resuming therefore has to compare the source with the stack and load t0; continuing the
        // paused clip would bring back the popped track. The zero fade lets the result be checked
        // without stepping a frame.
        Player.ResumeBGM(0f);

        Assert.Equal("t0", Music.Clip?.Name);
        Assert.True(Music.IsPlaying);
        Assert.Equal(Track(0), Player.GetCurrentBGM()?.Path);
        Assert.False(Player.GetIsTransitioningBGM());
    }

    /// <summary>
    /// The source volume is the track volume times the music volume clamped to 0..1: 0.8 × 0.5 =
    /// 0.4, 1.7 counts as 1 and gives 0.8, and -1 counts as 0. With the switch off the result is 0
    /// whatever was set.
    /// </summary>
    public static TheoryData<float, bool, float> VolumeCases => new()
    {
        // music volume set, switch, source volume for a track of volume 0.8
        { 0.5f, false, 0f },
        { 0.5f, true, 0.4f },
        { 1.7f, true, 0.8f },
        { -1f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(VolumeCases))]
    public void Music_volume_is_clamped_and_silenced_by_the_switch(float volume, bool enabled, float expected)
    {
        Player.PlayBGM(Track(0), volume: 0.8f, fadeInDuration: 0f);
        // Switched off first, so that the volume is set while silent: it must be remembered
        // without being heard, and show only once the switch is on.
        Player.SetBGMEnabled(false);

        Player.SetBGMVolume(volume);
        Assert.Equal(0f, Music.Volume);
        Player.SetBGMEnabled(enabled);

        Assert.Equal(expected, Music.Volume, 4);
    }

    [Fact]
    public void A_volume_change_during_a_fade_in_ends_the_fade_at_the_new_volume()
    {
        Player.PlayBGM(Track(0), volume: 0.6f, fadeInDuration: 0.5f);
        Host.Step(1);
        // One frame in, the fade must be under way but not finished; otherwise the volume change
        // below would not interrupt anything.
        Assert.InRange(Music.Volume, 0.01f, 0.5f);

        Player.SetBGMVolume(0.5f);
        Host.Step(5);

        // The target is 0.6 × 0.5 = 0.3. The five frames would let a surviving fade carry on
        // towards its old target of 0.6.
        Assert.Equal(0.3f, Music.Volume, 4);
    }
}
