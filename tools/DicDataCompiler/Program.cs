/*
 * Finds the repository root, builds the data file's bytes in memory from the text tables, and
 * compares them with the file on disk before reporting or writing. It exits with 2 when no root is
 * found and 1 when the tables can't be read or compiled.
 */
using DicDataCompiler;

// Compiles src/Game/Data/Tables into src/Game/StreamingAssets/Protos/GameDicData.bytes.
// --check: only compare, exit 1 when the file is out of date.
var check = args.Contains("--check");
// The working directory is tried first; the program's own folder covers a start from elsewhere.
var root = FindRepositoryRoot(Directory.GetCurrentDirectory())
           ?? FindRepositoryRoot(AppContext.BaseDirectory);
if (root is null)
{
    Console.Error.WriteLine("DicDataCompiler: run it inside the repository (TentacleIsles.slnx not found)");
    return 2;
}

var tables = Path.Combine(root, "src", "Game", "Data", "Tables");
var output = Path.Combine(root, "src", "Game", "StreamingAssets", "Protos", "GameDicData.bytes");
byte[] bytes;
try
{
    bytes = GameDicDataCompiler.Serialize(GameDicDataCompiler.CompileFolder(tables));
}
catch (Exception e) when (e is FormatException or IOException)
{
    Console.Error.WriteLine("DicDataCompiler: " + e.Message);
    return 1;
}

var current = File.Exists(output) ? File.ReadAllBytes(output) : null;
// A missing file counts as out of date. The comparison relies on Serialize giving equal bytes for
// equal tables.
var upToDate = current is not null && current.AsSpan().SequenceEqual(bytes);
if (check)
{
    Console.WriteLine(upToDate ? "GameDicData.bytes is up to date" : "GameDicData.bytes is out of date");
    return upToDate ? 0 : 1;
}

if (!upToDate)
{
    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    File.WriteAllBytes(output, bytes);
}

Console.WriteLine($"GameDicData.bytes: {bytes.Length} bytes" + (upToDate ? ", unchanged" : ", written"));
return 0;

static string? FindRepositoryRoot(string start)
{
    // Parent is null at the top of the drive, which ends the climb.
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "TentacleIsles.slnx")))
        {
            return dir.FullName;
        }
    }

    return null;
}
