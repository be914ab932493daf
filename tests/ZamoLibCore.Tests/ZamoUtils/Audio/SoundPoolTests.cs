/*
 * Exercises the two pools of sources for short sounds, one for flat UI sounds and one for 3D
 * sounds placed or following an object. Playing reuses an idle source or adds one, and a later
 * play trims idle surplus back to the pool's limit, 10 for UI and 100 for 3D. Tests make sources
 * idle by stepping past the 0.25 s clip and keep them busy with the 60 s one. Sources are child
 * objects of the player, so many checks read them through its transform.
 */
using System.Numerics;
using Engine;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Audio;

public sealed class SoundPoolTests : AudioPlayerHost
{
    private static readonly SoundConfig Short = new(ShortSound);
    private static readonly SoundConfig Long = new(LongSound);

    [Fact]
    public void Eleven_ui_sounds_in_a_frame_grow_the_pool_and_the_next_play_after_they_end_purges_one()
    {
        // No frame passes between the calls, so no source becomes idle and the pool must go one
        // over its limit of 10.
        for (int i = 0; i < 11; i++)
        {
            Player.PlayUISound(Short);
        }

        Assert.Equal(11, Player.UISoundPoolCount);
        Host.Step(5); // the 0.25 s clips end

        // By now all 11 are idle. This play removes one and uses one of the remaining 10 instead
        // of adding another.
        Player.PlayUISound(Short);

        Assert.Equal(10, Player.UISoundPoolCount);
        Assert.Single(LinesContaining("Purged UI sound pool, 1 items"));
        // The pool count falls at once, while the object itself may last until the frame ends; a
        // zero-length frame passes before the children are counted.
        Host.Step(1, 0);
        Assert.Equal(10, Player.Transform.Cast<Transform>().Count(t => t.GameObject.Name == AudioPlayer.UISound));
    }

    [Fact]
    public void An_idle_ui_source_is_reused()
    {
        Player.PlayUISound(Short);
        Host.Step(5);

        // A different clip is played on purpose: an idle source is reused whatever it played
        // before.
        Player.PlayUISound(Long);

        Assert.Equal(1, Player.UISoundPoolCount);
    }

    [Fact]
    public void StopUISound_stops_only_the_sound_with_the_same_path_and_loop_flag()
    {
        Player.PlayUISound(Long);
        Player.PlayUISound(new SoundConfig(LongSound, isLoop: true));
        // Children come in the order they were created, so index 0 is the plain sound and index 1
        // the looping one.
        var sources = Player.Transform.Cast<Transform>().Select(t => t.GameObject.GetComponent<Engine.Audio.AudioSource>()!).ToList();

        Player.StopUISound(Long);

        Assert.False(sources[0].IsPlaying);
        Assert.True(sources[1].IsPlaying);
    }

    [Fact]
    public void A_3d_sound_at_the_origin_without_a_followed_object_plays_nothing()
    {
        // With no object to follow, the origin counts as no position given, so not even a source
        // is created.
        Player.PlayTDSound(Long, Vector3.Zero);

        Assert.Equal(0, Player.GetTDSoundCount());
    }

