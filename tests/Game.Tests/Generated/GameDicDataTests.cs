/*
 * Pins down how table rows are read from their two forms, the protobuf container and tab-separated
 * text. One test decodes bytes written by hand, so the field numbers are checked independently of
 * the serializer's own writing; another takes a text row through serialization and back. The rest
 * cover column order, empty cells, cloning and a cell that does not parse.
 */
using Generated.DicData;
using ProtoBuf;
using ZamoDicData.Model;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Generated;

public sealed class GameDicDataTests
{
    [Fact]
    public void Hand_encoded_container_reads_by_list_and_column_field_numbers()
    {
        // field 7 (weapons) holding: 1 Id=5, 2 NameKey="k", 3 WeaponType=2, 5 AttackCoolDown=0.5f, 6 Attack=[1.5f] (packed)
        byte[] weapon = [0x08, 0x05, 0x12, 0x01, (byte)'k', 0x18, 0x02, 0x2D, 0x00, 0x00, 0x00, 0x3F, 0x32, 0x04, 0x00, 0x00, 0xC0, 0x3F];
        // field 6 (VIP) holding: 1 VipLv=2, 3 VipRewards="4_1" twice, 4 RewardsTag=[1,3] unpacked
        byte[] vip = [0x08, 0x02, 0x1A, 0x03, (byte)'4', (byte)'_', (byte)'1', 0x1A, 0x03, (byte)'4', (byte)'_', (byte)'1', 0x20, 0x01, 0x20, 0x03];
        // Each key byte is the field number times 8 plus wire type 2: 7 * 8 + 2 = 0x3A and 6 * 8 +
        // 2 = 0x32. The length after it is a single byte, which is a valid varint only below 128;
        // the rows here take 18 and 16 bytes.
        byte[] container = [0x3A, (byte)weapon.Length, .. weapon, 0x32, (byte)vip.Length, .. vip];

        using var stream = new MemoryStream(container);
        var data = Serializer.Deserialize<GameDicData>(stream);

        var w = Assert.Single(data.WeaponData!);
        // Rarity is not among the encoded fields, so it has to read as zero; the same goes for
        // VipExp below.
        Assert.Equal((5, "k", 2, 0.5f, 0), (w.Id, w.NameKey, w.WeaponType, w.AttackCoolDown, w.Rarity));
        Assert.Equal([1.5f], w.Attack);
        var v = Assert.Single(data.VipData!);
        Assert.Equal((2, 0), (v.VipLv, v.VipExp));
        Assert.Equal(["4_1", "4_1"], v.VipRewards);
        Assert.Equal([1, 3], v.RewardsTag);
        // lists the file does not hold stay absent
        Assert.Null(data.IslandData);
        Assert.Null(data.MonsterData);
    }

    [Fact]
    public void Rows_survive_a_round_trip_through_the_file_form()
    {
        // Two cells are left blank, for the less-weak and less-resistant types. The text -1
        // appears twice and is read once as a number, Attack, and once as a string, SpecialReward.
        var monster = MonsterData.GetData(new DataRow(
            "7\t2\t3\tmonster_boss_001\t4\t900\t-1\t2.5\t1.75\t8,12\t3\t1,2\t\t3\t\t1_50\t-1\t30\t2"));
        var data = new GameDicData { MonsterData = [monster] };
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, data);
        // Writing leaves the stream at its end, and reading from there would find no rows.
        stream.Position = 0;

        var back = Assert.Single(Serializer.Deserialize<GameDicData>(stream).MonsterData!);
        Assert.Equal((7, 2, 3, "monster_boss_001", 4, 900, -1), (back.Id, back.IslandId, back.IslandPointId,
            back.ModelName, back.Type, back.HealthPoint, back.Attack));
        Assert.Equal((2.5f, 1.75f, 3, "1_50", "-1", 30, 2), (back.MoveSpeed, back.AttackSpeed, back.WeaponType,
            back.Reward, back.SpecialReward, back.CoolDown, back.RefreshTimes));
        Assert.Equal([8f, 12f], back.CombatRange);
        Assert.Equal([1, 2], back.WeaknessType);
        // An empty list puts nothing on the wire, so this shows that it comes back empty and not
        // null.
        Assert.Empty(back.LessWeaknessType);
        Assert.Equal([3], back.ResistanceType);
        Assert.Empty(back.LessResistanceType);
    }

    [Fact]
    public void Text_rows_read_in_column_order_with_empty_arrays_empty()
    {
        var row = ScenarioData.GetData(new DataRow("1001\t0\tMainBattle\tMainBattleScene\t\t1\t1,2"));

        Assert.Equal((1001, 0, "MainBattle", "MainBattleScene", 1), (row.Id, row.NextSceneId, row.Name, row.SceneName,
            row.SceneType));
        Assert.Empty(row.PassCondition);
        Assert.Equal([1, 2], row.BattleId);
        Assert.Empty(new WeaponData().Attack);

        var copy = row.Clone();
        Assert.NotSame(row, copy);
        // The clone is shallow: both rows hold the same array, so changing an element through one
        // shows in the other.
        Assert.Same(row.BattleId, copy.BattleId);
        Assert.Equal(row.SceneName, copy.SceneName);
    }

    /// <summary>
    /// The first cell, "one", is not a number. Assert.Throws accepts the exact exception type only,
    /// so a wrapped parse error would fail here.
    /// </summary>
    [Fact]
    public void Bad_cells_throw_to_the_caller() =>
        Assert.Throws<FormatException>(() => PropData.GetData(new DataRow("one\tDiamond\t1\t1")));
}
