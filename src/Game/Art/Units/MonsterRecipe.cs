/*
 * Holds the table of monsters as plain data: a model name, a kind, two colours, one feature and a
 * size factor. BattleUnitContent registers a template for each row of All, and
 * MonsterTemplate.Build turns the row into objects. Kind chooses the body and how it moves, while
 * the feature and colours only change its look. Adding a row is enough for a new variant of an
 * existing kind.
 */
using Engine;

namespace Art.Units;

/// <summary>
/// Selects the body builder, the extra scale, the controller and event track, and whether the unit
/// gets a navigation agent or an obstacle.
/// </summary>
internal enum MonsterKind
{
    Soldier,
    Elite,
    Boss,
    /// <summary>
    /// Tree and Kelp are the resource points: they stand still, block the way as obstacles and use
    /// the tree clips.
    /// </summary>
    Tree,
    /// <summary>
    /// Built by the default branch in MonsterTemplate.Build, so a new kind without its own case
    /// there would get the kelp body.
    /// </summary>
    Kelp,
}

/// <summary>The one striking feature a monster wears on top of its body.</summary>
internal enum MonsterFeature
{
    /// <summary>
    /// Adds nothing; the tree and kelp builders do not look at the feature.
    /// </summary>
    None,
    Horn,
    Antennae,
    Crest,
    Spikes,
    Ears,
    Horns,
    /// <summary>
    /// Drawn by the elite builder alone, on the left arm. The shared Feature method has no case for
    /// it, so it would not show on a soldier or boss.
    /// </summary>
    Shield,
    /// <summary>
    /// Always drawn in the template's fixed glow colour, not in the recipe's accent.
    /// </summary>
    Crown,
}

/// <summary>One monster template: its silhouette, its island's colours and its feature.</summary>
internal sealed record MonsterRecipe(
    string ModelName,
    MonsterKind Kind,
    Color32 Body,
    Color32 Accent,
    MonsterFeature Feature,
    float Scale = 1f)
{
    /// <summary>
    /// Static initialisers run from top to bottom, so the colours must stay above All. If All came
    /// first, its rows would copy colours that are still all zero, and the monsters would lose
    /// their colours without any error.
    /// </summary>
    private static readonly Color32 Coral = new(232, 108, 84, 255);
    private static readonly Color32 Sand = new(242, 204, 120, 255);
    private static readonly Color32 Tangerine = new(244, 140, 70, 255);
    private static readonly Color32 Shell = new(250, 236, 200, 255);
    private static readonly Color32 Tomato = new(214, 70, 56, 255);
    private static readonly Color32 Rust = new(196, 96, 40, 255);
    private static readonly Color32 Amber = new(236, 158, 46, 255);
    private static readonly Color32 Bark = new(128, 78, 46, 255);
    private static readonly Color32 Olive = new(150, 140, 56, 255);
    private static readonly Color32 Cream = new(246, 214, 160, 255);
    private static readonly Color32 Violet = new(144, 92, 200, 255);
    private static readonly Color32 Plum = new(102, 58, 128, 255);
    private static readonly Color32 Basalt = new(78, 76, 92, 255);
    private static readonly Color32 Orchid = new(220, 110, 210, 255);
    private static readonly Color32 Lilac = new(200, 176, 236, 255);
    private static readonly Color32 Driftwood = new(176, 142, 104, 255);
    private static readonly Color32 Canopy = new(84, 170, 76, 255);
    /// <summary>
    /// Shares its name with MonsterKind.Kelp; in the last row of All the qualified name is the kind
    /// and the bare one is this colour.
    /// </summary>
    private static readonly Color32 Kelp = new(80, 120, 60, 255);
    private static readonly Color32 KelpBulb = new(214, 170, 60, 255);

    /// <summary>Every template the battle loads from "Scene/Monster/": soldiers, elites and bosses of the three
    /// islands, and the two harvestable resource points.</summary>
    public static IReadOnlyList<MonsterRecipe> All { get; } =
    [
        new("monster_soldier_001", MonsterKind.Soldier, Coral, Shell, MonsterFeature.Antennae),
        new("monster_soldier_002", MonsterKind.Soldier, Sand, Coral, MonsterFeature.Horn, 1.05f),
        new("monster_soldier_003", MonsterKind.Soldier, Tangerine, Shell, MonsterFeature.Ears, 1.05f),
        new("monster_soldier_004", MonsterKind.Soldier, Rust, Cream, MonsterFeature.Horn, 1.1f),
        new("monster_soldier_005", MonsterKind.Soldier, Amber, Bark, MonsterFeature.Crest, 1.1f),
        new("monster_soldier_006", MonsterKind.Soldier, Olive, Amber, MonsterFeature.Spikes, 1.12f),
        new("monster_soldier_007", MonsterKind.Soldier, Violet, Lilac, MonsterFeature.Antennae, 1.12f),
        new("monster_soldier_008", MonsterKind.Soldier, Plum, Orchid, MonsterFeature.Horn, 1.15f),
        new("monster_soldier_009", MonsterKind.Soldier, Basalt, Orchid, MonsterFeature.Spikes, 1.18f),
        new("monster_soldier_010", MonsterKind.Soldier, Orchid, Basalt, MonsterFeature.Crest, 1.18f),
        new("monster_elitesoldier_001", MonsterKind.Elite, Tomato, Sand, MonsterFeature.Horns),
        new("monster_elitesoldier_002", MonsterKind.Elite, Rust, Cream, MonsterFeature.Shield),
        new("monster_elitesoldier_003", MonsterKind.Elite, Bark, Amber, MonsterFeature.Spikes, 1.08f),
        new("monster_elitesoldier_004", MonsterKind.Elite, Violet, Lilac, MonsterFeature.Horns, 1.08f),
        new("monster_elitesoldier_005", MonsterKind.Elite, Plum, Orchid, MonsterFeature.Shield, 1.1f),
        new("monster_elitesoldier_006", MonsterKind.Elite, Basalt, Orchid, MonsterFeature.Spikes, 1.12f),
        new("monster_boss_001", MonsterKind.Boss, Tomato, Sand, MonsterFeature.Crown),
        new("monster_boss_002", MonsterKind.Boss, Rust, Amber, MonsterFeature.Horns),
        new("monster_boss_003", MonsterKind.Boss, Violet, Orchid, MonsterFeature.Crown),
        new("monster_boss_004", MonsterKind.Boss, Plum, Lilac, MonsterFeature.Horns, 1.05f),
        new("monster_boss_005", MonsterKind.Boss, Basalt, Orchid, MonsterFeature.Spikes, 1.08f),
        new("monster_boss_006", MonsterKind.Boss, Orchid, Basalt, MonsterFeature.Crown, 1.1f),
        new("resource_tree_001", MonsterKind.Tree, Driftwood, Canopy, MonsterFeature.None),
        new("resource_tree_002", MonsterKind.Kelp, Kelp, KelpBulb, MonsterFeature.None),
    ];
}