    [Fact]
    public void A_3d_source_is_fully_spatial_with_linear_rolloff_from_10_to_150()
    {
        // Away from the origin, the position is taken as given.
        Player.PlayTDSound(Long, new Vector3(3, 0, 4));

        var reference = Player.GetComponentsInChildren<TDAudioSourceReference>().Single();
        var source = reference.AudioSource!;
        Assert.Equal(AudioPlayer.TDSound, reference.GameObject.Name);
        Assert.Equal(new Vector3(3, 0, 4), reference.Transform.Position);
        Assert.Equal((1f, Engine.Audio.AudioRolloffMode.Linear, 10f, 150f),
            (source.SpatialBlend, source.RolloffMode, source.MinDistance, source.MaxDistance));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_3d_sound_whose_followed_object_is_destroyed_stops_within_a_frame_and_is_reused()
    {
        var mover = new GameObject("mover");
        mover.Transform.Position = new Vector3(20, 0, 0);
        Player.PlayTDSound(Long, mover.Transform);
        // The pool adds this component to the object holding the source, which gives the test both
        // the position and the source.
        var reference = Player.GetComponentsInChildren<TDAudioSourceReference>().Single();

        mover.Transform.Position = new Vector3(25, 0, 0);
        // The source copies the followed position during a frame, so moving the object alone is
        // not enough.
        Host.Step(1);
        Assert.Equal(new Vector3(25, 0, 0), reference.Transform.Position);

        EngineObject.Destroy(mover);
        // In this frame the source finds its target gone, stops, and goes back to the player's own
        // position.
        Host.Step(1);

        Assert.False(reference.AudioSource!.IsPlaying);
        Assert.Equal(Vector3.Zero, reference.Transform.LocalPosition);
        // The count staying at 1 shows that the stopped source was taken again rather than left
        // behind.
        Player.PlayTDSound(Long, new Vector3(1, 0, 0));
        Assert.Equal(1, Player.GetTDSoundCount());
    }

    [Fact]
    public void The_3d_pool_grows_past_100_while_busy_and_purges_back_once_idle()
    {
        for (int i = 0; i < 101; i++)
        {
            // The offset of 1 keeps the first sound off the origin, where it would not play at
            // all.
            Player.PlayTDSound(Short, new Vector3(i + 1, 0, 0));
        }

        Assert.Equal(101, Player.GetTDSoundCount());
        Host.Step(5);

        // Five frames have ended the 101 clips, so this play trims one and reuses another, leaving
        // 100.
        Player.PlayTDSound(Short, new Vector3(1, 0, 0));

        Assert.Equal(100, Player.GetTDSoundCount());
        Assert.Single(LinesContaining("Purged TD sound pool, 1 items"));
    }

    [Fact]
    public void StopTDSound_with_a_config_drops_those_sources_and_without_one_keeps_them_idle()
    {
        var hero = new GameObject("hero");
        hero.Transform.Position = new Vector3(5, 0, 0);
        var other = new SoundConfig(ShortSound, isLoop: true);
        Player.PlayTDSound(Long, hero.Transform);
        Player.PlayTDSound(other, hero.Transform);

        // Naming a config removes the matching source from the pool: the count goes from 2 to 1.
        Player.StopTDSound(hero.Transform, Long);
        Assert.Equal(1, Player.GetTDSoundCount());

        // Without a config, what still follows the object is stopped but stays pooled for reuse,
        // so the count remains 1.
        Player.StopTDSound(hero.Transform);
        Assert.Equal(1, Player.GetTDSoundCount());
        Assert.DoesNotContain(Player.GetComponentsInChildren<TDAudioSourceReference>(), r => r.AudioSource!.IsPlaying);
    }

    [Fact]
    public void A_3d_source_destroyed_from_outside_leaves_the_pool()
    {
        Player.PlayTDSound(Long, new Vector3(1, 0, 0));
        var reference = Player.GetComponentsInChildren<TDAudioSourceReference>().Single();

        // The pool must notice a source destroyed behind its back, or a later play could pick a
        // dead one.
        EngineObject.Destroy(reference.GameObject);
        Host.Step(1);

        Assert.Equal(0, Player.GetTDSoundCount());
    }

    [Fact]
    public void Effects_switch_silences_2d_and_mutes_3d_and_turning_it_on_unmutes_3d_again()
    {
        Player.PlayUISound(Long);
        Player.PlayTDSound(Long, new Vector3(1, 0, 0));
        var ui = Player.Transform.Cast<Transform>().First(t => t.GameObject.Name == AudioPlayer.UISound)
            .GameObject.GetComponent<Engine.Audio.AudioSource>()!;
        var td = Player.GetComponentsInChildren<TDAudioSourceReference>().Single().AudioSource!;

        // The 3D switch alone mutes 3D sources; the general effects switch below also takes both
        // volumes to 0.
        Player.SetTDSoundEnabled(false);
        Assert.True(td.Mute);
        Player.SetSoundEnabled(false);
        Assert.Equal((0f, 0f, true), (ui.Volume, td.Volume, td.Mute));

        Player.SetTDSoundEnabled(true); // stays off while effects are off
        Assert.True(td.Mute);

        // Set while effects are off, so it is only stored. Turning effects on applies 0.4 to both
        // sources, and the 3D one is unmuted because its own switch was turned back on before.
        Player.SetSoundVolume(0.4f);
        Player.SetSoundEnabled(true);
        Assert.Equal((0.4f, 0.4f, false), (ui.Volume, td.Volume, td.Mute));
    }

    [Fact]
    public void A_sound_with_a_missing_clip_plays_nothing_and_logs_nothing()
    {
        Player.PlayUISound(new SoundConfig("Audio/Test/none"));
        Player.PlayTDSound(new SoundConfig("Audio/Test/none"), new Vector3(1, 0, 0));

        Assert.Empty(Logs.Errors);
        Assert.DoesNotContain(Logs.Lines, l => l.Type == Engine.LogType.Warning);
        // The UI source is created before the clip is found missing, so it stays in the pool,
        // idle.
        Assert.Equal(1, Player.UISoundPoolCount);
    }
}
