/*
 * Measures two uses of the shared AudioPlayer: looping sounds that follow moving transforms, and a
 * short interface sound stopped and started again. Setup synthesises both clips through a content
 * registry handed to the host, starts the followers and fills the interface pool. The first
 * benchmark steps the host after moving its objects; the second only calls the player, so no frame
 * runs between its replays.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using ZamoUtils;

namespace TentacleIsles.Bench;

/// <summary>
/// The audio player's steady state: a frame with 50 3D sounds following moving objects, and replaying interface
/// sounds on a warm pool. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class AudioPlayerBenchmark
{
    private const string Hum = "Bench/hum";
    private static readonly SoundConfig HumSound = new(Hum, isLoop: true);
    private static readonly SoundConfig Blip = new("Bench/blip");

    private HeadlessHost? _host;
    private readonly List<Transform> _movers = [];
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        var content = new ContentRegistry();
        // 110 Hz over 1.0 s is a whole number of cycles, so the loop's end meets its start.
        content.Asset(Hum, () => Synth.Clip("hum", 1.0, b => b.AddTone(0, 1, new Tone(Waveform.Sine, 110f, 0.2f, new Envelope(0f, 0f, 1f, 0f)))));
        content.Asset("Bench/blip", () => Synth.Clip("blip", 0.04, b => b.AddTone(0, 0.03, new Tone(Waveform.Sine, 1500f, 0.5f, Envelope.Pluck(0.03f)))));
        _host = new HeadlessHost(content: content);
        new GameObject("ears").AddComponent<AudioListener>();
        var player = AudioPlayer.Instance;
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("mover " + i);
            go.Transform.Position = new Vector3(i, 0, 5);
            _movers.Add(go.Transform);
            player.PlayTDSound(HumSound, go.Transform);
        }

        // Plays as many blips as the pool size, so that growth of the pool falls in the set-up.
        for (int i = 0; i < AudioPlayer.UISoundPoolSize; i++)
        {
            player.PlayUISound(Blip);
        }

        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void FrameWithFollowingSounds()
    {
        _t += 0.016f;
        for (int i = 0; i < _movers.Count; i++)
        {
            // Each mover sways up to one unit either side of its own x, so positions change each
            // frame but never drift away.
            _movers[i].Position = new Vector3(i + MathF.Sin(_t), 0, 5);
        }

        _host!.Step();
    }

    [Benchmark]
    public void ReplayInterfaceSound()
    {
        var player = AudioPlayer.Instance;
        // Stopping first pairs each start with a stop, so repeated calls do not pile up playing
        // blips.
        player.StopUISound(Blip);
        player.PlayUISound(Blip);
    }
}
