/*
 * Builds short effects by layering tones. Each recipe gives Synth.Clip the name, a length and a
 * callback that adds Tone layers to the buffer at their start times; GameAudioContent picks the
 * recipe by path. Noise layers have a pitch of 0 and get their colour from the filter, and their
 * seeds are fixed or derived from the arguments. Bell is the shared voice of GetAttribute and
 * OpenChest.
 */
using Engine.Audio;
using Engine.Content;

namespace Art.Audio;

/// <summary>The game's short sounds, each a few synthesised layers.</summary>
internal static class SoundRecipes
{
    public static AudioClip Click(string name) => Synth.Clip(name, 0.04, b =>
    {
        // The falling sine gives the click its body; the high-passed noise below adds a brief tick
        // on top.
        b.AddTone(0, 0.004, new Tone(Waveform.Sine, 1800f, 0.8f, new Envelope(0.001f, 0.03f, 0f, 0.005f)) { EndHz = 1100f });
        b.AddTone(0, 0.002, new Tone(Waveform.Noise, 0f, 0.35f, Envelope.Pluck(0.006f))
        {
            Filter = FilterMode.HighPass,
            CutoffHz = 4000f,
            Seed = 11,
        });
    });

    public static AudioClip GetWeapon(string name) => Synth.Clip(name, 0.65, b =>
    {
        // rising arpeggio C5 E5 G5 C6
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = (float)Synth.MidiToHz(notes[i]);
            var shape = new Envelope(0.004f, 0.22f, 0.15f, 0.1f);
            // Notes start 0.07 apart but are 0.12 long, so each overlaps the next; the fourth
            // starts at 0.21.
            b.AddTone(i * 0.07, 0.12, new Tone(Waveform.Square, hz, 0.22f, shape) { Filter = FilterMode.LowPass, CutoffHz = 3500f });
            // Doubles the note an octave up, since twice the frequency is one octave.
            b.AddTone(i * 0.07, 0.12, new Tone(Waveform.Triangle, hz * 2f, 0.2f, shape));
        }
    });

    public static AudioClip GetAttribute(string name) => Synth.Clip(name, 0.95, b =>
    {
        Bell(b, 0.0, Synth.MidiToHz(79), 0.5f, 0.6f); // G5
        // Seven semitones above the first bell, struck while that one is still decaying.
        Bell(b, 0.15, Synth.MidiToHz(86), 0.5f, 0.7f); // D6
    });

    public static AudioClip OpenChest(string name) => Synth.Clip(name, 1.3, b =>
    {
        // The noise band sweeps from 400 up to 3000 Hz as the lid opens, leading into the chord at
        // 0.25.
        b.AddTone(0, 0.2, new Tone(Waveform.Noise, 0f, 0.6f, new Envelope(0.15f, 0.05f, 0.6f, 0.2f))
        {
            Filter = FilterMode.BandPass,
            CutoffHz = 400f,
            EndCutoffHz = 3000f,
            Q = 1.2f,
            Seed = 23,
        });
        foreach (int note in (int[])[84, 88, 91]) // C6 E6 G6
        {
            // Three bells sound at once, each at gain 0.3, against 0.5 for the staggered pair in
            // GetAttribute.
            Bell(b, 0.25, Synth.MidiToHz(note), 0.3f, 0.9f);
        }
    });

    /// <summary>A swish of band-passed noise over a low thump; heavier weapons are lower and longer.</summary>
    public static AudioClip Attack(string name, float length, float swishFrom, float swishTo, float thumpHz) =>
        Synth.Clip(name, length, b =>
        {
            // Times are shares of the length, so a longer attack stretches as a whole. The seed
            // follows the thump's pitch, which gives the knife (980), axe (665) and hammer (420)
            // different noise.
            b.AddTone(0, length * 0.35, new Tone(Waveform.Noise, 0f, 0.7f, new Envelope(length * 0.15f, length * 0.2f, 0.4f, length * 0.3f))
            {
                Filter = FilterMode.BandPass,
                CutoffHz = swishFrom,
                EndCutoffHz = swishTo,
                Q = 1.5f,
                Seed = (uint)(thumpHz * 7),
            });
            // The thump lands 30% of the way in, under the swish, and slides from 1.8 to 0.6 times
            // its pitch. The hammer's 60 Hz starts at 0.135 and falls from 108 to 36 Hz.
            b.AddTone(length * 0.3, 0.01, new Tone(Waveform.Sine, thumpHz * 1.8f, 0.9f, new Envelope(0.002f, length * 0.4f, 0f, 0.02f))
            {
                EndHz = thumpHz * 0.6f,
            });
        });

    public static AudioClip HeroDevour(string name) => Synth.Clip(name, 0.55, b =>
    {
        // A steep fall from 420 to 80 Hz with a wide, fast wobble makes the gulp.
        b.AddTone(0, 0.35, new Tone(Waveform.Triangle, 420f, 0.8f, new Envelope(0.02f, 0.1f, 0.7f, 0.15f))
        {
            EndHz = 80f,
            VibratoHz = 14f,
            VibratoSemitones = 1.5f,
            Filter = FilterMode.LowPass,
            CutoffHz = 1800f,
        });
        // Dull noise, quieter and slightly later, adds texture beneath the gulp.
        b.AddTone(0.05, 0.2, new Tone(Waveform.Noise, 0f, 0.25f, new Envelope(0.03f, 0.1f, 0.3f, 0.1f))
        {
            Filter = FilterMode.LowPass,
            CutoffHz = 600f,
            Seed = 31,
        });
    });

    public static AudioClip HeroHeal(string name) => Synth.Clip(name, 1.0, b =>
    {
        // quick rising sparkle over a soft swell
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = (float)Synth.MidiToHz(notes[i]);
            // Starts are 0.08 apart and each note is 0.25 long, so up to four are held together
            // and blur into a shimmer.
            b.AddTone(i * 0.08, 0.25, new Tone(Waveform.Sine, hz, 0.3f, new Envelope(0.05f, 0.2f, 0.4f, 0.35f))
            {
                VibratoHz = 6f,
                VibratoSemitones = 0.15f,
            });
        }

        // The swell glides up seven semitones, from 60 to 67, beneath the sparkle.
        b.AddTone(0, 0.5, new Tone(Waveform.Triangle, (float)Synth.MidiToHz(60), 0.25f, new Envelope(0.25f, 0.1f, 0.8f, 0.3f))
        {
            EndHz = (float)Synth.MidiToHz(67),
        });
    });

    public static AudioClip HeroRespawn(string name) => Synth.Clip(name, 1.35, b =>
    {
        // Pitch and filter cutoff rise together, so the sweep grows brighter as it climbs.
        b.AddTone(0, 0.45, new Tone(Waveform.Saw, 180f, 0.5f, new Envelope(0.05f, 0.1f, 0.8f, 0.1f))
        {
            EndHz = 900f,
            Filter = FilterMode.LowPass,
            CutoffHz = 400f,
            EndCutoffHz = 4000f,
        });
        foreach (int note in (int[])[72, 76, 79]) // C5 E5 G5
        {
            // The chord enters at 0.35, before the sweep's 0.45 is over, so no gap opens between
            // them.
            b.AddTone(0.35, 0.3, new Tone(Waveform.Triangle, (float)Synth.MidiToHz(note), 0.3f, new Envelope(0.01f, 0.3f, 0.5f, 0.6f)));
        }
    });

    // a struck tone with an inharmonic upper partial
    private static void Bell(SoundBuffer b, double start, double hz, float gain, float decay)
    {
        // The sustain is 0, so the decay sets how long the bell rings.
        var shape = new Envelope(0.002f, decay, 0f, 0.05f);
        b.AddTone(start, 0.01, new Tone(Waveform.Sine, (float)hz, gain, shape));
        // A ratio of 2.76 is not a whole multiple, which gives the metallic colour: G5 at about
        // 784 Hz gets a partial near 2164 Hz. Lower gain and half the decay let it fade before the
        // main tone.
        b.AddTone(start, 0.01, new Tone(Waveform.Sine, (float)(hz * 2.76), gain * 0.35f, shape with { Decay = decay * 0.5f }));
    }
}
