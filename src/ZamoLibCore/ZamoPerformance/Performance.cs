namespace ZamoPerformance;

/// <summary>Named stretches of work whose duration goes to the debug log.</summary>
public static class Performance
{
    public interface IImpl
    {
        /// <summary>The new trace's id; empty when none was started.</summary>
        string StartTrace(string traceName);

        void StopTrace(string traceId);
    }

    internal static IImpl Impl { get; set; } = new PerformanceImpl();

    /// <summary>A handle to stop the trace with; null when the implementation started none.</summary>
    public static PerformanceTracer? StartTrace(string traceName)
    {
        var id = Impl.StartTrace(traceName);
        return string.IsNullOrEmpty(id) ? null : new PerformanceTracer(id);
    }

    internal static void StopTrace(string traceId) => Impl.StopTrace(traceId);
}
