using System.Reflection;
using Generated.DicData;
using ProtoBuf;
using ZamoDicData.Model;
using static Generated.DicData._GameDicData;

namespace DicDataCompiler;

/// <summary>
/// Turns the text tables (one "&lt;RowType&gt;.txt" per table: tab-separated cells in column order, "//" lines and a
/// trailing "//" cell are notes) into the data container, and the container into its file bytes.
/// </summary>
public static class GameDicDataCompiler
{
    /// <summary>The tables in container order.</summary>
    public static readonly IReadOnlyList<string> TableNames =
        ["IslandData", "MonsterData", "PropData", "ScenarioData", "ShopGoodsData", "VipData", "WeaponData"];

    /// <summary>Builds the container; <paramref name="readTable"/> gives a table's text by name.</summary>
    public static GameDicData Compile(Func<string, string> readTable)
    {
        ArgumentNullException.ThrowIfNull(readTable);
        return new GameDicData
        {
            IslandData = Read(readTable, IslandData.GetData),
            MonsterData = Read(readTable, MonsterData.GetData),
            PropData = Read(readTable, PropData.GetData),
            ScenarioData = Read(readTable, ScenarioData.GetData),
            ShopGoodsData = Read(readTable, ShopGoodsData.GetData),
            VipData = Read(readTable, VipData.GetData),
            WeaponData = Read(readTable, WeaponData.GetData),
        };
    }

    public static GameDicData CompileFolder(string folder) =>
        Compile(name => File.ReadAllText(Path.Combine(folder, name + ".txt")));

    /// <summary>
    /// The container as one Protocol Buffers message, sealed with its checksum; the same tables always give the same
    /// bytes.
    /// </summary>
    public static byte[] Serialize(GameDicData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Manager.GameDataChecksum.Seal(data);
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, data);
        return stream.ToArray();
    }

    /// <summary>How many cells a row of the type has: one per numbered field.</summary>
    public static int ColumnCount(Type rowType) =>
        rowType.GetProperties().Count(p => p.GetCustomAttribute<ProtoMemberAttribute>() is not null);

    private static List<T> Read<T>(Func<string, string> readTable, Func<DataRow, T> getData)
    {
        var name = typeof(T).Name;
        var columns = ColumnCount(typeof(T));
        var rows = new List<T>();
        var table = new DataTable(readTable(name));
        for (var i = 0; i < table.Count; i++)
        {
            var row = table[i];
            var noted = row.Count == columns + 1 && row[columns].StartsWith("//", StringComparison.Ordinal);
            if (row.Count != columns && !noted)
            {
                throw new FormatException(
                    $"{name} row {i + 1} (id {row[0]}): {row.Count} cells, expected {columns} and an optional // note");
            }

            try
            {
                rows.Add(getData(row));
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                throw new FormatException($"{name} row {i + 1} (id {row[0]}): {e.Message}", e);
            }
        }

        return rows;
    }
}
