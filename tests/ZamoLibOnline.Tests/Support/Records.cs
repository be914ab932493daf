using System.Text.Json;

namespace ZamoLibOnline.Tests.Support;

internal static class Records
{
    /// <summary>The lines of a JSON-lines record file; none when the file does not exist.</summary>
    public static List<JsonElement> Read(string path) => !File.Exists(path)
        ? []
        : File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .ToList();

    /// <summary>An object's members as name → raw JSON, in file order.</summary>
    public static List<(string Name, string Json)> Members(this JsonElement element) =>
        element.EnumerateObject().Select(p => (p.Name, p.Value.GetRawText())).ToList();
}
