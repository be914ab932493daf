using System.Numerics;

namespace Art.Battle;

/// <summary>
/// Where everything of the battle world stands: three islands in a chain running north (−Z, up the screen), joined
/// by bridges with a gate each, the nests of every island point, the hero's first-born and respawn points, and the
/// area the land grid covers. Both battle scenes and the tests read it.
/// </summary>
public static class BattleWorldLayout
{
    /// <summary>Height of the walkable ground.</summary>
    public const float GroundHeight = 0f;

    public static readonly IslandShape[] Islands =
    [
        new(1, new Vector2(0f, 0f), 13f, 15f, 0),
        new(2, new Vector2(0f, -40f), 14f, 16f, 2),
        new(3, new Vector2(0f, -86f), 16f, 20f, 4),
    ];

    /// <summary>Bridges from one island's north shore to the next one's south shore, each closed by a gate.</summary>
    public static readonly BridgeShape[] Bridges =
    [
        new(1, 2, 0f, -12.5f, -27.5f, 4f),
        new(2, 3, 0f, -53f, -69.5f, 4f),
    ];

    /// <summary>Island 3's far end is walled off behind a gate that opens with a VIP level.</summary>
    public static readonly VipWall VipArea = new(3, -99f, 4f);

    public static readonly Vector3 FirstBornPoint = new(0f, GroundHeight, 10f);

    public static readonly Vector3 RespawnPoint = new(-5f, GroundHeight, 8.5f);

    public static readonly Vector3 RespawnPointSize = new(4f, 2f, 4f);

    /// <summary>
    /// Centre and size (x, z) of the land grid, 5 × 8 cells of 9 × 18 over every island and bridge. A cell edge runs
    /// at z 15 and every 18 north of it, so from the first-born point the awake window holds all of island 1.
    /// </summary>
    public static readonly Vector3 GridCentre = new(0f, GroundHeight, -39f);

    public static readonly Vector2 GridSize = new(45f, 144f);

    // Every nest's area lies wholly on the walkable ground, clear of the shore's margin: a monster born past it
    // is out of its agent's reach when the agent is switched on.
    public static readonly NestSpot[] Nests =
    [
        // the shore: soldiers near the start, the tree off the path, the elite and the boss before the bridge
        new(1, 1, new Vector3(-6f, 0f, 3f), new Vector2(4f, 4f)),
        new(1, 2, new Vector3(6f, 0f, 2f), new Vector2(4f, 4f)),
        new(1, 3, new Vector3(-8f, 0f, -5f), new Vector2(1f, 1f)),
        new(1, 4, new Vector3(7f, 0f, -5f), new Vector2(3f, 3f)),
        new(1, 5, new Vector3(-4f, 0f, -9f), new Vector2(3f, 3f)),
        new(1, 6, new Vector3(3.5f, 0f, -10.5f), new Vector2(2f, 2f)),
        // the training post: in sight behind the first-born point, beside the path's end, out of group B's sight
        new(1, 7, new Vector3(3.5f, 0f, 12f), new Vector2(1f, 1f)),
        new(2, 1, new Vector3(-6f, 0f, -30f), new Vector2(4f, 4f)),
        new(2, 2, new Vector3(5.5f, 0f, -31.5f), new Vector2(4f, 4f)),
        new(2, 3, new Vector3(-7f, 0f, -40f), new Vector2(4f, 4f)),
        new(2, 4, new Vector3(8f, 0f, -39f), new Vector2(1f, 1f)),
        new(2, 5, new Vector3(-5f, 0f, -48f), new Vector2(3f, 3f)),
        new(2, 6, new Vector3(6f, 0f, -47f), new Vector2(3f, 3f)),
        new(2, 7, new Vector3(0f, 0f, -51f), new Vector2(2f, 2f)),
        new(3, 1, new Vector3(-5f, 0f, -75f), new Vector2(4f, 4f)),
        new(3, 2, new Vector3(6f, 0f, -74.5f), new Vector2(4f, 4f)),
        new(3, 3, new Vector3(-9f, 0f, -80f), new Vector2(4f, 4f)),
        new(3, 4, new Vector3(10f, 0f, -80f), new Vector2(1f, 1f)),
        new(3, 5, new Vector3(-6f, 0f, -87f), new Vector2(3f, 3f)),
        new(3, 6, new Vector3(7f, 0f, -87f), new Vector2(3f, 3f)),
        new(3, 7, new Vector3(0f, 0f, -101.5f), new Vector2(3f, 1.5f)),
        new(3, 8, new Vector3(-9f, 0f, -92f), new Vector2(2f, 2f)),
        new(3, 9, new Vector3(9f, 0f, -92f), new Vector2(2f, 2f)),
        new(3, 10, new Vector3(-3.5f, 0f, -95f), new Vector2(2f, 2f)),
        new(3, 11, new Vector3(3.5f, 0f, -95f), new Vector2(2f, 2f)),
    ];

