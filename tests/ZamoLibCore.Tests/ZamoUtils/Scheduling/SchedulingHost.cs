using Engine.Hosting;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Scheduling;

/// <summary>A headless host with the scheduling component created and started.</summary>
public abstract class SchedulingHost : IDisposable
{
    protected SchedulingHost()
    {
        Host = new HeadlessHost();
        Support = SupportBehavior.Instance;
        // a zero-length frame runs its Start, so the next frame's fixed steps reach it
        Host.Step(1, 0);
    }

    protected HeadlessHost Host { get; }

    protected SupportBehavior Support { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
