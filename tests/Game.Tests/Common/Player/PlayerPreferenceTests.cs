/*
 * Pins down the saved form of the player's preferences: key names, text layout, defaults, clamping
 * and the handling of values that cannot be read. Tests write through PlayerPreference and read
 * the raw Store entry, or write raw text and read it back through PlayerPreference, so a change to
 * either side of the format shows up. A PlayerScope supplies the store for these checks. The test
 * of a locked database uses a StoreHome instead, because it needs the database file and a real
 * reopening.
 */
using System.Numerics;
using Common.Preference;
using Engine;
using MainBattle;
using Microsoft.Data.Sqlite;
using TestSupport;
using ZamoUtils;
using static Game.Tests.Common.Player.PlayerScope;

namespace Game.Tests.Common.Player;

public sealed class PlayerPreferenceTests
{
    [Fact]
    public void A_fresh_store_reads_its_defaults()
    {
        using var scope = new PlayerScope();
        // These are the values read when a key is absent, and they are not the default save: move
        // speed and crit rate read 0 here, while a first start stores 1 for both.
        Assert.Equal((0, "", 0, 0, 0, 0), (PlayerPreference.SaveVersion, PlayerPreference.HeroName,
            PlayerPreference.HeroMoveSpeedLevel, PlayerPreference.HeroCritRateLevel, PlayerPreference.HeroDodgeLevel,
            PlayerPreference.MainBattleAdRewardOfferShownCount));
        Assert.Equal(new HugeNumber(100), PlayerPreference.HeroMaxHp);
        Assert.Equal(new HugeNumber(0.5), PlayerPreference.HeroHpRecoveryPerSecond);
        Assert.Equal(new HugeNumber(0), PlayerPreference.Diamond);
        Assert.Equal(0m, PlayerPreference.VipExp);
        // An absent flag reads as already experienced. A new save therefore has to store false
        // explicitly.
        Assert.True(PlayerPreference.HasExperiencedMainHeroFirstBorn);
        Assert.Equal(1f, PlayerPreference.GetHeroAttackPowerPercent(MainBattleAttackType.Hammer));
        Assert.Equal(0f, PlayerPreference.GetHeroDefensePowerPercent(MainBattleAttackType.Hammer));
        Assert.Empty(PlayerPreference.GetOwnedWeapons());
        Assert.Empty(PlayerPreference.GetUnlockedMainHeroWeaponSlotIndexes());
        Assert.False(PlayerPreference.TryGetSavedMainHeroLocation(out _, out _));
    }

    /// <summary>
    /// A decimal that parses wins even when it is negative: "-3" gives 0 and does not fall back to
    /// 99. Missing or unreadable text falls back to the older integer, which is clamped at 0 too.
    /// Surrounding spaces and thousands separators are accepted.
    /// </summary>
    [Theory]
    [InlineData("12.5", 99L, 12.5)]
    [InlineData(null, 99L, 99)]
    [InlineData("lots", 99L, 99)]
    [InlineData("-3", 99L, 0)]
    [InlineData(null, -7L, 0)]
    [InlineData(" 1,234.5 ", 0L, 1234.5)]
    public void Vip_exp_reads_the_decimal_key_then_the_older_integer(string? text, long older, double expected)
    {
        using var scope = new PlayerScope();
        Store.SetString(PlayerPreference.VipExpDecimalKey, text);
        Store.SetLong(PlayerPreference.VipExpKey, older);
        Assert.Equal((decimal)expected, PlayerPreference.VipExp);

        // Writing clamps to 0 and touches the decimal key alone; the older integer keeps its
        // value.
        PlayerPreference.VipExp = -2;
        Assert.Equal("0", Store.GetString(PlayerPreference.VipExpDecimalKey, ""));
        Assert.Equal(older, Store.GetLong(PlayerPreference.VipExpKey, 0));
    }

