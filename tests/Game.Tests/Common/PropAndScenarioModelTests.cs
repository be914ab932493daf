/*
 * Checks how prop cells and rows become PropModel objects and how a ScenarioModel reads its row,
 * against the shipped tables. Warnings are part of the contract, so the tests of bad input capture
 * the log and check its lines as well as the result.
 */
using Common.Model;
using Engine;
using Game.Tests.Data;
using TestSupport;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Common;

public sealed class PropAndScenarioModelTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the shipped tables are put in place before
    /// every one.
    /// </summary>
    public PropAndScenarioModelTests() => ShippedTables.UseShipped();

    /// <summary>
    /// A cell reads as id, underscore, quantity. Outer spaces are accepted, "1e2" gives 100, a
    /// negative quantity becomes 0 and a third part is ignored: "1_5_9" gives 5.
    /// </summary>
    [Theory]
    [InlineData("1_2.5", 2.5f)]
    [InlineData("1_-3", 0f)]
    [InlineData("1_5_9", 5f)]
    [InlineData(" 1_1e2 ", 100f)]
    public void Prop_cells_parse_into_a_diamond_stack(string cell, float quantity)
    {
        Assert.True(PropModel.TryParse(cell, out var model));
        Assert.Equal((1, PropType.Diamond, quantity, "Texture/Props/Gem"), (model!.Id, model.Type, model.Quantity, model.IconPath));
    }

    /// <summary>
    /// The first three cells fail as text; "9_1" is well formed and fails only because the table
    /// has no prop 9.
    /// </summary>
    [Theory]
    [InlineData("", "raw reward is empty")]
    [InlineData("-1", "raw reward:-1")]
    [InlineData("x_1", "raw reward:x_1")]
    [InlineData("9_1", "prop data not found. id:9")]
    public void Bad_prop_cells_fail_with_a_warning(string cell, string warning)
    {
        using var log = new LogCapture();
        Assert.False(PropModel.TryParse(cell, out var model));
        Assert.Null(model);
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_custom_cell_is_recognised_by_the_string_factory()
    {
        using var log = new LogCapture();
        // The same "-1" that makes TryParse warn gives null here without a warning.
        Assert.Null(PropModel.NewPropModelByString("-1"));
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Warning);
        Assert.Equal(500f, PropModel.NewPropModelByString("1_500")!.Quantity);
    }

    [Fact]
    public void Prop_rows_are_sanitised_and_models_without_rows_are_empty()
    {
        var odd = new PropModel(new PropData { Id = 4, Type = 7, Rarity = -2, Name = "x" }, 1);
        Assert.Equal((PropType.None, 0), (odd.Type, odd.Rarity));
        using var log = new LogCapture();
        var missing = new PropModel(42, 3);
        Assert.Equal((0, "", 3f), (missing.Id, missing.IconPath, missing.Quantity));
        Assert.Null(missing.Name);
        Assert.Equal(3f, missing.Copy().Quantity);
        // The capture starts before the model is built, so the two lines cover its construction
        // and the Copy together.
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("prop data not found", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scenario_model_reads_its_row()
    {
        var battle = new ScenarioModel(1001);
        Assert.Equal(("MainBattleScene", 0, false, false), (battle.ScenarioNameKey, battle.NextScenarioId, battle.IsUnlocked, battle.CraneIsUp));
        // GetBattleId takes a position counted from 0, while HasBattleId takes the battle's own
        // id.
        Assert.Equal(1, battle.GetBattleId(0));
        Assert.True(battle.HasBattleId(1));
        Assert.False(battle.HasBattleId(2));
    }
}
