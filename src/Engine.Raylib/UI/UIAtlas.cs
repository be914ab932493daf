using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.UI;

/// <summary>
/// Copies the small textures UI meshes draw with into a few shared GPU pages, so a HUD of many little sprites draws
/// in a few runs instead of one per texture switch. Each copy keeps a one-texel rim of its own edge texels, so
/// bilinear sampling inside its UV square reads what clamp-to-edge sampling of the texture alone would. A page
/// also holds a white block standing for "no texture". Pages are filled as textures are first drawn; once full, the
/// layout starts over (at a frame start, at most every <see cref="RepackFrames"/> frames) with the textures then in use.
/// </summary>
internal sealed unsafe class UIAtlas : IDisposable
{
    public const int PageSize = 1024;

    /// <summary>Textures wider or taller than this keep drawing on their own.</summary>
    public const int MaxSide = 512;

    public const int MaxPages = 3;

    private const int RepackFrames = 600;

    // the white block: 4×4 texels at a page's corner, sampled at its middle so all four bilinear taps are white
    private const int WhiteSide = 4;

    private readonly Dictionary<Texture2D, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<uint> _pages = [];
    private readonly UIAtlasPacker _packer = new(PageSize, MaxPages);
    private Color32[] _staging = [];
    private bool _full;
    private int _frame;
    private int _layoutFrame;

    /// <summary>Where a texture's UV square lands: atlas uv = offset + uv × scale.</summary>
    public readonly record struct Placement(uint Page, Vector2 Offset, Vector2 Scale);

