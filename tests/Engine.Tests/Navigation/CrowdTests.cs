using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class CrowdTests : NavWorld
{
    public static TheoryData<string> Layouts => [
        "pile", "one spot", "mixed sizes", "touching lattice", "far off", "sparse line", "nests with a boss",
        "many bosses", "one giant",
    ];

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
            case "nests with a boss":
                // soldiers and elites piled on a few nests a few metres apart, a boss and the hero among them
                for (var i = 0; i < 1200; i++)
                {
                    var nest = i % 5;
                    var a = random.NextSingle() * MathF.Tau;
                    var r = 5f * MathF.Sqrt(random.NextSingle());
                    Add(nest * 6f - 12f + MathF.Cos(a) * r, (nest % 2) * 5f + MathF.Sin(a) * r,
                        i % 3 == 0 ? 0.5f : 0.35f, 10 + i % 80);
                }

                Add(0.3f, 1f, 1.1f, 10);
                Add(-0.2f, 0.8f, 0.4f, 50);
                break;
            case "many bosses":
                for (var i = 0; i < 400; i++)
                {
                    // too many large ones to check each directly: the cells follow the largest again
                    var a = random.NextSingle() * MathF.Tau;
                    var r = 6f * MathF.Sqrt(random.NextSingle());
                    Add(MathF.Cos(a) * r, MathF.Sin(a) * r, i % 10 == 0 ? 1.2f : 0.35f, 50);
                }

                break;
            case "one giant":
                for (var i = 0; i < 300; i++)
                {
                    // one reach wider than the whole crowd
                    Add(random.NextSingle() * 20f, random.NextSingle() * 20f, i == 150 ? 500f : 0.4f, 50);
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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crowd_dropped_on_one_spot_spreads_until_no_two_overlap(bool turning)
    {
        Ground(40f, 40f);
        var crowd = new List<NavMeshAgent>();
        for (var i = 0; i < 150; i++)
        {
            crowd.Add(Agent(new Vector3(20f, 0f, 20f), "monster " + i, a =>
            {
                a.Radius = 0.4f;
                a.UpdateRotation = turning;
            }));
        }

        Host.RunUntil(() => Overlap(crowd) < 0.05f, 4000);

        Assert.True(Overlap(crowd) < 0.05f, $"still {Overlap(crowd)} deep");
        Assert.All(crowd, a => Assert.True(a.IsOnNavMesh));
    }

    [Fact]
    public void Crowds_piled_on_their_nests_spread_walk_to_their_points_and_keep_off_the_hero()
    {
        Ground(60f, 60f);
        Vector3[] nests = [new(15f, 0f, 12f), new(40f, 0f, 12f), new(26f, 0f, 38f)];
        // the hero stands where the first nest's crowd will walk through
        var hero = Agent(new Vector3(15f, 0f, 19f), "hero", a => a.Radius = 0.4f);
        var crowd = new List<NavMeshAgent>();
        for (var i = 0; i < 360; i++)
        {
            // each nest drops its monsters on one spot; soldiers and elites, one boss, priorities as nests hand them out
            var radius = i == 0 ? 1.1f : i % 4 == 0 ? 0.5f : 0.35f;
            crowd.Add(Agent(nests[i % 3], "monster " + i, a =>
            {
                a.Radius = radius;
                a.AvoidancePriority = 10 + i / 3 % 80;
            }));
        }

        var heroOverlap = 0f;
        var frames = 0;
        bool Until(int limit)
        {
            heroOverlap = MathF.Max(heroOverlap, HeroOverlap(hero, crowd));
            return ++frames > limit;
        }

        Host.RunUntil(() => Until(1500), 2000);
        // priorities that differ leave some pressed together, as they always have; none stays on its drop spot
        var onSpot = crowd.Count(a => nests.Any(n => Flat(a.Transform.Position, n) < 0.05f));
        Assert.True(onSpot == 0, $"{onSpot} monsters still on their nest's spot");
        Assert.True(Pressed(crowd, 0.2f) < crowd.Count / 3, $"{Pressed(crowd, 0.2f)} monsters still pressed together");
        Assert.True(Overlap(crowd) < 1.1f, $"piled crowd still {Overlap(crowd)} deep");

        // every crowd walks on as a body, each monster to its own point 10 m on
        var targets = crowd.Select(a => a.Transform.Position + new Vector3(0f, 0f, 10f)).ToList();
        for (var i = 0; i < crowd.Count; i++)
        {
            Assert.True(crowd[i].SetDestination(targets[i]));
        }

        frames = 0;
        Host.RunUntil(() => Until(1500), 2000);
        var missed = Enumerable.Range(0, crowd.Count).Count(i => Flat(crowd[i].Transform.Position, targets[i]) > 1f);
        Assert.True(missed < crowd.Count / 20, $"{missed} monsters ended more than 1 m from their points");
        Assert.True(Overlap(crowd) < 1.1f, $"walked crowd {Overlap(crowd)} deep");
        Assert.True(heroOverlap < HeroOverlapLimit, $"the crowd pressed {heroOverlap} into the hero");
    }

    // the deepest such a crowd has pressed into the hero (under 0.09), with some room
    private const float HeroOverlapLimit = 0.2f;

    private static float HeroOverlap(NavMeshAgent hero, List<NavMeshAgent> crowd)
    {
        var deepest = 0f;
        foreach (var a in crowd)
        {
            deepest = MathF.Max(deepest, hero.Radius + a.Radius - Flat(hero.Transform.Position, a.Transform.Position));
        }

        return deepest;
    }

    /// <summary>How many agents overlap another by more than <paramref name="depth"/>.</summary>
    private static int Pressed(List<NavMeshAgent> crowd, float depth)
    {
        var count = 0;
        for (var i = 0; i < crowd.Count; i++)
        {
            for (var j = 0; j < crowd.Count; j++)
            {
                if (i != j && crowd[i].Radius + crowd[j].Radius
                    - Flat(crowd[i].Transform.Position, crowd[j].Transform.Position) > depth)
                {
                    count++;
                    break;
                }
            }
        }

        return count;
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
