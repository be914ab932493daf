/*
 * Holds nine opaque colours per island, picked by id. MainBattleSceneRecipe passes them to the
 * mesh builders for an island's ground, trees and rocks, and takes the stone colour for the VIP
 * wall.
 */
using Engine;

namespace Art.Battle;

/// <summary>Each island's colours: the shore fresh green and sand, the hollow autumn, the crown dusk and basalt.</summary>
public readonly record struct IslandPalette(
    Color32 Sand,
    Color32 SandSide,
    Color32 Grass,
    Color32 GrassSide,
    Color32 Path,
    Color32 Bark,
    Color32 Leaves,
    Color32 LeavesDark,
    Color32 Stone)
{
    /// <summary>
    /// Ids 2 and 3 have arms of their own; any other id, 1 included, gets the green set without an
    /// error. The colours are positional and share one type, so a swapped pair still compiles.
    /// </summary>
    public static IslandPalette For(int islandId) => islandId switch
    {
        2 => new IslandPalette(new(206, 164, 110, 255), new(176, 134, 90, 255), new(188, 118, 52, 255),
            new(150, 92, 44, 255), new(222, 188, 132, 255), new(96, 60, 36, 255), new(222, 112, 36, 255),
            new(176, 70, 30, 255), new(132, 104, 84, 255)),
        3 => new IslandPalette(new(118, 104, 128, 255), new(88, 78, 98, 255), new(98, 74, 132, 255),
            new(72, 56, 100, 255), new(150, 136, 162, 255), new(60, 50, 70, 255), new(150, 96, 196, 255),
            new(104, 64, 150, 255), new(64, 60, 74, 255)),
        _ => new IslandPalette(new(214, 184, 120, 255), new(190, 160, 104, 255), new(96, 164, 66, 255),
            new(80, 138, 58, 255), new(196, 170, 112, 255), new(112, 78, 48, 255), new(52, 128, 66, 255),
            new(36, 100, 52, 255), new(150, 148, 140, 255)),
    };
}