    /// <summary>Called before a frame's UI is drawn; starts the layout over when it ran full long enough ago.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_full && _frame - _layoutFrame >= RepackFrames)
        {
            _slots.Clear();
            _packer.Clear();
            _full = false;
            _layoutFrame = _frame;
        }
    }

    /// <summary>Whether a texture's sampling can be reproduced from a page copy: clamped, filtered, small, not empty.</summary>
    public static bool Suits(Texture2D texture) =>
        texture.WrapMode == TextureWrapMode.Clamp && texture.FilterMode != FilterMode.Point
        && texture.Width is > 0 and <= MaxSide && texture.Height is > 0 and <= MaxSide;

    /// <summary>
    /// Whether every UV stays within half a texel of the texture's UV square, where the rim still reads like
    /// clamping; pieces reaching further keep their own texture.
    /// </summary>
    public static bool UvsInside(ReadOnlySpan<Engine.UI.UIVertex> vertices, int width, int height)
    {
        var slackU = 0.5f / width;
        var slackV = 0.5f / height;
        for (var i = 0; i < vertices.Length; i++)
        {
            var uv = vertices[i].Uv0;
            if (!(uv.X >= -slackU && uv.X <= 1f + slackU && uv.Y >= -slackV && uv.Y <= 1f + slackV))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The page copy of a texture, copied or refreshed now; false when it has no room or does not suit.</summary>
    public bool TryPlace(Texture2D texture, out Placement placement)
    {
        placement = default;
        if (!Suits(texture))
        {
            return false;
        }

        if (_slots.TryGetValue(texture, out var slot) && slot.Width == texture.Width && slot.Height == texture.Height)
        {
            if (slot.Version != texture.Version)
            {
                Upload(slot, texture);
                slot.Version = texture.Version;
                _slots[texture] = slot;
            }
        }
        else
        {
            if (!_packer.TryAdd(texture.Width + 2, texture.Height + 2, out var page, out var x, out var y))
            {
                _full = true;
                return false;
            }

            slot = new Slot(page, x + 1, y + 1, texture.Width, texture.Height, texture.Version);
            Upload(slot, texture);
            _slots[texture] = slot;
        }

        var (offset, scale) = UvMapping(slot.X, slot.Y, slot.Width, slot.Height);
        placement = new Placement(_pages[slot.Page], offset, scale);
        return true;
    }

    /// <summary>Page UVs of a copy whose first texel is at (x, y): offset + uv × scale.</summary>
    public static (Vector2 Offset, Vector2 Scale) UvMapping(int x, int y, int width, int height) =>
        (new Vector2(x, y) / PageSize, new Vector2(width, height) / PageSize);

    /// <summary>The white block standing for untextured pieces: every UV maps to its middle.</summary>
    public Placement White()
    {
        EnsurePage(0);
        return new Placement(_pages[0], new Vector2(WhiteSide * 0.5f / PageSize), Vector2.Zero);
    }

    public void Dispose()
    {
        if (RL.IsWindowReady())
        {
            foreach (var page in _pages)
            {
                Rlgl.UnloadTexture(page);
            }
        }

        _pages.Clear();
        _slots.Clear();
        _packer.Clear();
    }

    /// <summary>
    /// Writes a texture's pixels into a block two texels wider and taller, the rim repeating the nearest edge texel.
    /// </summary>
    public static void Bordered(ReadOnlySpan<Color32> pixels, int width, int height, Span<Color32> block)
    {
        var bw = width + 2;
        if (pixels.Length < width * height || block.Length < bw * (height + 2))
        {
            throw new ArgumentException("pixel spans too short for the sizes given");
        }

        for (var by = 0; by < height + 2; by++)
        {
            var row = pixels.Slice(System.Math.Clamp(by - 1, 0, height - 1) * width, width);
            var dest = block.Slice(by * bw, bw);
            dest[0] = row[0];
            row.CopyTo(dest[1..]);
            dest[bw - 1] = row[width - 1];
        }
    }

    private void Upload(Slot slot, Texture2D texture)
    {
        EnsurePage(slot.Page);
        var bw = slot.Width + 2;
        var bh = slot.Height + 2;
        if (_staging.Length < bw * bh)
        {
            _staging = new Color32[bw * bh];
        }

        Bordered(texture.PixelSpan, slot.Width, slot.Height, _staging);
        fixed (Color32* data = _staging)
        {
            Rlgl.UpdateTexture(_pages[slot.Page], slot.X - 1, slot.Y - 1, bw, bh, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, data);
        }
    }

    private void EnsurePage(int index)
    {
        while (_pages.Count <= index)
        {
            var texture = Rendering.GpuTexture.LoadRgba(null, PageSize, PageSize);
            var id = texture.Id;
            RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
            if (_pages.Count == 0)
            {
                var white = new Color32[WhiteSide * WhiteSide];
                white.AsSpan().Fill(new Color32(255, 255, 255, 255));
                fixed (Color32* data = white)
                {
                    Rlgl.UpdateTexture(id, 0, 0, WhiteSide, WhiteSide, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, data);
                }
            }

            _pages.Add(id);
        }
    }

    private record struct Slot(int Page, int X, int Y, int Width, int Height, int Version);
}

/// <summary>
/// Shelf packing of boxes onto square pages: a box goes on the first shelf of a page with room, else opens a shelf
/// below. The first page keeps its corner for the atlas's white block.
/// </summary>
internal sealed class UIAtlasPacker(int pageSize, int maxPages)
{
    private const int Reserved = 4;

    private readonly List<List<Shelf>> _pages = [];

    public void Clear() => _pages.Clear();

    public bool TryAdd(int width, int height, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (width > pageSize || height > pageSize)
        {
            return false;
        }

        for (var p = 0; p < maxPages; p++)
        {
            if (p == _pages.Count)
            {
                // the first shelf of page 0 starts past the white block
                _pages.Add([p == 0 ? new Shelf(0, Reserved, Reserved) : new Shelf(0, 0, 0)]);
            }

            var shelves = _pages[p];
            for (var s = 0; s < shelves.Count; s++)
            {
                var shelf = shelves[s];
                var last = s == shelves.Count - 1;
                // the last shelf may still grow taller; earlier ones are as tall as they will be
                var fits = last ? shelf.Y + height <= pageSize : height <= shelf.Height;
                if (fits && shelf.X + width <= pageSize)
                {
                    page = p;
                    x = shelf.X;
                    y = shelf.Y;
                    shelves[s] = shelf with { X = shelf.X + width, Height = System.Math.Max(shelf.Height, height) };
                    return true;
                }
            }

            var top = shelves[^1].Y + shelves[^1].Height;
            if (top + height <= pageSize && width <= pageSize)
            {
                shelves.Add(new Shelf(top, width, height));
                page = p;
                x = 0;
                y = top;
                return true;
            }
        }

        return false;
    }

    // Y is the shelf's bottom row, X the next free column, Height the tallest box on it so far
    private readonly record struct Shelf(int Y, int X, int Height);
}
