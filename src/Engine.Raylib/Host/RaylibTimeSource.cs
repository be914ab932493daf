using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>Wall clock of the window host, started when the host starts.</summary>
public sealed class RaylibTimeSource : ITimeSource
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;
}
