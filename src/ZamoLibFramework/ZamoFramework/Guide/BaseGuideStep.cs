using System.Globalization;
using ZamoLog;
using ZamoUtils;

namespace ZamoFramework.Guide;

/// <summary>
/// A guide step whose start and end conditions are either checked once per frame or passed by the step itself
/// (from listeners it registers). Every phase call makes a new wait, so one step object can run again.
/// </summary>
public abstract class BaseGuideStep : IGuideStep
{
    private TaskCompletionSource<bool>? _startWait;
    private TaskCompletionSource<bool>? _endWait;
    private Action? _startCheck;
    private Action? _endCheck;

    protected BaseGuideStep(int stepId, bool shouldCommit, bool shouldEndGuide)
        : this(stepId, stepId, shouldCommit, shouldEndGuide)
    {
    }

    protected BaseGuideStep(int stepId, int commitStepId, bool shouldCommit, bool shouldEndGuide)
    {
        StepId = stepId;
        CommitStepId = commitStepId;
        ShouldCommit = shouldCommit;
        ShouldEndGuide = shouldEndGuide;
    }

    public int StepId { get; }

    public bool ShouldCommit { get; }

    public bool ShouldEndGuide { get; }

    public int CommitStepId { get; }

    protected abstract bool NeedCheckStartConditionEachFrame { get; }

    protected abstract bool NeedCheckEndConditionEachFrame { get; }

    /// <summary>Whether a per-frame start check is running.</summary>
    internal bool IsCheckingStartEachFrame => _startCheck is not null;

    internal bool IsCheckingEndEachFrame => _endCheck is not null;

    public Task CheckStartCondition()
    {
        var wait = new TaskCompletionSource<bool>();
        _startWait = wait;
        if (OnCheckStartCondition())
        {
            wait.TrySetResult(true);
        }
        else if (!NeedCheckStartConditionEachFrame)
        {
            OnRegisterCondition();
        }
        else if (_startCheck is null)
        {
            _startCheck = StartFrameCheck(OnCheckStartCondition, PassStartConditionCheck, () => _startCheck = null);
        }

        return wait.Task;
    }

    public async Task Perform() => await OnPerform();

    public Task CheckEndCondition()
    {
        var wait = new TaskCompletionSource<bool>();
        _endWait = wait;
        if (OnCheckEndCondition())
        {
            wait.TrySetResult(true);
        }
        else if (NeedCheckEndConditionEachFrame && _endCheck is null)
        {
            _endCheck = StartFrameCheck(OnCheckEndCondition, PassEndPerformConditionCheck, () => _endCheck = null);
        }

        return wait.Task;
    }

    /// <summary>Completes the pending start wait; later calls do nothing.</summary>
    public void PassStartConditionCheck() => _startWait?.TrySetResult(true);

    /// <summary>Completes the pending end wait; later calls do nothing.</summary>
    public void PassEndPerformConditionCheck() => _endWait?.TrySetResult(true);

    /// <summary>Registers the listeners that later call <see cref="PassStartConditionCheck"/>.</summary>
    protected virtual void OnRegisterCondition()
    {
    }

    protected abstract bool OnCheckStartCondition();

    protected virtual Task OnPerform()
    {
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnPerform, StepId: {0}", StepId));
        return Task.CompletedTask;
    }

    protected abstract bool OnCheckEndCondition();

    // checks at once, then once per frame until the condition holds
    private static Action? StartFrameCheck(Func<bool> condition, Action pass, Action clear)
    {
        if (condition())
        {
            pass();
            return null;
        }

        var support = SupportBehavior.Instance;
        Action? check = null;
        check = () =>
        {
            if (!condition())
            {
                return;
            }

            support.RemoveUpdateAction(check);
            clear();
            pass();
        };
        support.AddUpdateAction(check);
        return check;
    }
}