    [Fact]
    public void Writes_clamp_where_the_format_says_so()
    {
        using var scope = new PlayerScope();
        PlayerPreference.SetHeroAttackPower(MainBattleAttackType.Knife, -5);
        Assert.Equal("0|0", Store.GetString("HeroAttackPower_2", ""));
        PlayerPreference.SetHeroAttackPowerPercent(MainBattleAttackType.Axe, -0.5f);
        // The fallback of 9 differs from the expected 0, so an entry that was never written cannot
        // pass for a clamped one.
        Assert.Equal(0d, Store.GetDouble("HeroAttackPowerPercent_1", 9));
        PlayerPreference.HeroDodgeLevel = -1;
        PlayerPreference.HeroCritRateLevel = -1;
        // Dodge is clamped on write but crit rate is not: -1 is stored as it is.
        Assert.Equal((0, -1), (Store.GetInt("HeroDodgeLevel", 9), Store.GetInt("HeroCritRateLevel", 9)));
        // Stored raw, because this checks the clamp on reading.
        Store.SetInt("MainBattleAdRewardOfferShownCount", -4);
        Assert.Equal(0, PlayerPreference.MainBattleAdRewardOfferShownCount);
        PlayerPreference.Diamond = -3;
        Assert.Equal(new HugeNumber(0), PlayerPreference.Diamond);
    }

    [Fact]
    public void Lists_are_json_in_the_saved_form()
    {
        using var scope = new PlayerScope();
        PlayerPreference.SetOwnedWeapons([new PlayerPreference.WeaponSaveData { WeaponId = 1, Level = 1 }]);
        PlayerPreference.SetEquippedWeaponIds(null);
        // The order given is the order stored; the list is not sorted.
        PlayerPreference.SetUnlockedMainHeroWeaponSlotIndexes([1, 3, 2]);
        Assert.Equal("[{\"WeaponId\":1,\"Level\":1,\"IsPinned\":false}]", Store.GetString("OwnedWeapons", ""));
        Assert.Equal("[]", Store.GetString("EquippedWeaponIds", ""));
        Assert.Equal([1, 3, 2], PlayerPreference.GetUnlockedMainHeroWeaponSlotIndexes());
    }

    [Fact]
    public void The_location_is_validated_written_and_flushed()
    {
        using var scope = new PlayerScope();
        Assert.True(PlayerPreference.TrySaveMainHeroLocation(new Vector3(1.5f, 0, -2), 2));
        Assert.Equal("{\"X\":1.5,\"Y\":0,\"Z\":-2,\"IslandId\":2}", Store.GetString("MainHeroLocation", ""));
        Assert.True(PlayerPreference.TryGetSavedMainHeroLocation(out var position, out var island));
        Assert.Equal((new Vector3(1.5f, 0, -2), 2), (position, island));

        // A coordinate that is not a number is refused, and so are island ids 0 and 4, just
        // outside the accepted 1 to 3.
        foreach (var (where, id) in new[] { (new Vector3(float.NaN, 0, 0), 1), (Vector3.One, 0), (Vector3.One, 4) })
        {
            Assert.False(PlayerPreference.TrySaveMainHeroLocation(where, id));
        }

        Assert.Equal("{\"X\":1.5,\"Y\":0,\"Z\":-2,\"IslandId\":2}", Store.GetString("MainHeroLocation", ""));
        // The out variables still hold the location read above, so the check in the loop also
        // proves that a failed read clears them to zero.
        foreach (var text in new[] { "{\"X\":\"NaN\",\"Y\":0,\"Z\":0,\"IslandId\":1}", "{\"X\":1,\"Y\":0,\"Z\":0,\"IslandId\":4}",
                     "{\"X\":1,", "null" })
        {
            Store.SetString("MainHeroLocation", text);
            Assert.False(PlayerPreference.TryGetSavedMainHeroLocation(out position, out island));
            Assert.Equal((Vector3.Zero, 0), (position, island));
        }
    }

