using ZamoEventBus;

namespace ZamoFramework;

/// <summary>A start-up step, announced on the event bus as "[LandingStep]" and the step's name.</summary>
public sealed class LandingStepEvent(string landingStep)
{
    public string LandingStep { get; } = landingStep;
}

public static class LandingStepHelper
{
    public const string Prefix = "[LandingStep]";

    /// <summary>True drops every report.</summary>
    public static bool Mute { get; set; }

    public static void ReportLandingStep(string step)
    {
        if (!Mute)
        {
            EventBus.Instance.Post(new LandingStepEvent(Prefix + step));
        }
    }
}
