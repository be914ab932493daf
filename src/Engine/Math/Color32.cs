/*
 * Stores a colour as four bytes, blends two of them channel by channel, and converts implicitly to
 * and from the float Color, with 0..255 mapped to 0..1.
 */
using System.Globalization;

namespace Engine;

/// <summary>RGBA colour with byte channels; the GPU vertex-colour format.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 White => new(255, 255, 255, 255);
    public static Color32 Clear => new(0, 0, 0, 0);

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // Mix needs t within 0..1: beyond it a channel could leave 0..255 and the cast to byte
        // would go wrong.
        t = System.Math.Clamp(t, 0f, 1f);
        return new Color32(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>
    /// The difference is taken as int, so it may be negative; the cast drops the fraction, so 0 to
    /// 255 at 0.5 gives 127.
    /// </summary>
    private static byte Mix(byte a, byte b, float t) => (byte)(a + (b - a) * t);

    /// <summary>
    /// Clamping comes before the byte cast, so out-of-range channels saturate instead of wrapping:
    /// 2.0 becomes 510, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Rounds to the nearest byte so that Color32 -> Color -> Color32 is lossless.
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel fills its own eight bits, so different colours never share a hash.
    /// </summary>
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R}, {G}, {B}, {A})");
}
