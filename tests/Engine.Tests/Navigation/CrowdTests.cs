using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class CrowdTests : NavWorld
{
    public static TheoryData<string> Layouts => ["pile", "one spot", "mixed sizes", "touching lattice", "far off", "sparse line"];

    /// <summary>Members for a named layout; seeded, so every run sees the same crowd.</summary>
    private static CrowdMember[] Layout(string name)
    {
        var random = new System.Random(name.GetHashCode(StringComparison.Ordinal) & 0xffff);
        var members = new List<CrowdMember>();
        void Add(float x, float z, float radius, int priority) => members.Add(new CrowdMember
        {
            Position = new Vector2(x, z),
            Velocity = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 4f,
            Radius = radius,
            Priority = priority,
            Order = members.Count * 2 + random.Next(2),
        });

        switch (name)
        {
            case "pile":
                for (var i = 0; i < 400; i++)
                {
                    var a = random.NextSingle() * MathF.Tau;
                    var r = 5f * MathF.Sqrt(random.NextSingle());
                    Add(MathF.Cos(a) * r, MathF.Sin(a) * r, 0.4f, random.Next(3) * 10);
                }

                break;
            case "one spot":
                for (var i = 0; i < 100; i++)
                {
                    Add(3f, -2f, 0.5f, 50);
                }

                break;
            case "mixed sizes":
                for (var i = 0; i < 300; i++)
                {
                    // a few bosses among the small fry: the cells follow the largest
                    Add(random.NextSingle() * 30f - 15f, random.NextSingle() * 30f - 15f, i % 50 == 0 ? 3f : 0.3f,
                        i % 50 == 0 ? 10 : 50);
                }

                break;
            case "touching lattice":
                for (var i = 0; i < 400; i++)
                {
                    // exactly one reach apart on cell-sized steps, every other row a hair closer
                    var row = i / 20;
                    Add(i % 20 * 1f, row * (row % 2 == 0 ? 1f : 0.9999f), 0.5f, 50);
                }

                break;
            case "far off":
                for (var i = 0; i < 200; i++)
                {
                    Add(-1e5f + random.NextSingle() * 8f, 3e5f + random.NextSingle() * 8f, 0.5f, 50);
                }

                break;
            case "sparse line":
                for (var i = 0; i < 200; i++)
                {
                    // pairs overlapping at wide intervals, nobody else near
                    Add(i / 2 * 10f + (i % 2) * 0.3f, -7f, 0.4f, 50 + i % 2);
                }

                break;
        }

        return [.. members];
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_grid_pushes_exactly_as_checking_every_pair_does(string layout)
    {
        var members = Layout(layout);
        var expected = new Vector2[members.Length];
        var actual = new Vector2[members.Length];

        SeparationGrid.SeparateAll(members, expected);
        new SeparationGrid().Separate(members, actual);

        Assert.Contains(expected, p => p != Vector2.Zero);
        for (var i = 0; i < members.Length; i++)
        {
            Assert.True(expected[i] == actual[i], $"member {i}: {actual[i]} instead of {expected[i]}");
        }
    }

    [Fact]
    public void A_crowd_dropped_on_one_spot_spreads_until_no_two_overlap()
    {
        Ground(40f, 40f);
        var crowd = new List<NavMeshAgent>();
        for (var i = 0; i < 150; i++)
        {
            crowd.Add(Agent(new Vector3(20f, 0f, 20f), "monster " + i, a => a.Radius = 0.4f));
        }

        Host.RunUntil(() => Overlap(crowd) < 0.05f, 4000);

        Assert.True(Overlap(crowd) < 0.05f, $"still {Overlap(crowd)} deep");
        Assert.All(crowd, a => Assert.True(a.IsOnNavMesh));
    }

    /// <summary>The deepest overlap of any two agents.</summary>
    private static float Overlap(List<NavMeshAgent> crowd)
    {
        var deepest = 0f;
        for (var i = 0; i < crowd.Count; i++)
        {
            for (var j = i + 1; j < crowd.Count; j++)
            {
                var gap = Flat(crowd[i].Transform.Position, crowd[j].Transform.Position);
                deepest = MathF.Max(deepest, crowd[i].Radius + crowd[j].Radius - gap);
            }
        }

        return deepest;
    }
}
