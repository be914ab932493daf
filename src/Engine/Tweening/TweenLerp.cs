using System.Numerics;
using System.Text;

namespace Engine.Tweening;

/// <summary>
/// How each value type is interpolated. Providers must accept progress outside 0..1 (overshooting eases and
/// incremental loops pass it). Any assembly can add a type with <see cref="Register{T}"/>.
/// </summary>
public static class TweenLerp
{
    static TweenLerp()
    {
        Register<float>(static (a, b, t) => a + (b - a) * t);
        Register<double>(static (a, b, t) => a + (b - a) * t);
        Register<int>(static (a, b, t) => (int)MathF.Round(a + (b - a) * t));
        Register<Vector2>(static (a, b, t) => a + (b - a) * t);
        Register<Vector3>(static (a, b, t) => a + (b - a) * t);
        Register<Vector4>(static (a, b, t) => a + (b - a) * t);
        Register<Quaternion>(static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t)));
        Register<Color>(Color.LerpUnclamped);
        Register<Color32>(Color32.Lerp);
        Register<string>(Typewriter);
    }

    public static void Register<T>(Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(lerp);
        Cache<T>.Lerp = lerp;
    }

    public static Func<T, T, float, T>? Get<T>() => Cache<T>.Lerp;

    public static bool IsRegistered<T>() => Get<T>() is not null;

    /// <summary>
    /// Reveals <paramref name="to"/> one visible character at a time; rich-text tags (&lt;…&gt;) count as nothing
    /// and appear whole, so a half-written tag never shows. Starts after <paramref name="from"/> when the end text
    /// continues it, otherwise from nothing.
    /// </summary>
    public static string Typewriter(string? from, string? to, float t)
    {
        to ??= string.Empty;
        from ??= string.Empty;
        int total = VisibleLength(to);
        int first = from.Length > 0 && to.StartsWith(from, StringComparison.Ordinal) ? VisibleLength(from) : 0;
        if (t >= 1f)
        {
            return to;
        }

        if (!(t > 0f))
        {
            return first == 0 ? string.Empty : from;
        }

        int shown = first + (int)MathF.Floor((total - first) * t);
        return shown >= total ? to : Prefix(to, shown);
    }

    private static int VisibleLength(string text)
    {
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int close = TagEnd(text, i);
            if (close >= 0)
            {
                i = close;
            }
            else
            {
                count++;
            }
        }

        return count;
    }

    private static string Prefix(string text, int visible)
    {
        var sb = new StringBuilder(text.Length);
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int close = TagEnd(text, i);
            if (close >= 0)
            {
                sb.Append(text, i, close - i + 1);
                i = close;
                continue;
            }

            if (count == visible)
            {
                break;
            }

            sb.Append(text[i]);
            count++;
        }

        return sb.ToString();
    }

    /// <summary>Index of the '&gt;' closing a tag that opens at <paramref name="i"/>, or −1.</summary>
    private static int TagEnd(string text, int i)
    {
        if (text[i] != '<')
        {
            return -1;
        }

        int close = text.IndexOf('>', i + 1);
        if (close < 0)
        {
            return -1;
        }

        int nextOpen = text.IndexOf('<', i + 1, close - i - 1);
        return nextOpen >= 0 ? -1 : close;
    }

    private static class Cache<T>
    {
        public static Func<T, T, float, T>? Lerp;
    }
}
