/*
 * Composes a looping track from a MusicStyle. Make gives Synth.Loop the tempo, the bar count and a
 * callback to Compose, which lays pad, bass and drums bar by bar from the current chord and then
 * runs Melody over the whole loop. Positions are sequencer steps, and the fixed patterns count on
 * 16 steps to a bar, so an eighth note is two steps. Noise and note choices are seeded from the
 * style or the position.
 */
using Engine.Audio;
using Engine.Content;

namespace Art.Audio;

/// <summary>Island music: pentatonic melody over a four-chord loop, bass, pad and light percussion.</summary>
internal static class MusicRecipes
{
    /// <summary>
    /// Semitones above the root, rising within one octave; NoteOf adds the octaves.
    /// </summary>
    private static readonly int[] MajorPentatonic = [0, 2, 4, 7, 9];
    private static readonly int[] MinorPentatonic = [0, 3, 5, 7, 10];

    // C major, brisk
    public static readonly MusicStyle Island1 = new(60, 100, 8, 1,
        [(0, false), (9, true), (5, false), (7, false)], MajorPentatonic, 101, Snare: true);

    // D minor, driving
    public static readonly MusicStyle Island2 = new(62, 112, 12, 1,
        [(0, true), (8, false), (3, false), (10, false)], MinorPentatonic, 202, Snare: true);

    // A minor, slow and sparse
    public static readonly MusicStyle Island3 = new(57, 84, 8, 2,
        [(0, true), (5, true), (8, false), (7, false)], MinorPentatonic, 303, Snare: false);

    public static AudioClip Make(string name, MusicStyle style) =>
        Synth.Loop(name, style.Bpm, style.Bars, seq => Compose(seq, style));

    private static void Compose(Sequencer seq, MusicStyle style)
    {
        int bar = seq.StepsPerBar;
        for (int b = 0; b < style.Bars; b++)
        {
            // Integer division holds a chord for BarsPerChord bars and the remainder wraps round
            // the list. In Island3, bar 5 gives 5 / 2 = 2, the chord at offset 8, so the root is
            // 57 + 8 = 65.
            var chord = style.Chords[b / style.BarsPerChord % style.Chords.Length];
            int root = style.RootMidi + chord.Offset;
            int start = b * bar;
            if (b % style.BarsPerChord == 0)
            {
                // One pad lasts as long as its chord, so it is started only on the chord's first
                // bar; starting it in each bar would stack copies.
                Pad(seq, start, bar * style.BarsPerChord, root, chord.Minor);
            }

            Bass(seq, start, root);
            Drums(seq, start, style.Snare, b);
        }

        // Runs once, after the bars, because it walks all the steps of the loop itself.
        Melody(seq, style);
    }

    private static void Pad(Sequencer seq, int step, int steps, int root, bool minor)
    {
        // Root, third and fifth; the third alone makes the chord minor (3 semitones) or major (4).
        int[] triad = [0, minor ? 3 : 4, 7];
        foreach (int interval in triad)
        {
            float hz = (float)Synth.MidiToHz(root + interval);
            seq.Note(step, steps, new Tone(Waveform.Saw, hz, 0.07f, new Envelope(0.4f, 0.3f, 0.7f, 0.8f))
            {
                Filter = FilterMode.LowPass,
                CutoffHz = 1100f,
                Q = 0.6f,
            });
        }
    }

    private static void Bass(Sequencer seq, int step, int root)
    {
        // Two octaves below the chord's root: 60 becomes 36.
        float hz = (float)Synth.MidiToHz(root - 24);
        foreach (int at in (int[])[0, 6, 8, 14])
        {
            // At 2.5 steps, the notes on 6 and 14 last half a step into the next bass note.
            seq.Note(step + at, 2.5, new Tone(Waveform.Triangle, hz, 0.4f, new Envelope(0.005f, 0.15f, 0.6f, 0.08f))
            {
                Filter = FilterMode.LowPass,
                CutoffHz = 900f,
            });
        }
    }

    private static void Drums(Sequencer seq, int step, bool snare, int barIndex)
    {
        foreach (int at in (int[])[0, 8])
        {
            // The kick: a sine falling from 150 to 45 Hz, on the first and third beats.
            seq.Note(step + at, 0.1, new Tone(Waveform.Sine, 150f, 0.6f, new Envelope(0.001f, 0.18f, 0f, 0.02f)) { EndHz = 45f });
        }

        if (snare)
        {
            foreach (int at in (int[])[4, 12])
            {
                // The snare, on the second and fourth beats. Bar and step make its seed, so no two
                // hits share one: bar 1, step 4 gives 21.
                seq.Note(step + at, 0.1, new Tone(Waveform.Noise, 0f, 0.28f, Envelope.Pluck(0.12f))
                {
                    Filter = FilterMode.BandPass,
                    CutoffHz = 1800f,
                    Q = 0.8f,
                    Seed = (uint)(barIndex * 16 + at + 1),
                });
            }
        }

        for (int at = 0; at < 16; at += 2)
        {
            // Steps 2, 6, 10 and 14 fall between the beats and are the louder ones.
            float accent = at % 4 == 2 ? 0.1f : 0.06f;
            seq.Note(step + at, 0.05, new Tone(Waveform.Noise, 0f, accent, Envelope.Pluck(0.03f))
            {
                Filter = FilterMode.HighPass,
                CutoffHz = 7000f,
                Seed = (uint)(barIndex * 31 + at + 7),
            });
        }
    }

