using System.Reflection;
using Generated.DicData;
using ProtoBuf;

namespace Game.Tests.Data;

/// <summary>The data tables as the game ships them, and the repository folder they are authored in.</summary>
internal static class ShippedTables
{
    public const string DataFile = "Protos/GameDicData.bytes";

    public static string RepositoryRoot { get; } = FindRoot();

    public static string TablesFolder => Path.Combine(RepositoryRoot, "src", "Game", "Data", "Tables");

    public static string CommittedFile =>
        Path.Combine(RepositoryRoot, "src", "Game", "StreamingAssets", "Protos", "GameDicData.bytes");

    /// <summary>The bytes packaged into the game assembly.</summary>
    public static byte[] PackagedBytes()
    {
        var assembly = typeof(GameDicData).Assembly;
        using var stream = assembly.GetManifestResourceStream("GameStreamingAssets/Protos/GameDicData.bytes")
                           ?? throw new InvalidOperationException("the game packages no data file");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public static GameDicData Load()
    {
        using var stream = new MemoryStream(PackagedBytes());
        return Serializer.Deserialize<GameDicData>(stream);
    }

    /// <summary>Puts a fresh copy of the shipped tables into the game's data manager.</summary>
    public static GameDicData UseShipped()
    {
        var data = Load();
        global::Manager.DicDataManager.Instance.Accept(data);
        return data;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TentacleIsles.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
