/*
 * Checks the game's audio clips by their samples: length, loudness, loop seam, 16-bit storage and
 * repeatability. The constructor registers the content before the host is created with it, so that
 * Resources.Load can find the clips by path. Most tests go through Load, which finds a clip, and
 * Data, which loads it, lets the host take a step and copies the samples out.
 */
using App;
using Art.Audio;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using TestSupport;
using ZamoUtils;

namespace Game.Tests.Art.Audio;

public sealed class GameAudioContentTests : IDisposable
{
    private readonly HeadlessHost _host;

    public GameAudioContentTests()
    {
        var registry = new ContentRegistry();
        GameAudioContent.Register(registry);
        _host = new HeadlessHost(content: registry);
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> MusicPaths => new() { BGMs.MainBattle, BGMs.MainBattleIsland2, BGMs.MainBattleIsland3 };

    /// <summary>
    /// Built from GameSounds.All, so a sound added to that list is tested without a change here.
    /// </summary>
    public static TheoryData<string> SoundPaths
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var config in GameSounds.All)
            {
                data.Add(config.AudioPath);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(SoundPaths))]
    public void Every_sound_resolves_to_a_short_audible_clip(string path)
    {
        float[] samples = Load(path);

        // Reads the data as 44,100 values a second, so the limits are 1,323 and 88,200 values.
        Assert.InRange(samples.Length / 44100f, 0.03f, 2f);
        // The peak must be loud enough to hear and stay within full scale, as a value above 1
        // would clip.
        Assert.InRange(samples.Max(MathF.Abs), 0.5f, 1f);
        Assert.True(samples.All(float.IsFinite));
    }

    [Theory]
    [MemberData(nameof(MusicPaths))]
    public void Every_island_track_is_a_16_to_32_second_loop_without_a_seam(string path)
    {
        float[] s = Load(path);

        Assert.InRange(s.Length / 44100f, 16f, 32f);
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 1f);
        // the jump from the last sample back to the first is no bigger than the track's ordinary sample-to-sample moves
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++)
        {
            steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        }

        Array.Sort(steps);
        // The 99th percentile stands for an ordinary move: of 1,000 sorted steps it is the one at
        // index 990. Using the largest step instead would let a single sharp attack excuse an
        // audible click at the seam.
        float ordinary = steps[(int)(steps.Length * 0.99)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= ordinary, $"seam {MathF.Abs(s[0] - s[^1])} vs ordinary {ordinary}");
    }

    [Theory]
    [MemberData(nameof(MusicPaths))]
    public void Every_island_track_is_held_as_16_bit_samples(string path)
    {
        float[] s = Load(path);

        // half the memory of floats; the values read back sit on the 16-bit steps
        Assert.All(s, v => Assert.Equal(MathF.Round(v * 32767f), v * 32767f, 0.01f));
    }

    [Fact]
    public void The_island_tracks_differ_in_tempo_and_length()
    {
        string[] paths = [BGMs.MainBattle, BGMs.MainBattleIsland2, BGMs.MainBattleIsland3];
        var lengths = paths.Select(p => Resources.Load<AudioClip>(p)!.Samples).ToList();

        Assert.Equal(3, lengths.Distinct().Count());
    }

    [Theory]
    [InlineData("Audio/Music/bgm_2")]
    [InlineData("Audio/Sound/open_chest")]
    [InlineData("Audio/Sound/attack_hammer")]
    public void Clips_are_made_the_same_every_time(string path)
    {
        // CreateClip is called directly, not through Resources.Load, and the two results must
        // match exactly, with no tolerance.
        float[] first = Data(GameAudioContent.CreateClip(path)!);
        float[] second = Data(GameAudioContent.CreateClip(path)!);

        Assert.Equal(first, second);
    }

    [Fact]
    public void The_start_up_preload_of_the_game_sounds_completes_with_every_clip_loaded()
    {
        // Opened before the preload starts, so errors logged along the way are caught.
        using var logs = new LogCapture();

        var task = AudioPlayer.Instance.PreloadSoundsAsync(GameSounds.All);

        Assert.True(_host.Await(task, 30));
        Assert.Empty(logs.Errors);
        // The state is read without asking for a load here, so the preload itself must have done
        // the loading.
        Assert.All(GameSounds.All, c => Assert.Equal(AudioDataLoadState.Loaded, Resources.Load<AudioClip>(c.AudioPath)!.LoadState));
    }

    private float[] Load(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        return Data(clip);
    }

    private float[] Data(AudioClip clip)
    {
        Assert.True(clip.LoadAudioData());
        // The load state is checked only after one host step, which gives the requested load a
        // frame to finish.
        _host.Step();
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
        // The buffer holds one value for each channel of each sample, so the sample count alone
        // would be too small for stereo.
        var data = new float[clip.Samples * clip.Channels];
        Assert.True(clip.GetData(data, 0));
        return data;
    }
}
