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

    /// <summary>
    /// The packaged bytes with the compiler's seal (field 15) cut out on the wire, leaving the seven row lists as
    /// another tool would write them.
    /// </summary>
    public static byte[] UnsealedBytes()
    {
        var bytes = PackagedBytes();
        var kept = new MemoryStream();
        var at = 0;
        var cut = 0;
        while (at < bytes.Length)
        {
            var start = at;
            var key = ReadVarint(bytes, ref at);
            // the container's fields are all length-delimited
            Assert.Equal(2UL, key & 7);
            var length = (int)ReadVarint(bytes, ref at);
            at += length;
            if (key >> 3 == 15)
            {
                cut++;
            }
            else
            {
                kept.Write(bytes, start, at - start);
            }
        }

        Assert.Equal(1, cut);
        return kept.ToArray();
    }

    /// <summary>The packaged bytes with one byte of the seal changed: tables intact, seal present and wrong.</summary>
    public static byte[] WronglySealedBytes()
    {
        var bytes = PackagedBytes();
        var unsealed = UnsealedBytes();
        Assert.True(bytes.AsSpan(0, unsealed.Length).SequenceEqual(unsealed), "the seal is not the file's last field");
        bytes[^1] ^= 0x01;
        return bytes;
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

    private static ulong ReadVarint(byte[] bytes, ref int at)
    {
        ulong value = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = bytes[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }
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
