using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Streams the mixer's output to the sound device: 44.1 kHz, 32-bit float, stereo. The mixer asks how much is
/// wanted and submits it into a ring; the device's audio thread pulls exactly what it needs from the ring through
/// a stream callback, padded with silence when the mixer fell short. Open it with <see cref="Open"/>.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int Rate = 44100;

    // the lead is the latency the mixer may run ahead: ~46 ms on top of the device's own period
    private const int LeadFrames = 2048;

    // while the game is away frames come only every AwayPacer.FrameInterval: the mixer runs further ahead so the
    // sound goes on unbroken (short of the 0.25 s a voice's cursor may run ahead of its playback time)
    private const int AwayLeadFrames = (int)(Rate * AwayPacer.FrameInterval * 1.5);

    private const int RingFrames = 8192;

    private static RaylibAudioOutput? active;
    private static volatile bool s_openedEarly;

    private readonly AudioStream stream;
    private readonly StereoRing ring = new(RingFrames);
    private readonly Lock gate = new();
    private bool disposed;

    private RaylibAudioOutput(AudioStream stream)
    {
        this.stream = stream;
    }

    public int SampleRate => Rate;

    /// <summary>Frames the device asked for that the ring could not supply (heard as silence).</summary>
    public long UnderrunFrames { get; private set; }

    /// <summary>
    /// Opens the sound device ahead of the window, from any thread, so <see cref="Open"/> finds it ready; a missing
    /// device is reported by <see cref="Open"/>, not here.
    /// </summary>
    public static void OpenDeviceEarly()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitAudioDevice();
        s_openedEarly = true;
    }

    /// <summary>
    /// Opens the device; without one (a machine with no sound card, a virtual display) answers a silent output,
    /// so the game runs on without sound.
    /// </summary>
    public static IAudioOutput Open()
    {
        if (active is not null)
        {
            Debug.LogWarning("Audio output already open; sound is off for the second one");
            return new SilentAudioOutput();
        }

        // a program may open the device early, beside the window; a device that failed then is not asked again
        var openedEarly = s_openedEarly;
        s_openedEarly = false;
        if (!openedEarly && !Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Raylib_cs.Raylib.InitAudioDevice();
        }

        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device; sound is off");
            return new SilentAudioOutput();
        }

        var stream = Raylib_cs.Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Debug.LogWarning("Audio stream could not be opened; sound is off");
            Raylib_cs.Raylib.CloseAudioDevice();
            return new SilentAudioOutput();
        }

        var output = new RaylibAudioOutput(stream);
        active = output;
        Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib_cs.Raylib.PlayAudioStream(stream);
        return output;
    }

    public int FramesWanted()
    {
        lock (gate)
        {
            return disposed ? 0 : ring.Wanted(AwayPacer.GameAway ? AwayLeadFrames : LeadFrames);
        }
    }

    /// <summary>Queues whole stereo frames; what does not fit in the ring is dropped rather than adding latency.</summary>
    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        lock (gate)
        {
            if (!disposed)
            {
                ring.Write(interleavedStereo);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
        }

        Raylib_cs.Raylib.StopAudioStream(stream);
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
        active = null;
    }

    // runs on the device's audio thread
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* data, uint frames)
    {
        var destination = new Span<float>(data, (int)frames * 2);
        var output = active;
        if (output is null)
        {
            destination.Clear();
            return;
        }

        lock (output.gate)
        {
            var read = output.disposed ? 0 : output.ring.Read(destination);
            if (read == 0)
            {
                destination.Clear();
            }

            output.UnderrunFrames += (int)frames - read;
        }
    }
}
