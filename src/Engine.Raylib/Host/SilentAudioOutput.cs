namespace Engine.Raylib;

/// <summary>
/// Output for a machine without a sound device: wants nothing, so the mixer only keeps play positions moving and
/// the game goes on without sound.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public int SampleRate => RaylibAudioOutput.Rate;

    public int FramesWanted() => 0;

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
    }
}
