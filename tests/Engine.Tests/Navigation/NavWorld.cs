/*
 * Gives navigation tests a fresh headless host, walkable ground and agents. xUnit builds a new
 * instance of the test class for each test, so the host starts before the test body and Dispose
 * ends it. A test lays ground, adds an agent, then moves time on itself through Step or
 * WalkUntilArrived.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>A headless host stepping 50 ms frames over ground built in each test.</summary>
public abstract class NavWorld : IDisposable
{
    protected const double Frame = 0.05;

    protected HeadlessHost Host { get; } = new();

    protected static NavSurface Ground(float width, float depth, float height = 0f, int area = 0)
    {
        var surface = new GameObject("ground").AddComponent<NavSurface>();
        surface.AddRect(Vector2.Zero, new Vector2(width, depth), height, area);
        return surface;
    }

    protected static NavMeshAgent Agent(Vector3 at, string name = "agent", Action<NavMeshAgent>? setup = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // Inactive while the component is added, so setup has configured the agent before the
        // object goes active.
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        setup?.Invoke(agent);
        go.SetActive(true);
        return agent;
    }

    /// <summary>
    /// A pending path is not an arrival, whatever RemainingDistance reads.
    /// </summary>
    protected static bool Arrived(NavMeshAgent a, float within = 0.1f) =>
        !a.PathPending && a.RemainingDistance <= within;

    protected void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>Steps until arrival; returns every position passed on the way.</summary>
    protected List<Vector3> WalkUntilArrived(NavMeshAgent a, int maxFrames = 2000)
    {
        var trail = new List<Vector3>();
        // Arrival is checked before stepping, so an agent already there gives an empty trail; 2000
        // frames are 100 simulated seconds.
        for (var i = 0; i < maxFrames && !Arrived(a); i++)
        {
            Step();
            trail.Add(a.Transform.Position);
        }

        Assert.True(Arrived(a), $"not arrived, at {a.Transform.Position}, {a.RemainingDistance} left");
        return trail;
    }

    protected static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
