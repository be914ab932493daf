using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>The mixer's arithmetic over plain data: distance roll-off, panning and resampling.</summary>
internal static class AudioMath
{
    private const float QuarterPi = MathF.PI / 4f;
    private const float Pcm16Scale = 32767f;

    public static float Rolloff(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(0f, minDistance);
        float max = MathF.Max(min, maxDistance);
        if (!(distance > min))
        {
            return 1f;
        }

        if (mode == AudioRolloffMode.Linear)
        {
            return max > min ? Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f) : 0f;
        }

        // logarithmic: inverse distance, held at its value beyond the maximum
        return min > 0f ? min / MathF.Min(distance, MathF.Max(max, min)) : 0f;
    }

    /// <summary>The distance gain blended by spatial blend: 0 is plain 2D, 1 fully follows the roll-off.</summary>
    public static float SpatialGain(float rolloff, float spatialBlend) => 1f + (rolloff - 1f) * Math.Clamp(spatialBlend, 0f, 1f);

    /// <summary>
    /// Equal-power channel gains for a source heard from the listener: pan comes from the direction's component along
    /// the listener's right axis, and spatial blend fades from plain (1, 1) to the panned pair.
    /// </summary>
    public static (float Left, float Right) PanGains(Vector3 listener, Vector3 listenerRight, Vector3 source, float spatialBlend)
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f)
        {
            return (1f, 1f);
        }

        Vector3 to = source - listener;
        float len = to.Length();
        float rightLen = listenerRight.Length();
        float pan = len > 1e-6f && rightLen > 1e-6f ? Vector3.Dot(to / len, listenerRight / rightLen) : 0f;
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * QuarterPi;
        float left = MathF.Cos(angle);
        float right = MathF.Sin(angle);
        return (1f + (left - 1f) * blend, 1f + (right - 1f) * blend);
    }

    /// <summary>A float sample as 16 bits, rounded and held to the range.</summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp(MathF.Round(sample * Pcm16Scale), -Pcm16Scale, Pcm16Scale);

    public static float FromPcm16(short sample) => sample * (1f / Pcm16Scale);

    /// <summary>Float samples as 16 bits, as many as both spans hold.</summary>
    public static void ToPcm16(ReadOnlySpan<float> from, Span<short> to)
    {
        var n = Math.Min(from.Length, to.Length);
        for (var i = 0; i < n; i++)
        {
            to[i] = ToPcm16(from[i]);
        }
    }

    /// <summary>16-bit samples as floats, as many as both spans hold.</summary>
    public static void FromPcm16(ReadOnlySpan<short> from, Span<float> to)
    {
        var n = Math.Min(from.Length, to.Length);
        for (var i = 0; i < n; i++)
        {
            to[i] = FromPcm16(from[i]);
        }
    }

    /// <summary>
    /// Adds <paramref name="frames"/> stereo frames of <paramref name="clip"/> into <paramref name="output"/>, reading
    /// from <paramref name="position"/> (clip frames, fractional) and stepping <paramref name="step"/> clip frames per
    /// output frame with linear interpolation. Samples are floats or 16 bits (full scale ±32767). Returns false when a
    /// non-looping clip ran out.
    /// </summary>
    public static bool MixInto<T>(
        Span<float> output,
        int frames,
        ReadOnlySpan<T> clip,
        int channels,
        ref double position,
        double step,
        bool loop,
        float gainLeft,
        float gainRight)
        where T : unmanaged
    {
        int clipFrames = channels > 0 ? clip.Length / channels : 0;
        if (clipFrames == 0)
        {
            return loop;
        }

        double pos = position;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= clipFrames)
            {
                if (!loop)
                {
                    position = clipFrames;
                    return false;
                }

                pos %= clipFrames;
            }

            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= clipFrames)
            {
                i1 = loop ? 0 : i0;
            }

            float l, r;
            if (channels == 1)
            {
                float a = At(clip, i0), b = At(clip, i1);
                l = r = a + (b - a) * frac;
            }
            else
            {
                int a0 = i0 * channels, b0 = i1 * channels;
                float la = At(clip, a0), ra = At(clip, a0 + 1);
                l = la + (At(clip, b0) - la) * frac;
                r = ra + (At(clip, b0 + 1) - ra) * frac;
            }

            output[2 * f] += l * gainLeft;
            output[2 * f + 1] += r * gainRight;
            pos += step;
        }

        position = loop && pos >= clipFrames ? pos % clipFrames : pos;
        return true;
    }

    // one body for both sample types: each T gets its own compiled copy with the other branch gone
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float At<T>(ReadOnlySpan<T> clip, int i)
        where T : unmanaged
    {
        ref T at = ref Unsafe.AsRef(in clip[i]);
        return typeof(T) == typeof(short) ? FromPcm16(Unsafe.As<T, short>(ref at)) : Unsafe.As<T, float>(ref at);
    }
}
