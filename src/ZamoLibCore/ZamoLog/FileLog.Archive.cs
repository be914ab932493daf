using System.IO.Compression;

namespace ZamoLog;

public sealed partial class FileLog
{
    public const string UploadArchiveName = "Logs.zip";

    /// <summary>
    /// Packs every archive and daily file of the log folder into "Logs.zip" and returns its path. The file log is
    /// stopped meanwhile so the files are complete, and started again afterwards even when packing fails.
    /// </summary>
    public string CreatLogArchiveFile()
    {
        if (string.IsNullOrEmpty(_logDir))
        {
            throw new InvalidOperationException("The file log was never initialised.");
        }

        Shutdown();
        var path = Path.Combine(_logDir, UploadArchiveName);
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }

            using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            {
                foreach (var file in Directory.GetFiles(_logDir, "*.zip"))
                {
                    var name = Path.GetFileName(file);
                    if (!name.Contains(UploadArchiveName, StringComparison.Ordinal))
                    {
                        zip.CreateEntryFromFile(file, name, CompressionLevel.Optimal);
                    }
                }

                foreach (var file in Directory.GetFiles(_logDir, "*.log"))
                {
                    zip.CreateEntryFromFile(file, Path.GetFileName(file), CompressionLevel.Optimal);
                }
            }

            Log.I("=====> Log archive create success.");
            return path;
        }
        finally
        {
            // a failed pack must not cost the rest of the session its log
            InitializeLogManager();
        }
    }
}
