namespace Art.Audio;

/// <summary>
/// What sets an island's track apart: key, tempo, length in bars, the four chords (offsets from the key's root,
/// minor or major), the pentatonic scale of the melody and the seed of its note choices.
/// </summary>
internal sealed record MusicStyle(
    int RootMidi,
    double Bpm,
    int Bars,
    int BarsPerChord,
    (int Offset, bool Minor)[] Chords,
    int[] Scale,
    uint Seed,
    bool Snare);
