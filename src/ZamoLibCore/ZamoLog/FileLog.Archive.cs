using System.IO.Compression;
using System.Text;

namespace ZamoLog;

public sealed partial class FileLog
{
    public const string UploadArchiveName = "Logs.zip";

    /// <summary>
    /// Packs every archive and daily file of the log folder into "Logs.zip" and returns its path. The file log is
    /// stopped meanwhile so the files are complete, and started again afterwards even when packing fails. Every text
    /// is masked again on the way in (<see cref="Redaction"/>): files of older builds were written in clear.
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
                        AddMaskedArchive(zip, file, name);
                    }
                }

                foreach (var file in Directory.GetFiles(_logDir, "*.log"))
                {
                    using var source = File.OpenRead(file);
                    AddMaskedText(zip, Path.GetFileName(file), source);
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

    private static void AddMaskedText(ZipArchive zip, string name, Stream source)
    {
        string text;
        using (var reader = new StreamReader(source, Encoding.UTF8, true, 4096, leaveOpen: true))
        {
            text = reader.ReadToEnd();
        }

        using var target = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        using var writer = new StreamWriter(target, new UTF8Encoding(false));
        writer.Write(Redaction.RedactText(text));
    }

    private static void AddMaskedArchive(ZipArchive zip, string path, string name)
    {
        var packed = new MemoryStream();
        try
        {
            using (var source = ZipFile.OpenRead(path))
            using (var copy = new ZipArchive(packed, ZipArchiveMode.Create, leaveOpen: true))
            {
                foreach (var entry in source.Entries)
                {
                    using var text = entry.Open();
                    AddMaskedText(copy, entry.FullName, text);
                }
            }
        }
        catch (InvalidDataException e)
        {
            // what cannot be read cannot be masked, so it stays at home
            Log.W("=====> skipped unreadable log archive " + name + ": " + e.Message);
            return;
        }

        packed.Position = 0;
        using var target = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
        packed.CopyTo(target);
    }
}
