using Engine.Audio;

namespace Engine.Content;

/// <summary>Turns recipes into clips whose samples are made when the clip's data is loaded.</summary>
public static class Synth
{
    public static double MidiToHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>A one-shot sound of <paramref name="seconds"/>, drawn into a buffer and scaled to <paramref name="peak"/>.</summary>
    public static AudioClip Clip(string name, double seconds, Action<SoundBuffer> draw, float peak = 0.8f)
    {
        ArgumentNullException.ThrowIfNull(draw);
        int samples = Math.Max(1, (int)Math.Round(seconds * SoundBuffer.DefaultSampleRate));
        return AudioClip.Create(name, samples, 1, SoundBuffer.DefaultSampleRate, () =>
        {
            var buffer = new SoundBuffer(samples);
            draw(buffer);
            buffer.Normalize(peak);
            return buffer.Samples;
        });
    }

    /// <summary>A seamless loop of whole bars composed on a sequencer.</summary>
    public static AudioClip Loop(string name, double bpm, int bars, Action<Sequencer> compose, float peak = 0.7f)
    {
        ArgumentNullException.ThrowIfNull(compose);
        int samples = Sequencer.SamplesFor(bpm, bars);
        // a loop takes a good part of a second to render: later runs of the same build read it back
        var key = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"music-{name}-{bpm}-{bars}-{peak}-{GeneratedCache.BuildOf(compose)}");
        // kept as 16 bits: a track is the biggest thing the game holds in memory
        return AudioClip.CreatePcm16(name, samples, 1, SoundBuffer.DefaultSampleRate, () => GeneratedCache.Pcm16(key, () =>
        {
            var sequencer = new Sequencer(bpm, bars);
            compose(sequencer);
            sequencer.Buffer.Normalize(peak);
            return sequencer.Buffer.Samples;
        }));
    }
}
