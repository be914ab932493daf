namespace ZamoPerformance;

/// <summary>A started trace; <see cref="Stop"/> logs its time, again on every further call.</summary>
public sealed class PerformanceTracer
{
    internal PerformanceTracer(string traceId)
    {
        TraceId = traceId;
    }

    public string TraceId { get; }

    public void Stop() => Performance.StopTrace(TraceId);
}
