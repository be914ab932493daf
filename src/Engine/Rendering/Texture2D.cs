/*
 * Stores pixels in one row-major array and offers single, block, whole-picture and filtered access
 * to it. Single-pixel calls and bilinear sampling go through Index, which folds outside
 * coordinates back by the wrap mode, whereas block calls check their bounds and throw. Pixel
 * writes leave Version alone until Apply, but sampling changes and Reinitialize raise it at once.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// CPU-side RGBA32 picture. Row 0 is the bottom row, matching texture coordinate v = 0. Pixel writes land in CPU
/// memory only; <see cref="Apply"/> bumps <see cref="Version"/> so the renderer re-uploads.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private Color32[] _pixels;
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Clamp;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    // Instantiate copies textures through this
    private Texture2D(Texture2D source)
    {
        Name = source.Name;
        Width = source.Width;
        Height = source.Height;
        // The copy gets its own array, so later writes to either texture do not show in the other.
        // Version is not carried over and starts at 0.
        _pixels = (Color32[])source._pixels.Clone();
        _filterMode = source._filterMode;
        _wrapMode = source._wrapMode;
        IsReadable = source.IsReadable;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Vector2 TexelSize => new(1f / Width, 1f / Height);

    public bool IsReadable { get; set; } = true;

    /// <summary>Changes when the pixels were applied, resized or sampling settings changed.</summary>
    public int Version { get; private set; }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            // Assigning the current value leaves Version alone, so it does not signal a new
            // upload.
            if (_filterMode != value)
            {
                _filterMode = value;
                Version++;
            }
        }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            if (_wrapMode != value)
            {
                _wrapMode = value;
                Version++;
            }
        }
    }

    /// <summary>The live pixel store, bottom row first; for uploads without a copy.</summary>
    internal ReadOnlySpan<Color32> PixelSpan => _pixels;

    /// <summary>
    /// Coordinates outside the texture are valid: x = -1 reads column 0 under Clamp and the last
    /// column under Repeat.
    /// </summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    /// <summary>Bilinear sample at normalised coordinates, honouring the wrap mode.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        // Pixel centres lie at half steps, hence the 0.5 shift. With Width 4, u = 0.5 gives fx =
        // 1.5, an equal mix of columns 1 and 2.
        var fx = u * Width - 0.5f;
        var fy = v * Height - 0.5f;
        // Floor, not a plain cast, because u = 0 gives fx = -0.5: the cast would yield 0 and a
        // negative weight, while Floor yields -1 and tx = 0.5. GetPixel then wraps column -1.
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        // The loop below indexes the array without wrapping, so a block too wide would silently
        // read from the next row if this check were missing.
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (var row = 0; row < blockHeight; row++)
        {
            for (var col = 0; col < blockWidth; col++)
            {
                result[row * blockWidth + col] = _pixels[(y + row) * Width + x + col];
            }
        }

        return result;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels(Color[] colors) => SetPixels(0, 0, Width, Height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlock(x, y, blockWidth, blockHeight);
        // Surplus colours are ignored; too few throw before any pixel is written.
        if (colors.Length < blockWidth * blockHeight)
        {
            throw new ArgumentException("Too few colours for the block.", nameof(colors));
        }

        for (var row = 0; row < blockHeight; row++)
        {
            for (var col = 0; col < blockWidth; col++)
            {
                _pixels[(y + row) * Width + x + col] = colors[row * blockWidth + col];
            }
        }
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length < _pixels.Length)
        {
            throw new ArgumentException("Too few colours for the texture.", nameof(colors));
        }

        // The slice drops surplus colours, since CopyTo throws when the source is longer than the
        // target.
        colors[.._pixels.Length].CopyTo(_pixels);
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color color) => Array.Fill(_pixels, (Color32)color);

    /// <summary>Publishes pixel writes to the GPU copy.</summary>
    public void Apply() => Version++;

    /// <summary>Resizes, dropping the old pixels (all transparent black afterwards).</summary>
    public bool Reinitialize(int width, int height)
    {
        // A bad size is reported and returns false with the texture untouched, whereas the
        // constructor throws.
        if (width <= 0 || height <= 0)
        {
            Debug.LogWarning($"Texture2D.Reinitialize: invalid size {width}x{height}");
            return false;
        }

        Width = width;
        Height = height;
        // A new array is made even for an unchanged size, so a PixelSpan taken earlier still shows
        // the old pixels.
        _pixels = new Color32[width * height];
        Version++;
        return true;
    }

    private int Index(int x, int y) => Wrap(y, Height) * Width + Wrap(x, Width);

    /// <summary>
    /// The remainder keeps the sign of v in C#, so Repeat adds size and reduces again: v = -1 with
    /// size 4 gives -1, then 3. Any mode other than Repeat or Mirror clamps.
    /// </summary>
    private int Wrap(int v, int size) => _wrapMode switch
    {
        TextureWrapMode.Repeat => ((v % size) + size) % size,
        TextureWrapMode.Mirror => Mirror(v, size),
        _ => System.Math.Clamp(v, 0, size - 1),
    };

    /// <summary>
    /// Folds v into a period of one forward and one backward run, repeating the edge pixel. With
    /// size 4, v = 4 gives 3, v = 5 gives 2, and v = -1 becomes 7 and then 0.
    /// </summary>
    private static int Mirror(int v, int size)
    {
        var period = size * 2;
        var m = ((v % period) + period) % period;
        return m < size ? m : period - 1 - m;
    }

    private void CheckBlock(int x, int y, int w, int h)
    {
        // A block may touch the far edge or be empty, as x + w equal to Width passes.
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Block {x},{y} {w}x{h} is outside a {Width}x{Height} texture.");
        }
    }
}
