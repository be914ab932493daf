/*
 * Runs the loops behind StartGuide and StartTriggerGuide, which drop the returned tasks, so errors
 * raised inside the loops are caught and logged here. Both loops take each remaining step through
 * start condition, perform and end condition, and store a committing step's CommitStepId, after
 * which a later run resumes. The main guide keeps one stored episode and step pair for the whole
 * tutorial, while a trigger guide has its own step key per episode. Both share IsGuiding and the
 * stop request in _cheatEnd, which each start clears.
 */
using System.Globalization;
using ZamoLog;

namespace ZamoFramework.Guide;

public sealed partial class GuideManager
{
    internal async Task RunGuide()
    {
        if (_callback is not { } callback)
        {
            Log.E("StartGuide before GuideManager.Init: no guide runs");
            return;
        }

        ReadLastProgress();
        Log.D(string.Format(CultureInfo.InvariantCulture,
            "==> StartGuide, lastGuideEpisodeId: {0}, lastGuideStepId: {1}", _lastGuideEpisodeId, _lastGuideStepId));
        _cheatEnd = false;
        var performed = 0;
        var ended = false;
        try
        {
            // The start id is captured by this call, so reading progress again inside the loop
            // does not move the sequence. Each episode is built only when the loop reaches it.
            foreach (var episode in GetAllEpisodes(_lastGuideEpisodeId))
            {
                // Entering a new episode must reset the step, since the stored step belongs to the
                // previous one. With episode 2 and step 5 stored, episode 2 resumes after step 5;
                // episode 3 then stores 3 and -1 and starts at its first step.
                if (_store.GetInt(GuidePreference.GuideEpisodeIdKey, GuideEpisode.NoGuideEpisodeId) != episode.EpisodeId)
                {
                    JumpEpisode(episode.EpisodeId, IGuideStep.NoGuideStepId);
                    ReadLastProgress();
                    Log.D(string.Format(CultureInfo.InvariantCulture,
                        "==> ChangeGuide, lastGuideEpisodeId: {0}, lastGuideStepId: {1}",
                        _lastGuideEpisodeId, _lastGuideStepId));
                }

                var first = true;
                foreach (var step in episode.GetStepsEnumerator(_lastGuideStepId))
                {
                    // The start action gets the first step that really runs, and is skipped when
                    // no step is left.
                    if (first)
                    {
                        first = false;
                        episode.StartEpisode(step.StepId);
                    }

                    _lastGuideStepId = step.StepId;
                    Log.D(string.Format(CultureInfo.InvariantCulture, "==> StartGuide, step.StepId: {0}", step.StepId));
                    IsGuiding = true;
                    callback.OnGuideStart(episode.EpisodeId);
                    await step.CheckStartCondition();
                    performed++;
                    callback.OnGuideStepStart(step.StepId);
                    await step.Perform();
                    await step.CheckEndCondition();

                    // Tested before the commit, so the stopped step is neither stored nor reported
                    // as ended and the next StartGuide offers it again.
                    if (_cheatEnd)
                    {
                        ended = true;
                        break;
                    }

                    if (step.ShouldCommit)
                    {
                        // Stored before the callback, so the progress survives if the callback
                        // throws. Steps that do not commit are repeated after a restart: with 1
                        // committed and 2 not, the guide resumes at 2.
                        _store.SetInt(GuidePreference.GuideStepIdKey, step.CommitStepId);
                        callback.OnGuideStepEnd(episode.EpisodeId, step.StepId);
                        if (step.ShouldEndGuide)
                        {
                            ended = true;
                            break;
                        }
                    }
                    else
                    {
                        callback.OnGuideStepEnd(episode.EpisodeId, step.StepId);
                    }
                }

                episode.EndEpisode();
                if (ended)
                {
                    break;
                }
            }
        }
        catch (Exception e)
        {
            // a failed step or callback ends the run; nothing is left showing as guided
            IsGuiding = false;
            Log.E("Guide stopped by an error", e);
            return;
        }

        IsGuiding = false;
        callback.OnGuideEnd();
        Log.D(string.Format(CultureInfo.InvariantCulture, "Guide finished, performed steps: {0}", performed));
    }

    internal async Task RunTriggerGuide(GuildEpisodeConfig config)
    {
        var stepKey = GuidePreference.TriggerGuideStepIdKey(config.Id);
        var lastStepId = _store.GetInt(stepKey, IGuideStep.NoGuideStepId);
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> StartTriggerGuide, lastTriggerGuideStepId: {0}", lastStepId));
        var performed = 0;
        _cheatEnd = false;
        // A trigger guide can start while the main guide is showing, so the flag is put back to
        // this value afterwards instead of being cleared.
        _isGuidingBeforeTrigger = IsGuiding;
        try
        {
            var episode = config.BuildEpisode();
            var first = true;
            foreach (var step in episode.GetStepsEnumerator(lastStepId))
            {
                if (first)
                {
                    first = false;
                    episode.StartEpisode(step.StepId);
                }

                Log.D(string.Format(CultureInfo.InvariantCulture, "==> StartTriggerGuide, step.StepId: {0}", step.StepId));
                IsGuiding = true;
                _callback?.OnTriggerGuideStart(config.Id);
                await step.CheckStartCondition();
                performed++;
                await step.Perform();
                await step.CheckEndCondition();
                _callback?.OnTriggerGuideStepEnd(config.Id, step.StepId);
                // Leaves the step uncommitted, but the episode is still marked finished below.
                if (_cheatEnd)
                {
                    break;
                }

                if (step.ShouldCommit)
                {
                    _store.SetInt(stepKey, step.CommitStepId);
                }

                if (step.ShouldEndGuide)
                {
                    SetTriggerGuideFinish(config.Id, true);
                }
            }

            // Reached after the last step, after a requested stop and when no step was left; from
            // then on ShouldShowTriggerGuide returns false.
            SetTriggerGuideFinish(config.Id, true);
            episode.EndEpisode();
        }
        catch (Exception e)
        {
            IsGuiding = _isGuidingBeforeTrigger;
            Log.E("Trigger guide stopped by an error", e);
            return;
        }

        IsGuiding = _isGuidingBeforeTrigger;
        _callback?.OnTriggerGuideEnd(config.Id);
        Log.D(string.Format(CultureInfo.InvariantCulture, "TriggerGuide finished, performed steps: {0}", performed));
    }

    /// <summary>
    /// The -1 defaults make both the episode and the step sequence begin at their first entry.
    /// </summary>
    private void ReadLastProgress()
    {
        _lastGuideEpisodeId = _store.GetInt(GuidePreference.GuideEpisodeIdKey, GuideEpisode.NoGuideEpisodeId);
        _lastGuideStepId = _store.GetInt(GuidePreference.GuideStepIdKey, IGuideStep.NoGuideStepId);
    }
}
