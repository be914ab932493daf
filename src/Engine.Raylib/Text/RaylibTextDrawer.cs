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
    private readonly RaylibRenderer _renderer;
    private readonly Action _draw;
    private readonly Dictionary<FontAsset, RaylibFontAtlas> _atlases = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string Path, int Face), byte[]> _faceFiles = [];
    private readonly Dictionary<TextWidget, Layout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibFontAtlas> _staleAtlases = [];
    private readonly List<TextWidget> _sweep = [];
    private readonly List<RichChar> _chars = [];
    private readonly List<string> _links = [];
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
        var files = new List<byte[]>();
        foreach (var atlas in _atlases.Values)
        {
            var file = 0;
            if (atlas.FaceFile is { } bytes)
            {
                file = files.FindIndex(f => ReferenceEquals(f, bytes)) + 1;
                if (file == 0)
                {
                    files.Add(bytes);
                    file = files.Count;
                }
            }

            list.Add(new FontAtlasInfo(atlas.Asset, atlas.IsLoaded ? atlas.Font.GlyphCount : 0, atlas.LoadCount, atlas.AllGlyphsInside(), file));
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
        var placed = text.GetLayout(text.WrapWidth);
        var screenHeight = RL.GetScreenHeight();
        var box = new Vector2(screenRect.Width / scale, screenRect.Height / scale);
        var top = screenHeight - screenRect.YMax + placed.BlockOffset(text.VerticalAlignment, box.Y) * scale;
        DrawGlyphs(text, layout, placed, screenRect.X, box.X, top, scale, alpha, screenHeight, sink);
    }

    /// <summary>Size of the text's lines at its font size, breaking at word gaps past a positive wrap width.</summary>
    public System.Numerics.Vector2 Measure(TextWidget text, float wrapWidth)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_disposed || text.Text.Length == 0 || text.FontSize <= 0f)
        {
            return System.Numerics.Vector2.Zero;
        }

        return text.GetLayout(wrapWidth).Size;
    }

    /// <summary>Advance of the font that draws the character: its file's metrics, else the built-in font's.</summary>
    public float AdvanceEm(FontAsset? font, int codepoint)
    {
        var drawing = TextSettings.FindFontForCharacter(font, codepoint);
        if (drawing is { SourceFilePath.Length: > 0 }
            && FontMetrics.For(drawing.SourceFilePath, drawing.FaceIndex) is { } metrics
            && metrics.TryAdvance(codepoint, out var advance))
        {
            return advance;
        }

        return _disposed || !RL.IsWindowReady() ? 0.5f : Advance(RL.GetFontDefault(), codepoint, 1f);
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

    // finds the atlas of every character the text shows and asks it for the glyph
    private void Build(TextWidget text, Layout layout)
    {
        layout.Version = text.Version;
        layout.Rebuild = TextSettings.RebuildGeneration;
        layout.GlyphGeneration = TextSettings.GlyphCacheGeneration;
        layout.AtlasOf.Clear();
        layout.Fonts.Clear();
        RichText.Parse(text.Text, 1f, text.RichText, _chars, _links);
        foreach (var c in _chars)
        {
            var cp = c.Codepoint;
            if (cp == '\n' || layout.AtlasOf.ContainsKey(cp))
            {
                continue;
            }

            RaylibFontAtlas? atlas = null;
            var font = TextSettings.FindFontForCharacter(text.Font, cp);
            if (font is not null)
            {
                atlas = AtlasFor(font);
                if (atlas.Want(cp) && !_staleAtlases.Contains(atlas))
                {
                    _staleAtlases.Add(atlas);
                }
            }

            if (!Rune.IsValid(cp) || !Rune.IsWhiteSpace(new Rune(cp)))
            {
                if (!layout.Fonts.Contains(font))
                {
                    layout.Fonts.Add(font);
                }
            }

            layout.AtlasOf[cp] = atlas;
        }

        // a glyph-cache reset since the atlas was built means it must be rebuilt
        foreach (var atlas in layout.AtlasOf.Values)
        {
            if (atlas is not null && !_staleAtlases.Contains(atlas) && atlas.NeedsRefresh(TextSettings.GlyphCacheGeneration))
            {
                _staleAtlases.Add(atlas);
            }
        }
    }

    // one copy of a face's file for all the sizes it is drawn at: the UI face alone is drawn at five
    private byte[]? ReadFaceFile(string path, int faceIndex)
    {
        if (!_faceFiles.TryGetValue((path, faceIndex), out var file))
        {
            file = FontFileReader.ReadFaceFile(path, faceIndex);
            if (file is not null)
            {
                _faceFiles[(path, faceIndex)] = file;
            }
        }

        return file;
    }

    private RaylibFontAtlas AtlasFor(FontAsset font)
    {
        if (!_atlases.TryGetValue(font, out var atlas))
        {
            atlas = new RaylibFontAtlas(font, ReadFaceFile);
            _atlases[font] = atlas;
        }

        return atlas;
    }

    // a text drawn in screen pixels is aligned around its anchor point
    private void Draw(TextWidget text, Layout layout, int screenHeight)
    {
        var placed = text.GetLayout(0f);
        var anchor = text.Transform.Position;
        var topDown = screenHeight - anchor.Y;
        var top = text.VerticalAlignment switch
        {
            VerticalAlignmentOptions.Middle or VerticalAlignmentOptions.Geometry => topDown - placed.Size.Y * 0.5f,
            VerticalAlignmentOptions.Bottom or VerticalAlignmentOptions.Baseline => topDown - placed.Size.Y,
            _ => topDown,
        };

        DrawGlyphs(text, layout, placed, anchor.X, 0f, top, 1f, 1f, screenHeight, null);
    }

    // glyph positions come from the shared layout in local units; scale turns them into screen pixels
    private void DrawGlyphs(TextWidget text, Layout layout, TextLayout placed, float boxX, float boxWidth, float top,
        float scale, float alpha, int screenHeight, IGlyphSink? sink)
    {
        var visible = text.MaxVisibleCharacters;
        var own = text.Color;
        var left = float.MaxValue;
        var right = float.MinValue;
        var glyphs = placed.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var x = boxX + (placed.LineOffset(g.Line, text.HorizontalAlignment, boxWidth) + g.X) * scale;
            left = System.Math.Min(left, x);
            right = System.Math.Max(right, x + g.Advance * scale);
            if ((visible >= 0 && g.VisibleIndex >= visible) || g.Codepoint is ' ' or '\t')
            {
                continue;
            }

            var colour = g.Color is { } tagged ? tagged.WithAlpha(tagged.A * own.A) : own;
            var tint = ToRl(colour.WithAlpha(colour.A * alpha));
            var font = FontOf(layout.AtlasOf.GetValueOrDefault(g.Codepoint));
            var size = g.Size * scale;
            var position = new Vector2(x, top + placed.GlyphTop(g) * scale);
            var slant = g.Italic ? TextLayout.ItalicSlant : 0f;
            DrawGlyph(sink, font, g.Codepoint, position, size, tint, slant);
            if (g.Bold)
            {
                // faux bold: the glyph again, a little to the right
                DrawGlyph(sink, font, g.Codepoint, position with { X = x + System.Math.Max(1f, size * 0.04f) }, size, tint, slant);
            }

            if (g.Italic)
            {
                right = System.Math.Max(right, x + g.Advance * scale + TextLayout.ItalicOverhang(size));
            }
        }

        if (left > right)
        {
            left = right = boxX;
        }

        var height = placed.Size.Y * scale;
        layout.Rect = new Rect(left, screenHeight - (top + height), right - left, height);
        layout.Drawn = true;
    }

    private static void DrawGlyph(IGlyphSink? sink, Raylib_cs.Font font, int codepoint, Vector2 position, float size,
        Raylib_cs.Color tint, float slant)
    {
        if (sink is null && slant == 0f)
        {
            RL.DrawTextCodepoint(font, codepoint, position, size, tint);
        }
        else
        {
            // italic faces are not loaded: the upright glyph leans about its baseline
            EmitGlyph(sink ?? ImmediateGlyphs.Instance, font, codepoint, position.X, position.Y, size, tint, slant,
                position.Y + TextLayout.BaselineShare * size);
        }
    }

    // the quad raylib's DrawTextCodepoint would draw
    private static void EmitGlyph(IGlyphSink sink, Raylib_cs.Font font, int codepoint, float x, float y, float size, Raylib_cs.Color tint,
        float slant, float baseline)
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
        sink.Glyph(font.Texture.Id, font.Texture.Width, font.Texture.Height, src, dst, new Color32(tint.R, tint.G, tint.B, tint.A),
            slant, baseline);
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
        public readonly Dictionary<int, RaylibFontAtlas?> AtlasOf = [];
        public readonly List<FontAsset?> Fonts = [];
        public int Version = -1;
        public int Rebuild = -1;
        public int GlyphGeneration = -1;
        public Rect Rect;
        public bool Drawn;

        public bool NeedsBuild(TextWidget text) =>
            Version != text.Version || Rebuild != TextSettings.RebuildGeneration ||
            GlyphGeneration != TextSettings.GlyphCacheGeneration;
    }
}
