using System.Globalization;

namespace TestSupport;

/// <summary>Reads the "TAG value value..." lines a window probe prints.</summary>
public static class ProbeReport
{
    /// <summary>The first line that starts with the tag.</summary>
    public static string Line(string report, string tag)
    {
        ArgumentNullException.ThrowIfNull(report);
        var line = Lines(report).FirstOrDefault(l => l.StartsWith(tag + " ", StringComparison.Ordinal));
        Assert.True(line is not null, $"no {tag} line in:\n{report}");
        return line;
    }

    /// <summary>Fails unless the probe drove the window with the real mouse and keys: a virtual display serves the
    /// test extension, so a probe that fell back to calling the handlers itself (INPUT events|none) tested less.</summary>
    public static void RequireRealInput(string report) =>
        Assert.True(Line(report, "INPUT") == "INPUT xtest", "the probe could not use real input: " + Line(report, "INPUT"));

    /// <summary>The values after the tag on its first line, the given words left out; anything else that is not a
    /// number is NaN, so an assertion on it fails.</summary>
    public static double[] Numbers(string report, string tag, params string[] skip) =>
    [
        .. Line(report, tag)[(tag.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Where(t => !skip.Contains(t))
            .Select(t => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN),
    ];

    /// <summary>Every "PIXEL name r g b" line in order; the name is all between the tag and the colour.</summary>
    public static List<(string Name, int R, int G, int B)> PixelList(string report) =>
    [
        .. Lines(report).Where(l => l.StartsWith("PIXEL ", StringComparison.Ordinal))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(t => t.Length >= 5 && t[^3..].All(IsByte))
            .Select(t => (string.Join(' ', t[1..^3]), Byte(t[^3]), Byte(t[^2]), Byte(t[^1]))),
    ];

    /// <summary>The PIXEL lines by name; a name printed twice fails.</summary>
    public static Dictionary<string, (int R, int G, int B)> Pixels(string report) =>
        PixelList(report).ToDictionary(p => p.Name, p => (p.R, p.G, p.B));

    private static IEnumerable<string> Lines(string report) => report.Split('\n').Select(l => l.TrimEnd('\r'));

    private static bool IsByte(string t) => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    private static int Byte(string t) => int.Parse(t, NumberStyles.None, CultureInfo.InvariantCulture);
}
