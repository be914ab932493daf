/*
 * Turns the window's current framebuffer into an image file in one synchronous call, reporting
 * expected failures as false plus a warning; exceptions outside the filtered types still reach the
 * caller.
 */
namespace Engine.Raylib;

/// <summary>Saves what the window shows as a PNG.</summary>
public static class RaylibScreenshot
{
    /// <summary>Reads the frame just shown and writes it to <paramref name="path"/>; false (and a warning) on failure.</summary>
    public static bool TrySave(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || !Raylib_cs.Raylib.IsWindowReady())
        {
            Debug.LogWarning("Screenshot skipped: no window or no path");
            return false;
        }

        try
        {
            // A bare name such as shot.png resolves against the working directory; a root path has
            // no parent, hence the null check.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                // raylib picks the file format from the path's extension.
                if (!Raylib_cs.Raylib.ExportImage(image, Path.GetFullPath(path)))
                {
                    Debug.LogWarning("Screenshot could not be written: " + path);
                    return false;
                }
            }
            finally
            {
                // The pixels are native memory the garbage collector does not free, so this also
                // runs on the failed-export return.
                Raylib_cs.Raylib.UnloadImage(image);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning("Screenshot could not be written: " + path + ": " + e.Message);
            return false;
        }
    }
}
