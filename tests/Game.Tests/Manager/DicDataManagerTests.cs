/*
 * Checks how the shared DicDataManager takes in the game's data tables and what it answers when
 * they are missing, damaged or incomplete. Tables reach it in two ways: Accept is handed a ready
 * container, while Init reads the file registered with StreamingAssets and reports through a
 * callback. Tests then look at LoadResult, the lookups and the captured log. Manager and
 * StreamingAssets are shared by the whole process, so Dispose empties the one and gives the
 * shipped tables back to the other.
 */
using Engine;
using Game.Tests.Data;
using Generated.DicData;
using Manager;
using TestSupport;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Manager;

public sealed class DicDataManagerTests : IDisposable
{
    private static DicDataManager Tables => DicDataManager.Instance;

    /// <summary>
    /// Clears first so that the given bytes are the only file registered, then waits for the
    /// callback of Init. A callback that never comes fails the test with a timeout after 30 seconds
    /// instead of hanging it, and a second one makes SetResult throw.
    /// </summary>
    private static async Task InitWith(byte[] dataFile)
    {
        StreamingAssets.Clear();
        StreamingAssets.Register(ShippedTables.DataFile, dataFile);
        var called = new TaskCompletionSource();
        Tables.Init(() => called.SetResult());
        await called.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// xUnit runs this after each test, also after a failed one, so a broken container does not
    /// leak into tests that expect the shipped tables.
    /// </summary>
    public void Dispose()
    {
        StreamingAssets.Clear();
        ShippedTables.UseShipped();
    }

    [Fact]
    public void Lookups_answer_the_first_row_in_file_order()
    {
        // Shares its Id with a later row of another name; Assert.Same below compares references,
        // so only this very object passes.
        var first = new IslandData { Id = 2, Name = "first" };
        Tables.Accept(new GameDicData
        {
            IslandData = [new IslandData { Id = 1 }, first, new IslandData { Id = 2, Name = "second" }],
            WeaponData = [new WeaponData { Id = 1, WeaponType = 3 }, new WeaponData { Id = 2, WeaponType = 1 }],
            VipData = [new VipData { VipLv = 1, VipExp = 10 }],
        });

        Assert.Same(first, Tables.GetIslandDataById(2));
        // Type 1 belongs to the row with Id 2, and the row with Id 1 has type 3, so a lookup that
        // mixed up type and id would return the wrong row.
        Assert.Equal(2, Tables.GetWeaponDataByType(1)!.Id);
        Assert.Equal(10, Tables.GetVipDataByLv(1)!.VipExp);
        Assert.Null(Tables.GetIslandDataById(9));
        // lists the file lacks: no rows, no lists
        Assert.Null(Tables.GetMonsterDataById(1));
        // Null rather than an empty list, so callers have to allow for a table that is not there.
        Assert.Null(Tables.AllShopGoodsData);
        Assert.Null(Tables.GetScenarioDataById(1001));
    }

    /// <summary>
    /// An absent weapon list and an empty one give the same result. In each case with a container
    /// just one of the two required tables is lacking, so the expected value names that table.
    /// </summary>
    public static TheoryData<GameDicData?, DicDataLoadResult> FatalContainers => new()
    {
        { null, DicDataLoadResult.DataFileMissing },
        { new GameDicData { IslandData = [new IslandData { Id = 1 }] }, DicDataLoadResult.WeaponTableEmpty },
        { new GameDicData { IslandData = [new IslandData { Id = 1 }], WeaponData = [] }, DicDataLoadResult.WeaponTableEmpty },
        { new GameDicData { WeaponData = [new WeaponData { Id = 1, WeaponType = 1 }] }, DicDataLoadResult.IslandTableEmpty },
    };

    [Theory]
    [MemberData(nameof(FatalContainers))]
    public void Missing_data_or_empty_weapon_and_island_tables_are_fatal(GameDicData? data, DicDataLoadResult expected)
    {
        using var log = new LogCapture();
        Tables.Accept(data);

        Assert.Equal(expected, Tables.LoadResult);
        Assert.True(Tables.IsFatal);
        Assert.NotEmpty(Tables.FailureMessage);
        Assert.Contains(log.Errors, line => line.Contains(Tables.FailureMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void Weapon_rows_of_unknown_type_are_dropped_with_a_warning()
    {
        using var log = new LogCapture();
        Tables.Accept(new GameDicData
        {
            IslandData = [new IslandData { Id = 1 }],
            WeaponData = [new WeaponData { Id = 1, WeaponType = 4 }, new WeaponData { Id = 2, WeaponType = 2 }, new WeaponData { Id = 3, WeaponType = 0 }],
        });

        Assert.Equal(DicDataLoadResult.Ready, Tables.LoadResult);
        // Types 4 and 0 fall out and type 2 stays, so only the row with Id 2 is left, with one
        // warning for each dropped row.
        Assert.Equal([2], Tables.AllWeaponData!.Select(w => w.Id));
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Warning && l.Text.Contains("unknown weapon type")));

        // only unknown types left: nothing to fight with
        Tables.Accept(new GameDicData
        {
            IslandData = [new IslandData { Id = 1 }],
            WeaponData = [new WeaponData { Id = 1, WeaponType = 9 }],
        });
        // The emptiness check counts the rows that survive the type filter: one row of type 9 ends
        // the same way as no rows.
        Assert.Equal(DicDataLoadResult.WeaponTableEmpty, Tables.LoadResult);
    }

    [Theory]
    [InlineData(false, DicDataLoadResult.DataFileMissing)]
    [InlineData(true, DicDataLoadResult.DataFileUndecodable)]
    public async Task Init_reports_an_unreadable_data_file_and_still_calls_back(bool fileThere, DicDataLoadResult expected)
    {
        StreamingAssets.Clear();
        if (fileThere)
        {
            // Present but not readable as tables, which has to be told apart from a file that is
            // not there.
            StreamingAssets.Register(ShippedTables.DataFile, [0xFF, 0xFF, 0xFF, 0x0F, 0x01]);
        }

        using var log = new LogCapture();
        var called = new TaskCompletionSource();
        Tables.Init(() => called.SetResult());
        await called.Task.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(expected, Tables.LoadResult);
        Assert.Null(Tables.AllWeaponData);
        Assert.NotEmpty(log.Errors);
    }

    public static TheoryData<string> DamagedFiles => new() { "one letter changed", "seal changed", "empty seal" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public async Task Init_refuses_a_data_file_whose_seal_is_there_and_does_not_match(string damage)
    {
        // The names in DamagedFiles are the keys here; a name without an arm of its own gets the
        // packaged bytes unchanged. For the empty seal, 15 << 3 | 2 makes the tag byte 122 and the
        // 0 after it is the length.
        var bytes = damage switch
        {
            "seal changed" => ShippedTables.WronglySealedBytes(),
            // field 15 on the wire with no bytes in it: there, and no SHA-256
            "empty seal" => [.. ShippedTables.UnsealedBytes(), 15 << 3 | 2, 0],
            _ => ShippedTables.PackagedBytes(),
        };
        // One byte replaces another, so all lengths in the file still fit and only the checksum
        // can reveal the change.
        if (damage == "one letter changed")
        {
            // still a well-formed file: the scene name of the first scenario now reads "NainBattleScene"
            bytes[bytes.AsSpan().IndexOf("MainBattleScene"u8)] = (byte)'N';
        }

        using var log = new LogCapture();
        await InitWith(bytes);

        Assert.Equal(DicDataLoadResult.DataFileDamaged, Tables.LoadResult);
        Assert.True(Tables.IsFatal);
        // A refused file leaves no rows behind, even though most of its content could be decoded.
        Assert.Null(Tables.GetScenarioDataById(1001));
        Assert.Contains(log.Errors, line => line.Contains("checksum", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Init_loads_a_data_file_of_the_seven_lists_alone_as_it_stands()
    {
        // Loaded apart from the manager, to compare with what Init makes of the unsealed bytes. A
        // file without a seal is accepted; only a seal that is present and wrong is refused.
        var shipped = ShippedTables.Load();
        using var log = new LogCapture();
        await InitWith(ShippedTables.UnsealedBytes());

        Assert.Equal(DicDataLoadResult.Ready, Tables.LoadResult);
        Assert.Empty(log.Errors);
        Assert.Equal("MainBattleScene", Tables.GetScenarioDataById(1001)!.SceneName);
        Assert.Equal(shipped.MonsterData!.Count, Tables.AllMonsterData!.Count);
        Assert.Equal(shipped.ShopGoodsData!.Select(g => g.ShopId), Tables.AllShopGoodsData!.Select(g => g.ShopId));
    }

    [Fact]
    public async Task Init_loads_the_packaged_tables()
    {
        StreamingAssets.Clear();
        // Registers the generated game content instead of a byte array as InitWith does, so this
        // test covers the packaged file itself. The Clear before it removes any file an earlier
        // test registered.
        global::Generated.GameDataContent.Register(new ContentRegistry());
        var called = new TaskCompletionSource();
        Tables.Init(() => called.SetResult());
        await called.Task.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(DicDataLoadResult.Ready, Tables.LoadResult);
        Assert.False(Tables.IsFatal);
        Assert.Equal("MainBattleScene", Tables.GetScenarioDataById(1001)!.SceneName);
    }
}
