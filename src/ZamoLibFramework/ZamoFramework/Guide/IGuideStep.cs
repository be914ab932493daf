namespace ZamoFramework.Guide;

/// <summary>One step of a guide episode: wait for its start, perform, wait for its end.</summary>
public interface IGuideStep
{
    public const int NoGuideStepId = -1;

    int StepId { get; }

    bool ShouldCommit { get; }

    bool ShouldEndGuide { get; }

    int CommitStepId { get; }

    Task CheckStartCondition();

    Task Perform();

    Task CheckEndCondition();
}
