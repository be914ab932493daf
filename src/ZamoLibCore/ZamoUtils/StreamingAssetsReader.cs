using Engine;

namespace ZamoUtils;

/// <summary>Files packaged with the game, read through the engine's streaming assets.</summary>
public static class StreamingAssetsReader
{
    /// <summary>Nothing to prepare on the desktop; kept so start-up reads the same on every platform.</summary>
    public static void Initialize()
    {
    }

    /// <summary>Every file under the streaming-assets root, all folders included.</summary>
    public static string[] AllStreamingAssetsFiles => StreamingAssets.AllFiles();

    /// <summary>An open read stream, or null after an error line when the file is missing.</summary>
    public static Task<Stream?> OpenStream(string relativePath)
    {
        if (!StreamingAssets.Exists(relativePath))
        {
            ZamoLog.Log.E("Streaming asset not found, path: " + relativePath);
            return Task.FromResult<Stream?>(null);
        }

        return Task.FromResult(StreamingAssets.OpenRead(relativePath));
    }

    /// <summary>
    /// The whole file, read on the task pool; null after an error line when it is missing. A file that exists
    /// but cannot be read faults the task.
    /// </summary>
    public static Task<byte[]?> ReadAllBytes(string relativePath)
    {
        if (!StreamingAssets.Exists(relativePath))
        {
            ZamoLog.Log.E("Streaming asset not found, path: " + relativePath);
            return Task.FromResult<byte[]?>(null);
        }

        return Task.Run<byte[]?>(() => StreamingAssets.TryReadAllBytes(relativePath, out var bytes)
            ? bytes
            : throw new IOException("Streaming asset could not be read, path: " + relativePath));
    }
}