    /// <summary>
    /// The square of the world (x, z) the mini-map shows, corner to corner: every island with its shallows and some
    /// open sea around. Square, so the islands keep their shape on the square map.
    /// </summary>
    public static readonly Vector2 MiniMapMin = new(-70f, -116f);

    public static readonly Vector2 MiniMapMax = new(70f, 24f);

    public static IslandShape Island(int id) => Islands[id - 1];

    /// <summary>
    /// Where a world point falls on the mini-map picture, 0 to 1 from its lower left: the map is turned half a turn,
    /// so the world's −x is the picture's right and −z its top, as the battle camera sees the world.
    /// </summary>
    public static Vector2 MiniMapPoint(Vector3 world)
    {
        var size = MiniMapMax - MiniMapMin;
        return new Vector2(1f - ((world.X - MiniMapMin.X) / size.X), 1f - ((world.Z - MiniMapMin.Y) / size.Y));
    }

    /// <summary>The island's path from its south shore to its north one, where the bridges meet it.</summary>
    public static Vector2[] PathOutline(IslandShape island)
    {
        var c = island.Centre;
        return
        [
            new Vector2(c.X - 1.1f, c.Y + (island.RadiusZ * 0.85f)), new Vector2(c.X + 1.1f, c.Y + (island.RadiusZ * 0.85f)),
            new Vector2(c.X + 1.4f, c.Y), new Vector2(c.X + 1.1f, c.Y - (island.RadiusZ * 0.9f)),
            new Vector2(c.X - 1.1f, c.Y - (island.RadiusZ * 0.9f)), new Vector2(c.X - 1.4f, c.Y),
        ];
    }

    /// <summary>The island's irregular shore line, the same every run.</summary>
    public static Vector2[] Outline(IslandShape island, float scale = 1f)
    {
        const int points = 28;
        var outline = new Vector2[points];
        for (var i = 0; i < points; i++)
        {
            var a = i * MathF.Tau / points;
            var wobble = 1f + (0.06f * MathF.Sin((3 * a) + island.Seed)) + (0.04f * MathF.Sin((5 * a) + 1.7f + island.Seed));
            outline[i] = island.Centre + new Vector2(MathF.Cos(a) * island.RadiusX * wobble * scale,
                MathF.Sin(a) * island.RadiusZ * wobble * scale);
        }

        return outline;
    }

    public readonly record struct IslandShape(int Id, Vector2 Centre, float RadiusX, float RadiusZ, int Seed);

    /// <summary>A bridge along Z from <paramref name="SouthZ"/> to <paramref name="NorthZ"/>; its gate sits midway.</summary>
    public readonly record struct BridgeShape(int IslandA, int IslandB, float X, float SouthZ, float NorthZ, float Width)
    {
        public Vector3 GatePosition => new(X, GroundHeight, (SouthZ + NorthZ) / 2f);
    }

    /// <summary>A wall across an island at <paramref name="Z"/> with a gate <paramref name="GateWidth"/> wide at x 0.</summary>
    public readonly record struct VipWall(int IslandId, float Z, float GateWidth)
    {
        public Vector3 GatePosition => new(0f, GroundHeight, Z);
    }

    public readonly record struct NestSpot(int IslandId, int PointId, Vector3 Position, Vector2 AreaSize);
}
