/*
 * Checks how a guide step waits for its start and end conditions, and how an episode hands out its
 * steps by id and index. A wait comes from CheckStartCondition or CheckEndCondition; stepping the
 * headless host runs the per-frame checks, while the step's Pass methods complete the wait by
 * hand. The counters on ScriptedStep, Registrations and StartChecks, show whether the step
 * listened or polled in between. The episode tests step no frames and compare step ids only.
 */
using Engine.Hosting;
using ZamoFramework.Guide;

namespace ZamoLibFramework.Tests.ZamoFramework.Guide;

public sealed class GuideStepTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_start_condition_that_already_holds_completes_at_once_without_listeners_or_frame_checks()
    {
        foreach (var eachFrame in new[] { true, false })
        {
            // Start is left unset, and the step then counts as ready. Both modes must take the
            // same short way out: one check, no registration.
            var step = new ScriptedStep(1) { EachFrameStart = eachFrame };

            var wait = step.CheckStartCondition();

            Assert.True(wait.IsCompletedSuccessfully);
            Assert.Equal(0, step.Registrations);
            Assert.False(step.IsCheckingStartEachFrame);
            Assert.Equal(1, step.StartChecks);
        }
    }

    [Fact]
    public void A_per_frame_start_check_completes_in_the_frame_its_condition_turns_true_and_then_stops()
    {
        var frame = 0;
        var step = new ScriptedStep(1) { Start = () => frame >= 3 };

        var wait = step.CheckStartCondition();
        Assert.True(step.IsCheckingStartEachFrame);
        // The condition reads this loop variable itself. Frames 1 and 2 see it false; the loop
        // then ends with frame at 3 before any step has run, so the next Step is the first check
        // to see it true.
        for (frame = 1; frame <= 2; frame++)
        {
            _host.Step();
            Assert.False(wait.IsCompleted, $"frame {frame}");
        }

        _host.Step();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(step.IsCheckingStartEachFrame);
        var checks = step.StartChecks;
        _host.Step(3);
        Assert.Equal(checks, step.StartChecks);
    }

    [Fact]
    public void A_listener_step_registers_once_and_a_second_pass_changes_nothing()
    {
        var step = new ScriptedStep(1) { EachFrameStart = false, EachFrameEnd = false, Start = () => false, End = () => false };

        var start = step.CheckStartCondition();
        _host.Step(2);
        Assert.False(start.IsCompleted);
        Assert.Equal(1, step.Registrations);
        // The single check is the one made inside CheckStartCondition; the two frames stepped
        // since have added none.
        Assert.Equal(1, step.StartChecks);
        step.PassStartConditionCheck();
        step.PassStartConditionCheck();
        Assert.True(start.IsCompletedSuccessfully);

        // nothing checks the end for it: only its own pass ends the step
        var end = step.CheckEndCondition();
        _host.Step(2);
        Assert.False(end.IsCompleted);
        Assert.False(step.IsCheckingEndEachFrame);
        step.PassEndPerformConditionCheck();
        Assert.True(end.IsCompletedSuccessfully);

        // a new run makes new waits: an old pass does not complete it
        var again = step.CheckStartCondition();
        Assert.False(again.IsCompleted);
        Assert.Equal(2, step.Registrations);
    }

    /// <summary>
    /// Each row pairs the id to skip from with the ids left over. -1 matches no step and yields the
    /// whole list, but 25, which matches none either, yields nothing; 30 is the last step, so
    /// nothing follows it.
    /// </summary>
    public static TheoryData<int, int[]> Skips => new()
    {
        { -1, [10, 20, 30] },
        { 10, [20, 30] },
        { 30, [] },
        { 25, [] },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void The_steps_sequence_skips_up_to_and_including_the_given_step(int skipFrom, int[] expected)
    {
        var episode = new GuideEpisode(1).Add(new ScriptedStep(10)).Add(new ScriptedStep(20)).Add(new ScriptedStep(30));

        Assert.Equal(expected, episode.GetStepsEnumerator(skipFrom).Select(s => s.StepId));
        Assert.Null(episode.GetStepAt(3));
        Assert.Equal(1, episode.GetIndexById(20));
    }

    [Fact]
    public void The_steps_sequence_reads_the_list_as_it_advances()
    {
        var episode = new GuideEpisode(1).Add(new ScriptedStep(10));
        var seen = new List<int>();
        foreach (var step in episode.GetStepsEnumerator(-1))
        {
            seen.Add(step.StepId);
            // The list grows while the sequence stands on its last step. A snapshot would end at
            // 10, and a plain foreach over a List would throw on the change.
            if (step.StepId == 10)
            {
                episode.Add(new ScriptedStep(20));
            }
        }

        Assert.Equal([10, 20], seen);
    }
}
