/*
 * Holds an RGBA colour as four public floats and converts it to and from hex text and Vector4.
 * Construction, arithmetic and unclamped lerps leave channels as computed, so values outside 0..1
 * survive until a caller limits them. Hex parsing brings the accepted lengths together in one
 * private method that unpacks a single uint, while hex output converts to Color32 first and prints
 * its channels.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Linear RGBA colour with float channels, nominally 0..1 (values above 1 are allowed for HDR tints).</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Not pure (1, 1, 0): green is 235/255 and blue is 4/255, so comparing against a hand-built
    /// yellow fails.
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;

    /// <summary>Transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Brightest channel of red, green and blue.</summary>
    public readonly float MaxColorComponent => MathF.Max(R, MathF.Max(G, B));

    /// <summary>
    /// The weights add up to 1, so a grey keeps its value, while pure green gives 0.587 and pure
    /// blue 0.114. Alpha plays no part.
    /// </summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => R,
            1 => G,
            2 => B,
            3 => A,
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };
        set
        {
            switch (index)
            {
                case 0: R = value; break;
                case 1: G = value; break;
                case 2: B = value; break;
                case 3: A = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index));
            }
        }
    }

    /// <summary>Interpolates with <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, System.Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A t outside 0..1 extrapolates: red going from 0.2 to 0.6 at t = 1.5 gives 0.8. Alpha is
    /// interpolated like the other channels.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); false leaves <paramref name="color"/> at <see cref="Clear"/>.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = Clear;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var s = text.AsSpan().Trim();
        // Reading s[0] cannot fail, because the whitespace check above guarantees at least one
        // character after trimming. A lone "#" becomes an empty span here and is rejected later by
        // the length check.
        if (s[0] == '#')
        {
            s = s[1..];
        }

        if (s.Length == 3)
        {
            // Doubles each digit so the short form shares the six-digit path: "F80" becomes
            // "FF8800".
            Span<char> wide = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return TryParseHex(wide, out color);
        }

        return TryParseHex(s, out color);
    }

    /// <summary>
    /// Expects bare digits, without '#' or surrounding spaces. AllowHexSpecifier also refuses signs
    /// and a "0x" prefix, and eight digits exactly fill a uint, so the parse cannot overflow.
    /// </summary>
    private static bool TryParseHex(ReadOnlySpan<char> s, out Color color)
    {
        color = Clear;
        if ((s.Length != 6 && s.Length != 8)
            || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Moves RRGGBB up one byte and appends full alpha, so both lengths unpack with the
            // same shifts: 0xFF8800 becomes 0xFF8800FF.
            v = (v << 8) | 0xFF;
        }

        // Red sits in the top byte and alpha in the lowest. 0xFF8800FF gives (1, 136/255 = 0.533,
        // 0, 1).
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>Upper-case "RRGGBB" of the clamped channels.</summary>
    public readonly string ToHexRgb()
    {
        // The implicit conversion to Color32 supplies the integer channels that the X2 format
        // needs; floats would throw a FormatException.
        Color32 c = this;
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    /// <summary>Upper-case "RRGGBBAA" of the clamped channels.</summary>
    public readonly string ToHexRgba()
    {
        Color32 c = this;
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
    }

    /// <summary>
    /// The operators work on alpha too and do not clamp: White + White has alpha 2, and White -
    /// White is Clear rather than Black.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha as well, so White * 0.5f is half transparent. Follow it with WithAlpha when
    /// only the brightness should change.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator *(float s, Color a) => a * s;
    public static Color operator /(Color a, float s) => new(a.R / s, a.G / s, a.B / s, a.A / s);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact comparison without tolerance, so colours reached by different arithmetic may differ in
    /// the last bit and count as unequal.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");
}
