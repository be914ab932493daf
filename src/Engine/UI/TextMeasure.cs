using System.Numerics;
using System.Text;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Where texts get their sizes for layout. Without a window the font files answer: each character advances as far
/// as the text's font (or its first fallback with that glyph) says; a character no font has takes half the font
/// size, a whole one when wide (East Asian). Lines are 1.15 font sizes apart. Both measurers place characters with
/// the shared <see cref="TextLayout"/>.
/// </summary>
public static class TextMeasure
{
    public const float LineSpacing = 1.15f;

    // wiring, like the frame hooks: it outlives an engine restart
    private static ITextMeasurer? s_measurer;

    /// <summary>The measurer in use; setting null goes back to the estimate.</summary>
    public static ITextMeasurer Measurer
    {
        get => s_measurer ?? Estimate.Instance;
        set => s_measurer = value;
    }

    public static Vector2 Measure(TextWidget text, float wrapWidth) => Measurer.Measure(text, wrapWidth);

    /// <summary>The measurer used without a window: font-file advances, an estimate where no font answers.</summary>
    public sealed class Estimate : ITextMeasurer
    {
        public static readonly Estimate Instance = new();

        public Vector2 Measure(TextWidget text, float wrapWidth)
        {
            ArgumentNullException.ThrowIfNull(text);
            return text.Text.Length == 0 || text.FontSize <= 0f ? Vector2.Zero : text.GetLayout(wrapWidth).Size;
        }

        public float AdvanceEm(FontAsset? font, int codepoint) =>
            Rune.IsValid(codepoint) ? Advance(font, new Rune(codepoint)) : 0.5f;

        private static float Advance(FontAsset? font, Rune r)
        {
            if (font is { SourceFilePath.Length: > 0 })
            {
                if (FontMetrics.For(font.SourceFilePath, font.FaceIndex) is { } own && own.TryAdvance(r.Value, out var advance))
                {
                    return advance;
                }

                foreach (var fallback in font.FallbackFontAssets)
                {
                    if (FontMetrics.For(fallback.SourceFilePath, fallback.FaceIndex) is { } metrics
                        && metrics.TryAdvance(r.Value, out advance))
                    {
                        return advance;
                    }
                }
            }

            return Guess(r);
        }

        private static float Guess(Rune r)
        {
            var v = r.Value;
            var wide = v is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or
                >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0x20000;
            return wide ? 1f : 0.5f;
        }
    }
}
