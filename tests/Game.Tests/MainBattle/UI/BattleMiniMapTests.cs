using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.MainBattle.Battle;
using MainBattle._3d.Entity.World;
using MainBattle.UI;

namespace Game.Tests.MainBattle.UI;

/// <summary>The HUD's map in the launched battle: its picture and its projection describe the same world.</summary>
public sealed class BattleMiniMapTests
{
    [Fact]
    public void Nests_gates_the_spring_and_the_hero_land_on_the_drawn_islands_and_open_water_stays_sea()
    {
        using var battle = new BattleSession();
        battle.Step(5);
        var map = battle.Scenario.UIDirector!.MainViewController!.View.MiniMapNode!;
        Assert.True(map.HasValidMapProjection);
        var scene = MainBattleSceneEntityController.Current!;
        var picture = map.Map!.GetComponent<Image>()!.Sprite!.Texture!;

        var points = new List<(string Name, Vector3 At)> { ("hero", battle.Hero.Transform.Position) };
        points.AddRange(scene.MonsterNests.Select(n => ("nest " + n.GameObject.Name, n.Transform.Position)));
        points.AddRange(scene.IslandGates.Select(g => ("gate " + g.GameObject.Name, g.Transform.Position)));
        points.Add(("spring", scene.HeroRespawnPoint!.Transform.Position));
        Assert.True(points.Count > 25);
        foreach (var (name, at) in points)
        {
            Assert.True(IsLand(Sample(map, picture, at)), name + " is drawn over the sea: " + Sample(map, picture, at));
        }

        // beside island 1 and between islands 1 and 2 off the bridge
        Assert.False(IsLand(Sample(map, picture, new Vector3(30f, 0f, 0f))));
        Assert.False(IsLand(Sample(map, picture, new Vector3(12f, 0f, -20f))));

        // each fog sits over its own island
        var fogs = map.IslandFogs;
        for (var i = 0; i < fogs.Count; i++)
        {
            var fog = (RectTransform)fogs[i]!.Transform;
            var uv = (fog.AnchoredPosition / map.Map.Rect.Size) + new Vector2(0.5f);
            Assert.True(IsLand(picture.GetPixelBilinear(uv.X, uv.Y)), "fog " + (i + 1) + " is not over an island");
            var island = global::Art.Battle.BattleWorldLayout.Islands[i];
            var expected = global::Art.Battle.BattleWorldLayout.MiniMapPoint(new Vector3(island.Centre.X, 0f, island.Centre.Y));
            Assert.Equal(expected.X, uv.X, 2);
            Assert.Equal(expected.Y, uv.Y, 2);
        }
    }

    // the picture's colour where the map puts a world point
    private static Color Sample(MiniMapNode map, Texture2D picture, Vector3 world)
    {
        var rect = map.Map!.Rect;
        var p = map.GetMapPosition(world);
        return picture.GetPixelBilinear((p.X - rect.XMin) / rect.Width, (p.Y - rect.YMin) / rect.Height);
    }

    // sea and shallows are blue-green with little red; every island colour, the planks and the doors carry red
    private static bool IsLand(Color c) => c.R > 85f / 255f;
}
