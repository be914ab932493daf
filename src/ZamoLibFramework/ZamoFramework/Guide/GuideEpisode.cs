namespace ZamoFramework.Guide;

/// <summary>An ordered list of guide steps with optional start and end actions.</summary>
public sealed class GuideEpisode
{
    public const int NoGuideEpisodeId = -1;

    private readonly List<IGuideStep> _steps = [];
    private Action<int>? _onStart;
    private Action? _onEnd;

    public GuideEpisode(int episodeId)
    {
        EpisodeId = episodeId;
    }

    public int EpisodeId { get; }

    public GuideEpisode Add(IGuideStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Add(step);
        return this;
    }

    /// <summary>Index of the first step with the id, or −1.</summary>
    public int GetIndexById(int stepId)
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            if (_steps[i].StepId == stepId)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The step at the index, or null past the end.</summary>
    public IGuideStep? GetStepAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < _steps.Count ? _steps[index] : null;
    }

    /// <summary>
    /// The steps after the one with <paramref name="skipFromStepId"/> (all of them when it is negative; none when no
    /// step has it). The list is read at each advance.
    /// </summary>
    public IEnumerable<IGuideStep> GetStepsEnumerator(int skipFromStepId)
    {
        int start;
        if (skipFromStepId < 0)
        {
            start = 0;
        }
        else
        {
            var index = GetIndexById(skipFromStepId);
            if (index < 0)
            {
                yield break;
            }

            start = index + 1;
        }

        for (var i = start; i < _steps.Count; i++)
        {
            yield return _steps[i];
        }
    }

    public GuideEpisode OnStartEpisode(Action<int>? action)
    {
        _onStart = action;
        return this;
    }

    public GuideEpisode OnEndEpisode(Action? action)
    {
        _onEnd = action;
        return this;
    }

    public void StartEpisode(int stepId) => _onStart?.Invoke(stepId);

    public void EndEpisode() => _onEnd?.Invoke();
}
