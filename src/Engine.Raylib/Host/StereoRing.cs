namespace Engine.Raylib;

/// <summary>
/// Fixed-size queue of interleaved stereo frames between the mixer and the device. Writes past the capacity are
/// dropped rather than growing the latency; reads short of data are padded with silence.
/// </summary>
public sealed class StereoRing
{
    private readonly float[] samples;
    private int head; // index of the oldest frame
    private int count; // frames held

    public StereoRing(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 1);
        samples = new float[capacityFrames * 2];
    }

    public int CapacityFrames => samples.Length / 2;

    public int Count => count;

    public int FreeFrames => CapacityFrames - count;

    /// <summary>
    /// Frames to write so that <paramref name="lead"/> frames are queued: none once full, and one while more than
    /// the lead is queued (after a longer lead), so a writer that renders what it is asked for keeps its place in the
    /// sound while the queue drains; asked for nothing, the mixer's voices would jump back to the playback time.
    /// </summary>
    public int Wanted(int lead) => FreeFrames == 0 ? 0 : Math.Clamp(lead - count, 1, FreeFrames);

    /// <summary>Appends whole frames; returns how many frames were taken (the rest did not fit).</summary>
    public int Write(ReadOnlySpan<float> interleavedStereo)
    {
        var frames = Math.Min(interleavedStereo.Length / 2, FreeFrames);
        var capacity = CapacityFrames;
        var tail = (head + count) % capacity;
        var first = Math.Min(frames, capacity - tail);
        interleavedStereo[..(first * 2)].CopyTo(samples.AsSpan(tail * 2));
        interleavedStereo.Slice(first * 2, (frames - first) * 2).CopyTo(samples);
        count += frames;
        return frames;
    }

    /// <summary>Fills <paramref name="destination"/> with the oldest frames, then silence; returns the frames read.</summary>
    public int Read(Span<float> destination)
    {
        var wanted = destination.Length / 2;
        var frames = Math.Min(wanted, count);
        var capacity = CapacityFrames;
        var first = Math.Min(frames, capacity - head);
        samples.AsSpan(head * 2, first * 2).CopyTo(destination);
        samples.AsSpan(0, (frames - first) * 2).CopyTo(destination[(first * 2)..]);
        destination[(frames * 2)..].Clear();
        head = (head + frames) % capacity;
        count -= frames;
        return frames;
    }
}
