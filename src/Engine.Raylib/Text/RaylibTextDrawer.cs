using System.Numerics;
using System.Text;
using Engine.Raylib.Rendering;
using Engine.Text;
using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>
/// Draws every active text widget over the frame, through the renderer's overlay pass. Each character is drawn
/// with the first font of its text's fallback chain that has it (then the global fallback list, then raylib's
/// built-in font). Layouts are cached per text and redone only when the text, its fonts or the atlases change.
/// Texts under a canvas are left to the canvas drawing, which draws them in their rectangles in canvas order;
/// while it lives this drawer also measures texts for the canvas layout.
/// </summary>
public sealed unsafe class RaylibTextDrawer : IDisposable, ITextMeasurer
{
    private const float LineSpacing = 1.15f;
    private readonly RaylibRenderer _renderer;
    private readonly Action _draw;
    private readonly Dictionary<FontAsset, RaylibFontAtlas> _atlases = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextWidget, Layout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibFontAtlas> _staleAtlases = [];
    private readonly List<TextWidget> _sweep = [];
    private int _atlasEpoch;
    private int _frames;
    private bool _disposed;

    public RaylibTextDrawer(RaylibRenderer renderer)
    {
        _renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        _draw = DrawAll;
        _renderer.OverlayDrawing += _draw;
        TextMeasure.Measurer = this;
    }

    /// <summary>How many atlases were built so far (each growth of a font's codepoint set builds one).</summary>
    public int AtlasBuildCount { get; private set; }

    /// <summary>What the last draw of a text covered and which fonts served it; false when it was not drawn.</summary>
    public bool TryGetDrawInfo(TextWidget text, out TextDrawInfo? info)
    {
        info = null;
        if (text is null || !_layouts.TryGetValue(text, out var layout) || !layout.Drawn)
        {
            return false;
        }

        info = new TextDrawInfo(layout.Rect, [.. layout.Fonts]);
        return true;
    }

    /// <summary>The glyph atlases built so far, one per font asset used.</summary>
    public List<FontAtlasInfo> DescribeAtlases()
    {
        var list = new List<FontAtlasInfo>(_atlases.Count);
        foreach (var atlas in _atlases.Values)
        {
            list.Add(new FontAtlasInfo(atlas.Asset, atlas.IsLoaded ? atlas.Font.GlyphCount : 0, atlas.LoadCount, atlas.AllGlyphsInside()));
        }

        return list;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _renderer.OverlayDrawing -= _draw;
        if (ReferenceEquals(TextMeasure.Measurer, this))
        {
            TextMeasure.Measurer = TextMeasure.Estimate.Instance;
        }

        foreach (var atlas in _atlases.Values)
        {
            atlas.Dispose();
        }

        _atlases.Clear();
        _layouts.Clear();
    }

    private void DrawAll()
    {
        var texts = TextWidget.ActiveTexts;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            var layout = LayoutFor(text);
            layout.Drawn = false;
            if (text.Text.Length == 0 || text.FontSize <= 0f)
            {
                continue;
            }

            if (layout.NeedsBuild(text))
            {
                Build(text, layout);
            }
        }

        RefreshStaleAtlases();

