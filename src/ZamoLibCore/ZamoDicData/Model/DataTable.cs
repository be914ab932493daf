namespace ZamoDicData.Model;

/// <summary>The rows of a tab-separated text table in file order; blank lines and "//" lines are skipped.</summary>
public sealed class DataTable : List<DataRow>
{
    public DataTable(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var raw in data.Split('\n'))
        {
            // tables saved on Windows end their lines in CRLF; the CR is not part of the last cell
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
            {
                continue;
            }

            Add(new DataRow(line));
        }
    }
}
