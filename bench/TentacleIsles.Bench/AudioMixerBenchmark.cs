/*
 * Times AudioMixer.Update with a fixed load. Setup installs an output that asks for the same
 * amount on each pass and discards what it gets, then starts looping sources around one listener.
 * Pass repeats the update without stepping the host, so no other frame work is counted.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace TentacleIsles.Bench;

/// <summary>One mixer pass over 32 playing 3D sources into a device that wants a 60 Hz frame of audio.</summary>
[MemoryDiagnoser]
public class AudioMixerBenchmark
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        AudioMixer.Output = new WantingOutput();
        new GameObject("ears").AddComponent<AudioListener>();
        var clip = AudioClip.Create("hum", 44100, 1, 44100, () =>
        {
            var data = new float[44100];
            for (int i = 0; i < data.Length; i++)
            {
                data[i] = MathF.Sin(i * 0.05f) * 0.1f;
            }

            return data;
        });
        for (int i = 0; i < 32; i++)
        {
            var go = new GameObject("speaker " + i);
            // The speakers stand in a row from x = -16 to 15.
            go.Transform.Position = new Vector3(i - 16, 0, 5);
            var source = go.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.SpatialBlend = 1f;
            // Pitch cycles through five values from 0.8 to 1.2; speaker 7 gets 0.8 + 2 * 0.1 =
            // 1.0.
            source.Pitch = 0.8f + i % 5 * 0.1f;
            source.Play();
        }

        AudioMixer.Update(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Pass() => AudioMixer.Update(1f / 60f);

    private sealed class WantingOutput : IAudioOutput
    {
        public int SampleRate => 44100;

        /// <summary>
        /// 44100 samples a second / 60 frames = 735.
        /// </summary>
        public int FramesWanted() => 735;

        public void Submit(ReadOnlySpan<float> interleavedStereo)
        {
        }
    }
}
