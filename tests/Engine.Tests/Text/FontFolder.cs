using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>A temp folder the font engine scans instead of the system's; restored on dispose.</summary>
internal sealed class FontFolder : IDisposable
{
    public FontFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ti-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        FontEngine.FontFolders = [Path];
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        FontEngine.UseDefaultFontFolders();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
