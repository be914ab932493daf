using Engine.Text;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>
/// The raylib font of one font asset, holding exactly the codepoints texts asked for. New codepoints mark it
/// stale; it reloads with the grown set before the next draw, so large CJK faces never load whole.
/// </summary>
internal sealed unsafe class RaylibFontAtlas : IDisposable
{
    private const int MinAtlasSize = 8;
    private const int MaxAtlasSize = 96;
    private readonly HashSet<int> _wanted = [];
    private readonly Func<string, int, byte[]?> _readFaceFile;
    private byte[]? _faceFile;
    private bool _faceFileFailed;
    private Raylib_cs.Font _font;
    private bool _loaded;
    private bool _stale;
    private int _version;

    /// <param name="readFaceFile">Reads a face's file by path and face index; atlases of one face at several sizes
    /// share what it answers.</param>
    public RaylibFontAtlas(FontAsset asset, Func<string, int, byte[]?>? readFaceFile = null)
    {
        Asset = asset;
        _readFaceFile = readFaceFile ?? FontFileReader.ReadFaceFile;
    }

    public FontAsset Asset { get; }

    public Raylib_cs.Font Font => _font;

    public bool IsLoaded => _loaded;

    /// <summary>Times the atlas was built; tests and logs read it.</summary>
    public int LoadCount { get; private set; }

    public int WantedCount => _wanted.Count;

    /// <summary>The face file the glyphs are read from, once read.</summary>
    internal byte[]? FaceFile => _faceFile;

    /// <summary>Asks for a codepoint; true when it was new.</summary>
    public bool Want(int codepoint)
    {
        if (!_wanted.Add(codepoint))
        {
            return false;
        }

        _stale = true;
        return true;
    }

    /// <summary>True when the asset's glyph cache was cleared since the atlas was built.</summary>
    public bool NeedsRefresh(int generation) => Asset.GlyphCacheVersion + generation != _version;

    /// <summary>Rebuilds the atlas when codepoints were added or the asset's glyph cache was cleared.</summary>
    public bool Refresh(int generation)
    {
        var version = Asset.GlyphCacheVersion + generation;
        if (version != _version)
        {
            _version = version;
            _stale = true;
        }

        if (!_stale || _wanted.Count == 0)
        {
            return false;
        }

        _stale = false;
        Unload();
        if (_faceFile is null && !_faceFileFailed)
        {
            _faceFile = _readFaceFile(Asset.SourceFilePath, Asset.FaceIndex);
            _faceFileFailed = _faceFile is null;
        }

        if (_faceFile is null)
        {
            return false;
        }

        var codepoints = new int[_wanted.Count];
        _wanted.CopyTo(codepoints);
        Array.Sort(codepoints);
        var size = System.Math.Clamp(Asset.PointSize, MinAtlasSize, MaxAtlasSize);
        if (!TryLoad(_faceFile, size, codepoints, out var font))
        {
            Debug.LogWarning($"Text: raylib could not load '{Asset.Name}' from {Asset.SourceFilePath}");
            return false;
        }

        RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        _font = font;
        _loaded = true;
        LoadCount++;
        return true;
    }

    // raylib's own atlas builder guesses the atlas size and silently drops the glyphs that do not fit, so the
    // glyph pictures are packed here into an atlas that grows to hold them all
    private static bool TryLoad(byte[] faceFile, int size, int[] codepoints, out Raylib_cs.Font font)
    {
        const int padding = 2;
        const int gap = padding * 2;
        font = default;
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* data = faceFile)
        fixed (int* cps = codepoints)
        {
            glyphs = RL.LoadFontData(data, faceFile.Length, size, cps, codepoints.Length, Raylib_cs.FontType.Default);
        }

        if (glyphs is null)
        {
            return false;
        }

        var count = codepoints.Length;
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }

        var positions = new (int X, int Y)[count];
        var (width, height) = GlyphAtlasPacker.Pack(sizes, positions, gap);
        var recs = (Raylib_cs.Rectangle*)RL.MemAlloc((uint)(count * sizeof(Raylib_cs.Rectangle)));
        for (var i = 0; i < count; i++)
        {
            recs[i] = new Raylib_cs.Rectangle(positions[i].X, positions[i].Y, sizes[i].Width, sizes[i].Height);
        }

        var pixels = (byte*)RL.MemAlloc((uint)(width * height * 4));
        new Span<byte>(pixels, width * height * 4).Clear();
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var src = (byte*)image.Data;
            if (src is null)
            {
                continue;
            }

            var r = recs[i];
            for (var gy = 0; gy < image.Height; gy++)
            {
                var dst = pixels + (((int)r.Y + gy) * width + (int)r.X) * 4;
                for (var gx = 0; gx < image.Width; gx++)
                {
                    // glyph pictures are 8-bit coverage: white ink with that alpha
                    dst[gx * 4] = 255;
                    dst[gx * 4 + 1] = 255;
                    dst[gx * 4 + 2] = 255;
                    dst[gx * 4 + 3] = src[gy * image.Width + gx];
                }
            }
        }

        var atlas = new Raylib_cs.Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        // text is drawn from the atlas and the glyphs' metrics; their pictures are only read above
        for (var i = 0; i < count; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image.Data = null;
        }

        font = new Raylib_cs.Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (texture.Id == 0)
        {
            RL.UnloadFont(font);
            font = default;
            return false;
        }

        return true;
    }

    public bool AllGlyphsInside()
    {
        if (!_loaded)
        {
            return true;
        }

        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var r = _font.Recs[i];
            if (r.X < 0 || r.Y < 0 || r.Width < 0 || r.Height < 0 ||
                r.X + r.Width > _font.Texture.Width || r.Y + r.Height > _font.Texture.Height)
            {
                return false;
            }
        }

        return true;
    }

    private void Unload()
    {
        if (!_loaded)
        {
            return;
        }

        if (RL.IsWindowReady())
        {
            RL.UnloadFont(_font);
        }
        else
        {
            // the GL context went with the window (and the texture with it): free only the CPU side
            RL.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            RL.MemFree(_font.Recs);
        }

        _loaded = false;
        _font = default;
    }

    public void Dispose()
    {
        Unload();
        _faceFile = null;
    }
}
