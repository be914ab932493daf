using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Art.Battle;

/// <summary>
/// The mini-map's picture of the battle world, drawn from <see cref="BattleWorldLayout"/> over its mini-map square:
/// open sea, each island's shallows, beach, meadow and path in the island's own colours, the bridges with their gates
/// and the wall across island 3. Drawn once per process; every map gets its own texture of the same pixels.
/// </summary>
public static class BattleMapPicture
{
    public const int Size = 384;

    private static readonly Color DeepSea = new(0.08f, 0.26f, 0.45f);
    private static readonly Color Ink = new(0.15f, 0.11f, 0.09f);
    private static readonly Lock Gate = new();
    private static Color32[]? s_pixels;

    /// <summary>A new texture of the picture (the pixels are drawn on the first call only).</summary>
    public static Texture2D Render()
    {
        var texture = new Texture2D(Size, Size) { Name = "MiniMapPicture" };
        texture.SetPixels32(Pixels());
        texture.Apply();
        return texture;
    }

    /// <summary>Draws the pixels ahead of the first <see cref="Render"/>; safe on a worker thread.</summary>
    public static void Prepare() => _ = Pixels();

    /// <summary>Pixel space of the picture for a world point on the ground.</summary>
    public static Vector2 PixelOf(Vector3 world) => BattleWorldLayout.MiniMapPoint(world) * Size;

    private static Color32[] Pixels()
    {
        lock (Gate)
        {
            return s_pixels ??= Draw();
        }
    }

    // the sea alone is cheap; islands and bridges are evaluated only inside their own bounds, so the picture takes a
    // fraction of what one canvas of every layer would
    private static Color32[] Draw()
    {
        var sea = new SdfCanvas(Size, Size);
        AddSea(sea);
        var regions = new List<(Vector2 Min, Vector2 Max, SdfCanvas Canvas)>();
        foreach (var island in BattleWorldLayout.Islands)
        {
            var canvas = new SdfCanvas(Size, Size);
            AddSea(canvas);
            AddIsland(canvas, island);
            AddCrossings(canvas);
            regions.Add((Bounds(BattleWorldLayout.Outline(island, 1.2f), out var max), max, canvas));
        }

        var crossings = new SdfCanvas(Size, Size);
        AddSea(crossings);
        AddCrossings(crossings);
        foreach (var bridge in BattleWorldLayout.Bridges)
        {
            var half = (bridge.Width / 2f) + 1.5f;
            regions.Add((Bounds([new Vector2(bridge.X - half, bridge.NorthZ), new Vector2(bridge.X + half, bridge.SouthZ)],
                out var max), max, crossings));
        }

        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var canvas = sea;
                foreach (var region in regions)
                {
                    if (p.X >= region.Min.X && p.X <= region.Max.X && p.Y >= region.Min.Y && p.Y <= region.Max.Y)
                    {
                        canvas = region.Canvas;
                        break;
                    }
                }

                var c = canvas.Evaluate(p);
                pixels[(y * Size) + x] = (Color32)c.WithAlpha(1f);
            }
        }

        return pixels;
    }

    private static void AddSea(SdfCanvas canvas) =>
        canvas.Add(SdfShape.RoundedBox(canvas.Center, canvas.Size), SdfFill.Radial(
            PixelOf(new Vector3(0f, 0f, -40f)), Size * 0.75f, (Color)MainBattleSceneRecipe.Sea, DeepSea));

    private static void AddIsland(SdfCanvas canvas, BattleWorldLayout.IslandShape island)
    {
        var palette = IslandPalette.For(island.Id);
        canvas.Add(Shape(BattleWorldLayout.Outline(island, 1.12f)), (Color)MainBattleSceneRecipe.Shallows);
        canvas.Add(Shape(BattleWorldLayout.Outline(island)), (Color)palette.Sand);
        canvas.Add(Shape(BattleWorldLayout.Outline(island, 0.9f)), (Color)palette.Grass);
        canvas.Add(Shape(BattleWorldLayout.PathOutline(island)), (Color)palette.Path);
    }

    private static void AddCrossings(SdfCanvas canvas)
    {
        foreach (var bridge in BattleWorldLayout.Bridges)
        {
            var half = bridge.Width / 2f;
            var deck = Box(bridge.X - half - 0.2f, bridge.NorthZ, bridge.X + half + 0.2f, bridge.SouthZ);
            var planks = new SdfLayer(deck, (Color)MainBattleSceneRecipe.Planks)
            {
                OutlineColor = (Color)MainBattleSceneRecipe.PlanksSide,
                OutlineWidth = 1f,
            };
            canvas.Add(planks);
            AddGate(canvas, bridge.GatePosition, bridge.Width, MainBattleAdditiveSceneRecipe.DoorWood);
        }

        var wall = BattleWorldLayout.VipArea;
        var halfGate = wall.GateWidth / 2f;
        var stone = (Color)IslandPalette.For(wall.IslandId).Stone;
        canvas.Add(Box(-16f, wall.Z - 0.6f, -halfGate, wall.Z + 0.6f), stone);
        canvas.Add(Box(halfGate, wall.Z - 0.6f, 16f, wall.Z + 0.6f), stone);
        AddGate(canvas, wall.GatePosition, wall.GateWidth, MainBattleAdditiveSceneRecipe.VipDoor);
    }

    // the doors across the way between two pillars
    private static void AddGate(SdfCanvas canvas, Vector3 at, float width, Color32 door)
    {
        var half = width / 2f;
        canvas.Add(Box(at.X - half, at.Z - 0.5f, at.X + half, at.Z + 0.5f), (Color)door);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = at.X + (side * (half + 0.45f));
            var pillar = new SdfLayer(Box(x - 0.6f, at.Z - 0.6f, x + 0.6f, at.Z + 0.6f),
                (Color)MainBattleAdditiveSceneRecipe.PillarStone)
            {
                OutlineColor = Ink,
                OutlineWidth = 0.8f,
            };
            canvas.Add(pillar);
        }
    }

    private static SdfShape Shape(Vector2[] worldOutline)
    {
        var points = new Vector2[worldOutline.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = PixelOf(new Vector3(worldOutline[i].X, 0f, worldOutline[i].Y));
        }

        return SdfShape.Polygon(points);
    }

    private static SdfShape Box(float x0, float z0, float x1, float z1)
    {
        var a = PixelOf(new Vector3(x0, 0f, z0));
        var b = PixelOf(new Vector3(x1, 0f, z1));
        return SdfShape.RoundedBox((a + b) / 2f, Vector2.Abs(a - b) / 2f);
    }

    private static Vector2 Bounds(Vector2[] worldPoints, out Vector2 max)
    {
        var min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var w in worldPoints)
        {
            var p = PixelOf(new Vector3(w.X, 0f, w.Y));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        min -= new Vector2(2f);
        max += new Vector2(2f);
        return min;
    }
}
