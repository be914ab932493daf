using System.Diagnostics;
using System.Globalization;

namespace ZamoPerformance;

/// <summary>Traces kept in memory for the process, timed with the monotonic clock.</summary>
internal sealed class PerformanceImpl : Performance.IImpl
{
    private readonly Dictionary<string, InternalTracer> _internalTracers = new(StringComparer.Ordinal);

    public string StartTrace(string traceName)
    {
        var id = Guid.NewGuid().ToString("D");
        _internalTracers[id] = new InternalTracer(traceName, Stopwatch.GetTimestamp());
        return id;
    }

    public void StopTrace(string traceId)
    {
        if (!_internalTracers.TryGetValue(traceId, out var tracer))
        {
            ZamoLog.Log.E("Fail to find internal tracer, traceId: " + traceId);
            return;
        }

        // kept, so a second stop logs the longer time again
        var ms = Stopwatch.GetElapsedTime(tracer.StartTimestamp).TotalMilliseconds;
        ZamoLog.Log.D(string.Format(CultureInfo.InvariantCulture, "Trace: {0}, TimeUsed: {1}ms", tracer.TraceName, ms));
    }

    private sealed record InternalTracer(string TraceName, long StartTimestamp);
}
