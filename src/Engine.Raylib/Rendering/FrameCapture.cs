namespace Engine.Raylib.Rendering;

/// <summary>Pixels of one drawn frame, top row first (as image files and raylib store them).</summary>
public sealed class FrameCapture
{
    public FrameCapture(int width, int height, Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height)
        {
            throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels { get; }

    /// <summary>Pixel at column x, row y counted from the top.</summary>
    public Color32 GetPixel(int x, int yFromTop) => Pixels[yFromTop * Width + x];

    /// <summary>Pixel at an engine screen position (origin bottom-left), scaled from a screen of the given size.</summary>
    public Color32 GetPixelAtScreenPoint(float x, float y, int screenWidth, int screenHeight)
    {
        var px = Math.Clamp((int)MathF.Floor(x / screenWidth * Width), 0, Width - 1);
        var py = Math.Clamp((int)MathF.Floor((1f - y / screenHeight) * Height), 0, Height - 1);
        return GetPixel(px, py);
    }
}
