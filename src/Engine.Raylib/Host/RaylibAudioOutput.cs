using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Streams the mixer's output to the sound device: 44.1 kHz, 32-bit float, stereo. The mixer asks how much is
/// wanted and submits it; whenever the device has consumed a buffer it is refilled from the ring, padded with
/// silence when the mixer fell short. Create it only once the audio device is ready (see <see cref="Open"/>).
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int Rate = 44100;

    // ~46 ms per device buffer; raylib double-buffers, so the ring keeps two of them queued
    private const int BufferFrames = 2048;

    private readonly AudioStream stream;
    private readonly StereoRing ring = new(BufferFrames * 2);
    private readonly float[] buffer = new float[BufferFrames * 2];
    private bool disposed;

    private RaylibAudioOutput(AudioStream stream)
    {
        this.stream = stream;
    }

    public int SampleRate => Rate;

    /// <summary>
    /// Opens the device; without one (a machine with no sound card, a virtual display) answers a silent output,
    /// so the game runs on without sound.
    /// </summary>
    public static IAudioOutput Open()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device; sound is off");
            return new SilentAudioOutput();
        }

        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib_cs.Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Debug.LogWarning("Audio stream could not be opened; sound is off");
            Raylib_cs.Raylib.CloseAudioDevice();
            return new SilentAudioOutput();
        }

        var output = new RaylibAudioOutput(stream);
        output.Pump();
        Raylib_cs.Raylib.PlayAudioStream(stream);
        return output;
    }

    public int FramesWanted()
    {
        if (disposed)
        {
            return 0;
        }

        Pump();
        return ring.FreeFrames;
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (disposed)
        {
            return;
        }

        ring.Write(interleavedStereo);
        Pump();
    }

    /// <summary>Refills every device buffer that has been played; the host calls it once per frame.</summary>
    public void Pump()
    {
        if (disposed)
        {
            return;
        }

        while (Raylib_cs.Raylib.IsAudioStreamProcessed(stream))
        {
            ring.Read(buffer);
            fixed (float* data = buffer)
            {
                Raylib_cs.Raylib.UpdateAudioStream(stream, data, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Raylib_cs.Raylib.StopAudioStream(stream);
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
