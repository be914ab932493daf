using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// The software mixer. Once per frame it advances every playing source by unscaled frame time and renders exactly the
/// stereo frames the output asks for: volume × distance roll-off (blended by spatial blend) × equal-power pan from the
/// listener's right axis, pitch by resampling.
/// </summary>
public static class AudioMixer
{
    // a device that asks for more than this in one frame is catching up; the rest is left to silence
    private const int MaxFramesPerPass = 1 << 15;

    private static readonly List<AudioSource> s_sources = [];
    private static float[] s_buffer = new float[4096];
    private static IAudioOutput? s_output;
    private static bool s_warnedNoListener;

    static AudioMixer()
    {
        PlayerLoop.Register(PlayerLoopPhase.PostLateUpdate, static () => Update(Time.UnscaledDeltaTime));
        EngineRuntime.StateReset += Reset;
    }

    /// <summary>
    /// Where the mix goes: the running engine's platform output unless set here (tests capture the mix this way).
    /// With neither, nothing is rendered and playback time still advances.
    /// </summary>
    public static IAudioOutput? Output
    {
        get => s_output ?? EngineRuntime.Current?.Platform.Audio;
        set => s_output = value;
    }

    /// <summary>Sources currently enabled.</summary>
    public static int SourceCount => s_sources.Count;

    /// <summary>One pass: finishes pending clip loads, mixes and submits, advances playback by <paramref name="unscaledDeltaTime"/>.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        AudioClip.CompletePendingLoads();
        double dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0.0;
        IAudioOutput? output = Output;
        int frames = output is null ? 0 : Math.Clamp(output.FramesWanted(), 0, MaxFramesPerPass);
        int rate = output is { SampleRate: > 0 } ? output.SampleRate : 44100;
        if (s_buffer.Length < frames * 2)
        {
            s_buffer = new float[Math.Max(frames * 2, s_buffer.Length * 2)];
        }

        Span<float> mix = s_buffer.AsSpan(0, frames * 2);
        mix.Clear();

        AudioListener? listener = AudioListener.Current;
        Vector3 ear = Vector3.Zero, right = Vector3.UnitX;
        if (listener is not null)
        {
            ear = listener.Transform.Position;
            right = listener.Transform.Right;
        }

        float master = AudioListener.Volume;
        bool anyPlaying = false;
        for (int i = 0; i < s_sources.Count; i++)
        {
            AudioSource source = s_sources[i];
            if (!source.IsPlaying)
            {
                continue;
            }

            anyPlaying = true;
            float gl = 0f, gr = 0f;
            if (listener is not null && !source.Mute)
            {
                Vector3 at = source.Transform.Position;
                float blend = source.SpatialBlend;
                float rolloff = blend > 0f
                    ? AudioMath.Rolloff(source.RolloffMode, Vector3.Distance(ear, at), source.MinDistance, source.MaxDistance)
                    : 1f;
                float gain = source.Volume * master * AudioMath.SpatialGain(rolloff, blend);
                (float pl, float pr) = AudioMath.PanGains(ear, right, at, blend);
                gl = gain * pl;
                gr = gain * pr;
            }

            source.Mix(mix, frames, rate, gl, gr, dt);
        }

        if (anyPlaying && listener is null && !s_warnedNoListener)
        {
            s_warnedNoListener = true;
            Debug.LogWarning("There are no audio listeners in the scene; sources play silently");
        }

        if (output is null || frames == 0)
        {
            return;
        }

        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = Math.Clamp(mix[i], -1f, 1f);
        }

        output.Submit(mix);
    }

    /// <summary>Wires the mixer into the frame loop now (it also does so on first use); safe to call again.</summary>
    public static void Install()
    {
        // the static constructor does the work
    }

    /// <summary>Forgets every source, listener, pending load and output override (a fresh engine starts with none).</summary>
    public static void Reset()
    {
        s_sources.Clear();
        s_output = null;
        s_warnedNoListener = false;
        AudioListener.ResetAll();
        AudioClip.ResetPending();
    }

    internal static void Register(AudioSource source)
    {
        EnsureInstalled();
        if (!s_sources.Contains(source))
        {
            s_sources.Add(source);
        }
    }

    internal static void Unregister(AudioSource source) => s_sources.Remove(source);

    internal static void EnsureInstalled() => Install();
}
