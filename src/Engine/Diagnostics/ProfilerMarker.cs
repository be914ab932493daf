/*
 * Passes a fixed name to Profiler, where End closes the most recently opened sample, so nested
 * markers must end in reverse order.
 */
namespace Engine;

/// <summary>A reusable named scope: <c>using (Marker.Auto()) { ... }</c>.</summary>
public readonly struct ProfilerMarker(string name)
{
    public string Name { get; } = name;

    public void Begin() => Profiler.BeginSample(Name);

    public void End() => Profiler.EndSample();

    public AutoScope Auto()
    {
        Profiler.BeginSample(Name);
        // The scope needs no state.
        return default;
    }

    public readonly struct AutoScope : IDisposable
    {
        public void Dispose() => Profiler.EndSample();
    }
}
