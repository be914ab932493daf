namespace Engine.Hosting;

/// <summary>A silent output that only keeps time: it never wants frames.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public int SampleRate => 44100;

    public long FramesSubmitted { get; private set; }

    public int FramesWanted() => 0;

    public void Submit(ReadOnlySpan<float> interleavedStereo) => FramesSubmitted += interleavedStereo.Length / 2;
}