        var screenHeight = RL.GetScreenHeight();
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.Text.Length > 0 && text.FontSize > 0f && _layouts.TryGetValue(text, out var layout) && text.Canvas is null)
            {
                Draw(text, layout, screenHeight);
            }
        }

        if (++_frames % 600 == 0)
        {
            SweepLayouts();
        }
    }

    /// <summary>
    /// Draws a text under a canvas inside its screen rectangle (pixels, origin bottom-left), aligned there, at its
    /// font size times <paramref name="scale"/> screen pixels per canvas unit, faded by <paramref name="alpha"/>.
    /// </summary>
    public void DrawInRect(TextWidget text, Rect screenRect, float scale, float alpha) =>
        DrawInRect(text, screenRect, scale, alpha, null);

    /// <summary>As <see cref="DrawInRect(TextWidget, Rect, float, float)"/>, handing each glyph's quad to a batch instead of drawing it.</summary>
    internal void DrawInRect(TextWidget text, Rect screenRect, float scale, float alpha, IGlyphSink? sink)
    {
        ArgumentNullException.ThrowIfNull(text);
        var size = text.FontSize * scale;
        if (_disposed || text.Text.Length == 0 || size <= 0f || !float.IsFinite(size))
        {
            return;
        }

        var layout = Prepare(text);
        var wrap = text.EnableWordWrapping ? screenRect.Width : 0f;
        if (layout.MeasuredEpoch != _atlasEpoch || layout.MeasuredSize != size || layout.MeasuredWrap != wrap)
        {
            Measure(layout, size, wrap);
        }

        var screenHeight = RL.GetScreenHeight();
        var lineHeight = size * LineSpacing;
        var blockHeight = layout.LineWidths.Count * lineHeight;
        var rectTop = screenHeight - screenRect.YMax;
        var top = text.VerticalAlignment switch
        {
            VerticalAlignmentOptions.Middle or VerticalAlignmentOptions.Geometry or VerticalAlignmentOptions.Capline =>
                rectTop + (screenRect.Height - blockHeight) * 0.5f,
            VerticalAlignmentOptions.Bottom or VerticalAlignmentOptions.Baseline => rectTop + screenRect.Height - blockHeight,
            _ => rectTop,
        };

        var colour = text.Color;
        DrawLines(text, layout, size, top, screenHeight, colour.WithAlpha(colour.A * alpha), screenRect, sink);
    }

    /// <summary>Size of the text's lines at its font size, breaking at word gaps past a positive wrap width.</summary>
    public System.Numerics.Vector2 Measure(TextWidget text, float wrapWidth)
    {
        ArgumentNullException.ThrowIfNull(text);
        var size = text.FontSize;
        if (_disposed || text.Text.Length == 0 || size <= 0f)
        {
            return System.Numerics.Vector2.Zero;
        }

        var layout = Prepare(text);
        Measure(layout, size, wrapWidth);
        var widest = 0f;
        foreach (var w in layout.LineWidths)
        {
            widest = System.Math.Max(widest, w);
        }

        return new System.Numerics.Vector2(widest, layout.LineWidths.Count * size * LineSpacing);
    }

    private Layout Prepare(TextWidget text)
    {
        var layout = LayoutFor(text);
        if (layout.NeedsBuild(text))
        {
            Build(text, layout);
        }

        RefreshStaleAtlases();
        return layout;
    }

    private void RefreshStaleAtlases()
    {
        if (_staleAtlases.Count == 0)
        {
            return;
        }

        foreach (var atlas in _staleAtlases)
        {
            if (atlas.Refresh(TextSettings.GlyphCacheGeneration))
            {
                AtlasBuildCount++;
            }
        }

        _staleAtlases.Clear();
        _atlasEpoch++;
    }

    private Layout LayoutFor(TextWidget text)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new Layout();
            _layouts[text] = layout;
        }

        return layout;
    }

    private void Build(TextWidget text, Layout layout)
    {
        layout.Version = text.Version;
        layout.Rebuild = TextSettings.RebuildGeneration;
        layout.GlyphGeneration = TextSettings.GlyphCacheGeneration;
        layout.MeasuredEpoch = -1;
        layout.Codepoints.Clear();
        layout.Atlases.Clear();
        layout.Fonts.Clear();
        foreach (var rune in text.Text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\r')
            {
                continue;
            }

            RaylibFontAtlas? atlas = null;
            if (cp != '\n')
            {
                var font = TextSettings.FindFontForCharacter(text.Font, cp);
                if (font is not null)
                {
                    atlas = AtlasFor(font);
                    if (atlas.Want(cp) && !_staleAtlases.Contains(atlas))
                    {
                        _staleAtlases.Add(atlas);
                    }
                }

                if (!Rune.IsWhiteSpace(rune) && !layout.Fonts.Contains(font))
                {
                    layout.Fonts.Add(font);
                }
            }

            layout.Codepoints.Add(cp);
            layout.Atlases.Add(atlas);
        }

        // a glyph-cache reset since the atlas was built means it must be rebuilt
        foreach (var atlas in layout.Atlases)
        {
            if (atlas is not null && !_staleAtlases.Contains(atlas) && atlas.NeedsRefresh(TextSettings.GlyphCacheGeneration))
            {
                _staleAtlases.Add(atlas);
            }
        }
    }

    private RaylibFontAtlas AtlasFor(FontAsset font)
    {
        if (!_atlases.TryGetValue(font, out var atlas))
        {
            atlas = new RaylibFontAtlas(font);
            _atlases[font] = atlas;
        }

        return atlas;
    }

    private void Draw(TextWidget text, Layout layout, int screenHeight)
    {
        var size = text.FontSize;
        if (layout.MeasuredEpoch != _atlasEpoch || layout.MeasuredSize != size || layout.MeasuredWrap != 0f)
        {
            Measure(layout, size, 0f);
        }

        var lineHeight = size * LineSpacing;
        var blockHeight = layout.LineWidths.Count * lineHeight;
        var anchor = text.Transform.Position;
        var topDown = screenHeight - anchor.Y;
        var top = text.VerticalAlignment switch
        {
            VerticalAlignmentOptions.Middle or VerticalAlignmentOptions.Geometry => topDown - blockHeight * 0.5f,
            VerticalAlignmentOptions.Bottom or VerticalAlignmentOptions.Baseline => topDown - blockHeight,
            _ => topDown,
        };

        DrawLines(text, layout, size, top, screenHeight, text.Color, new Rect(anchor.X, anchor.Y, 0f, 0f), null);
    }

    // lines are aligned across the box: a zero-width box is the anchor point of a text drawn in screen pixels
    private static void DrawLines(TextWidget text, Layout layout, float size, float top, int screenHeight, Color colour, Rect box,
        IGlyphSink? sink)
    {
        var lineHeight = size * LineSpacing;
        var blockHeight = layout.LineWidths.Count * lineHeight;
        var tint = ToRl(colour);
        var line = 0;
        var x = LineStart(text, box, layout.LineWidths[0]);
        var y = top;
        var left = x;
        var right = x;
        for (var i = 0; i < layout.Codepoints.Count; i++)
        {
            var cp = layout.Codepoints[i];
            if (cp == '\n' || layout.BreakBefore[i])
            {
                line++;
                x = LineStart(text, box, layout.LineWidths[line]);
                y += lineHeight;
                left = System.Math.Min(left, x);
                if (cp == '\n')
                {
                    continue;
                }
            }

            var font = FontOf(layout.Atlases[i]);
            if (cp != ' ')
            {
                if (sink is null)
                {
                    RL.DrawTextCodepoint(font, cp, new Vector2(x, y), size, tint);
                }
                else
                {
                    EmitGlyph(sink, font, cp, x, y, size, tint);
                }
            }

            x += Advance(font, cp, size);
            right = System.Math.Max(right, x);
        }

        layout.Rect = new Rect(left, screenHeight - (top + blockHeight), right - left, blockHeight);
        layout.Drawn = true;
    }

    // the quad raylib's DrawTextCodepoint would draw
    private static void EmitGlyph(IGlyphSink sink, Raylib_cs.Font font, int codepoint, float x, float y, float size, Raylib_cs.Color tint)
    {
        if (font.BaseSize <= 0 || font.GlyphCount <= 0 || font.Texture.Width <= 0 || font.Texture.Height <= 0)
        {
            return;
        }

        var index = RL.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var scale = size / font.BaseSize;
        var pad = (float)font.GlyphPadding;
        var src = new Raylib_cs.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        var dst = new Raylib_cs.Rectangle(x + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale,
            src.Width * scale, src.Height * scale);
        sink.Glyph(font.Texture.Id, font.Texture.Width, font.Texture.Height, src, dst, new Color32(tint.R, tint.G, tint.B, tint.A));
    }

    private static float LineStart(TextWidget text, Rect box, float width) => text.HorizontalAlignment switch
    {
        HorizontalAlignmentOptions.Center or HorizontalAlignmentOptions.Geometry => box.X + (box.Width - width) * 0.5f,
        HorizontalAlignmentOptions.Right => box.X + box.Width - width,
        _ => box.X,
    };

    private void Measure(Layout layout, float size, float wrapWidth)
    {
        layout.LineWidths.Clear();
        layout.BreakBefore.Clear();
        var width = 0f;
        var lastGap = -1;
        var widthAtGap = 0f;
        for (var i = 0; i < layout.Codepoints.Count; i++)
        {
            layout.BreakBefore.Add(false);
            var cp = layout.Codepoints[i];
            if (cp == '\n')
            {
                layout.LineWidths.Add(width);
                width = 0f;
                lastGap = -1;
                continue;
            }

            var advance = Advance(FontOf(layout.Atlases[i]), cp, size);
            if (cp == ' ')
            {
                lastGap = i;
                widthAtGap = width;
            }
            else if (wrapWidth > 0f && width + advance > wrapWidth && lastGap >= 0 && lastGap + 1 <= i)
            {
                // the word after the last gap starts the next line
                layout.LineWidths.Add(widthAtGap);
                layout.BreakBefore[lastGap + 1] = true;
                width -= widthAtGap + Advance(FontOf(layout.Atlases[lastGap]), ' ', size);

                lastGap = -1;
            }

            width += advance;
        }

        layout.LineWidths.Add(width);
        layout.MeasuredEpoch = _atlasEpoch;
        layout.MeasuredSize = size;
        layout.MeasuredWrap = wrapWidth;
    }

    private static Raylib_cs.Font FontOf(RaylibFontAtlas? atlas) =>
        atlas is { IsLoaded: true } ? atlas.Font : RL.GetFontDefault();

    private static float Advance(Raylib_cs.Font font, int codepoint, float size)
    {
        if (font.BaseSize <= 0 || font.GlyphCount <= 0)
        {
            return 0f;
        }

        var index = RL.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        // the built-in font is spaced by one pixel per base size
        var spacing = font.Texture.Id == RL.GetFontDefault().Texture.Id ? 1f : 0f;
        return (advance + spacing) * size / font.BaseSize;
    }

    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)System.Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)System.Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)System.Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)System.Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private void SweepLayouts()
    {
        _sweep.Clear();
        foreach (var kv in _layouts)
        {
            if (kv.Key.IsDestroyed)
            {
                _sweep.Add(kv.Key);
            }
        }

        foreach (var text in _sweep)
        {
            _layouts.Remove(text);
        }

        _sweep.Clear();
    }

    private sealed class Layout
    {
        public readonly List<int> Codepoints = [];
        public readonly List<RaylibFontAtlas?> Atlases = [];
        public readonly List<FontAsset?> Fonts = [];
        public readonly List<float> LineWidths = [];
        public readonly List<bool> BreakBefore = [];
        public int Version = -1;
        public int Rebuild = -1;
        public int GlyphGeneration = -1;
        public int MeasuredEpoch = -1;
        public float MeasuredSize;
        public float MeasuredWrap;
        public Rect Rect;
        public bool Drawn;

        public bool NeedsBuild(TextWidget text) =>
            Version != text.Version || Rebuild != TextSettings.RebuildGeneration ||
            GlyphGeneration != TextSettings.GlyphCacheGeneration;
    }
}