    /// <summary>
    /// Eighth notes on the pentatonic scale: chord tones on the strong beats, small steps between, some rests, the
    /// last bar coming home to the root.
    /// </summary>
    private static void Melody(Sequencer seq, MusicStyle style)
    {
        // A fixed seed per style repeats the same tune on each run.
        var dice = new NoiseGenerator(style.Seed);
        int[] scale = style.Scale;
        int degree = 0; // index into the scale across octaves, 0 = the root of octave 5
        int baseNote = style.RootMidi + 12;
        int last = seq.TotalSteps - seq.StepsPerBar;
        for (int step = 0; step < seq.TotalSteps; step += 2)
        {
            // Maps −1..1 to 0..1. One roll is drawn per eighth before any branch, so altering a
            // branch doesn't shift the rolls of later steps.
            float roll = (dice.Next() + 1f) * 0.5f;
            if (step >= last)
            {
                // home: the last bar settles on the root
                if (step == last || step == last + 8)
                {
                    // First the scale's third note, then its root half a bar later; for Island1
                    // that is 76, then 72.
                    degree = step == last ? 2 : 0;
                    Play(seq, step, 6, baseNote + NoteOf(scale, degree));
                }

                continue;
            }

            // The first and third beats of the bar, which are never rests.
            bool strong = step % 8 == 0;
            if (!strong && roll < 0.35f)
            {
                continue; // rest
            }

            if (strong)
            {
                // a chord tone near where the tune is
                var chord = style.Chords[step / seq.StepsPerBar / style.BarsPerChord % style.Chords.Length];
                // The new degree replaces the old one, so the weak steps that follow move on from
                // the chord tone.
                degree = NearestChordDegree(scale, degree, chord.Offset, chord.Minor);
            }
            else
            {
                // Rolls under 0.35 have already become rests, so 0.35 to 0.6 steps down, 0.6 to
                // 0.85 steps up and the remainder jumps two up.
                int move = roll < 0.6f ? -1 : roll < 0.85f ? 1 : 2;
                // The same range NearestChordDegree searches. On the major scale it reaches from 5
                // semitones below the base note to 16 above.
                degree = Math.Clamp(degree + move, -2, 7);
            }

            double length = strong ? 3 : 1.6;
            Play(seq, step, length, baseNote + NoteOf(scale, degree));
        }
    }

    private static void Play(Sequencer seq, int step, double steps, int midi) =>
        seq.Note(step, steps, new Tone(Waveform.Square, (float)Synth.MidiToHz(midi), 0.16f, new Envelope(0.01f, 0.12f, 0.55f, 0.15f))
        {
            Filter = FilterMode.LowPass,
            CutoffHz = 2400f,
            VibratoHz = 5f,
            VibratoSemitones = 0.08f,
        });

    private static int NoteOf(int[] scale, int degree)
    {
        // Floor, not integer division, keeps the index in range below the root: degree −1 of five
        // gives octave −1 and index 4, so −12 + 9 = −3 on the major scale.
        int octave = (int)Math.Floor(degree / (double)scale.Length);
        int index = degree - octave * scale.Length;
        return octave * 12 + scale[index];
    }

    private static int NearestChordDegree(int[] scale, int from, int chordOffset, bool minor)
    {
        // Chord tones as pitch classes relative to the key's root, so they compare directly with
        // NoteOf's results.
        int[] tones = [chordOffset % 12, (chordOffset + (minor ? 3 : 4)) % 12, (chordOffset + 7) % 12];
        int best = from;
        int bestDistance = int.MaxValue;
        for (int d = -2; d <= 7; d++)
        {
            // The remainder of a negative number is negative in C#, so −3 is brought to 9 before
            // the comparison.
            int pitchClass = ((NoteOf(scale, d) % 12) + 12) % 12;
            if (Array.IndexOf(tones, pitchClass) < 0)
            {
                continue;
            }

            int distance = Math.Abs(d - from);
            // The strict comparison lets the lower degree win a tie: on the major scale, from
            // degree 2 to a major chord at offset 5, degrees 0 and 4 are equally near and 0 is
            // kept.
            if (distance < bestDistance)
            {
                best = d;
                bestDistance = distance;
            }
        }

        return best;
    }
}