    [Fact]
    public void A_location_the_store_cannot_hold_is_not_saved_with_one_warning_and_is_kept_until_it_saves_again()
    {
        using var home = new StoreHome();
        using var log = new LogCapture();
        // Counts this one message and ignores other warnings the locked store may cause. It
        // filters the log anew at each call.
        string[] Said() => [.. log.Warnings.Where(w => w.StartsWith("Failed to save main hero location: ", StringComparison.Ordinal))];
        Assert.True(PlayerPreference.TrySaveMainHeroLocation(new Vector3(1, 0, 1), 1));
        // Without pooling, disposing the connection really closes the file, so no idle handle
        // stays on the database afterwards.
        using var locker = new SqliteConnection("Data Source=" + home.PlayerFile + ";Pooling=False");
        locker.Open();
        // 256 Ki characters a write, so the journal fills after few rounds of the loop below.
        var pad = new string('x', 256 << 10);
        // Shared by both rounds, so each attempted location is new and the limit of 200 covers the
        // whole test.
        var x = 1;
        for (var round = 1; round <= 2; round++)
        {
            // another copy of the game holds the store's write lock: its journal takes writes until it is full
            Run(locker, "BEGIN EXCLUSIVE;");
            while (PlayerPreference.TrySaveMainHeroLocation(new Vector3(++x, 0, 0), 2))
            {
                Assert.True(x < 200, "the store never stopped taking writes");
                Store.SetString("TestPad", pad + x);
            }

            // Further refusals during the same outage must not repeat the warning.
            for (var more = 0; more < 5; more++)
            {
                Assert.False(PlayerPreference.TrySaveMainHeroLocation(new Vector3(++x, 0, 0), 3));
            }

            // said once for each time saving stopped working, and the latest location stands for the run
            Assert.Equal(round, Said().Length);
            // Although the save answered false, reading gives the last location tried, on island
            // 3, and not the last one that was accepted.
            Assert.True(PlayerPreference.TryGetSavedMainHeroLocation(out var kept, out var island));
            Assert.Equal((new Vector3(x, 0, 0), 3), (kept, island));

            // the lock goes: once the store has committed what it kept, a location save answers true again
            Run(locker, "ROLLBACK;");
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The flush may need several tries after the lock is released. The time limit turns a
            // store that never recovers into a failure instead of a hang.
            while (!Store.Flush())
            {
                Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), "the store never committed");
                Thread.Sleep(20);
            }

            // This success ends the outage, which is why the next round is expected to warn once
            // more.
            Assert.True(PlayerPreference.TrySaveMainHeroLocation(new Vector3(round, 0, 7), 1));
        }

        Assert.Equal(2, Said().Length);
        // Reopening the store shows what reached the disk: the location saved after round 2, and
        // none of those tried under the lock.
        home.Restart();
        Assert.True(PlayerPreference.TryGetSavedMainHeroLocation(out var read, out var readIsland));
        Assert.Equal((new Vector3(2, 0, 7), 1), (read, readIsland));
    }

    /// <summary>
    /// Runs one statement that returns no rows on the locking connection, used to take and release
    /// the lock.
    /// </summary>
    private static void Run(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Covers text that is not JSON, an object in place of a list, an element of the wrong type, a
    /// cut-off list, and numbers that are not in the stored HugeNumber form, such as "1e9".
    /// </summary>
    [Theory]
    [InlineData("OwnedWeapons", "not json")]
    [InlineData("OwnedWeapons", "{\"WeaponId\":1}")]
    [InlineData("EquippedWeaponIds", "[1,\"two\"]")]
    [InlineData("UnlockedMainHeroWeaponSlotIndexes", "[1,3")]
    [InlineData("Diamond", "12 diamonds")]
    [InlineData("HeroMaxHpHugeNumber", "1e9")]
    public void An_unreadable_value_is_kept_aside_once_with_a_warning(string key, string raw)
    {
        using var scope = new PlayerScope();
        using var log = new LogCapture();
        Store.SetString(key, raw);
        // The second pass reads the same damage again and must add neither another copy nor
        // another warning.
        for (var read = 0; read < 2; read++)
        {
            _ = PlayerPreference.GetOwnedWeapons();
            _ = PlayerPreference.GetEquippedWeaponIds();
            _ = PlayerPreference.GetUnlockedMainHeroWeaponSlotIndexes();
            _ = PlayerPreference.Diamond;
            _ = PlayerPreference.HeroMaxHp;
        }

        var aside = Snapshot().Where(p => p.Key.StartsWith(key + PlayerPreference.CorruptSuffix, StringComparison.Ordinal))
            .ToList();
        Assert.Equal(raw, Assert.Single(aside).Value);
        Assert.Single(log.Lines, l => l.Type == LogType.Warning && l.Text.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Json_null_reads_as_an_empty_list()
    {
        using var scope = new PlayerScope();
        // This is valid JSON, unlike the damaged texts above, and it must give an empty list, not
        // a null one.
        Store.SetString("OwnedWeapons", "null");
        Assert.Empty(PlayerPreference.GetOwnedWeapons());
    }
}
