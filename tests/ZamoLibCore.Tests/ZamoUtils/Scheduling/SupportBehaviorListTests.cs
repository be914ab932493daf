/*
 * Checks the support component's repeated callback lists, its one-shot queue and its end-of-frame
 * callbacks. Add and Remove pick a list by name, so the same test body covers the update, fixed
 * and late kinds. Callbacks made by Named write to a log, and Tick runs one frame and returns what
 * was written, so an assertion compares the exact order of one frame. Several tests change the
 * lists from inside a running callback or let one throw.
 */
using Engine;
using ZamoLibCore.Tests.ZamoLog;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Scheduling;

public sealed class SupportBehaviorListTests : SchedulingHost
{
    public static readonly TheoryData<string> Kinds = ["update", "fixed", "late"];

    private readonly List<string> _log = [];

    /// <summary>
    /// The default branch stands for "late", so a misspelt kind would land there without an error.
    /// </summary>
    private void Add(string kind, Action cb)
    {
        switch (kind)
        {
            case "update": Support.AddUpdateAction(cb); break;
            case "fixed": Support.AddFixedUpdateAction(cb); break;
            default: Support.AddLateUpdateAction(cb); break;
        }
    }

    private void Remove(string kind, Action cb)
    {
        switch (kind)
        {
            case "update": Support.RemoveUpdateAction(cb); break;
            case "fixed": Support.RemoveFixedUpdateAction(cb); break;
            default: Support.RemoveLateUpdateAction(cb); break;
        }
    }

    // one frame of exactly one fixed step
    private List<string> Tick()
    {
        _log.Clear();
        Host.Step(1, 0.02);
        // Returns a copy, because the log is cleared and reused by the next tick.
        return [.. _log];
    }

    /// <summary>
    /// Makes a new delegate at each call, so a test must keep the one it added in order to remove
    /// it.
    /// </summary>
    private Action Named(string name) => () => _log.Add(name);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Runs_last_added_first_and_ignores_duplicates_and_unknown_removals(string kind)
    {
        Action a = Named("A"), b = Named("B"), c = Named("C");
        Add(kind, a);
        Add(kind, b);
        // The repeated add must neither run A twice nor move it: A keeps its first place and so
        // still runs last.
        Add(kind, a);
        Add(kind, c);
        Remove(kind, Named("A")); // another closure: not equal to a
        Assert.Equal(["C", "B", "A"], Tick());

        Remove(kind, b);
        // A second removal finds nothing and must leave the list alone.
        Remove(kind, b);
        Assert.Equal(["C", "A"], Tick());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Changes_made_during_the_walk(string kind)
    {
        Action a = Named("A"), d = Named("D");
        // Declared first because the lambda for b refers to itself.
        Action? b = null, c = null;
        b = () =>
        {
            _log.Add("B");
            Remove(kind, b!);
        };
        c = () =>
        {
            _log.Add("C");
            Remove(kind, a); // before its turn: it must not run, and nothing may run twice
            Add(kind, d);
        };
        Add(kind, a);
        Add(kind, b);
        Add(kind, c);

        // C runs first, takes A out and adds D, which waits for the next frame; B then runs and
        // removes itself.
        Assert.Equal(["C", "B"], Tick());
        // C and D remain, and D, added later, goes first. C adds D again, which is ignored as a
        // duplicate.
        Assert.Equal(["D", "C"], Tick());
    }

    [Fact]
    public void One_shot_queue_runs_once_after_the_frames_after_frame_callbacks()
    {
        Support.AddLateUpdateAction(Named("late"));
        Action x = Named("X"), y = Named("Y"), gone = Named("gone");
        Support.AddCallbackOnceNextLateUpdate(x);
        Support.AddCallbackOnceNextLateUpdate(y);
        Support.AddCallbackOnceNextLateUpdate(x);
        Support.AddCallbackOnceNextLateUpdate(gone);
        Support.RemoveCallbackOnceNextLateUpdate(gone);

        // The second add of X is ignored, so Y is the newest and runs before it; the removed entry
        // does not run.
        Assert.Equal(["late", "Y", "X"], Tick());
        Assert.Equal(["late"], Tick());
    }

    [Fact]
    public void One_shot_added_while_the_queue_runs_waits_for_the_next_frame()
    {
        Action? again = null;
        var runs = 0;
        again = () =>
        {
            _log.Add("again");
            // Queues itself again on the first run only, so the third frame has nothing left.
            if (++runs < 2)
            {
                Support.AddCallbackOnceNextLateUpdate(again!);
            }
        };
        Support.AddCallbackOnceNextLateUpdate(again);

        Assert.Equal(["again"], Tick());
        Assert.Equal(["again"], Tick());
        Assert.Empty(Tick());
    }

    [Fact]
    public void RunAfterEndOfFrame_runs_after_the_after_frame_callbacks_of_the_same_frame()
    {
        Support.AddLateUpdateAction(Named("late"));
        Support.AddUpdateAction(() =>
        {
            // The log is empty here only in the frame run by Tick; the plain step at the end finds
            // it filled and queues nothing more.
            if (_log.Count == 0)
            {
                Support.RunAfterEndOfFrame(Named("end"));
            }
        });

        Assert.Equal(["late", "end"], Tick());
        // Null must be accepted, and the following step must get through without an error.
        Support.RunAfterEndOfFrame(null);
        Host.Step();
    }

    [Fact]
    public void A_throwing_callback_ends_the_walk_and_stays_while_later_changes_still_apply()
    {
        Action a = Named("A"), c = Named("C"), late = Named("late");
        Action b = () =>
        {
            _log.Add("B");
            throw new InvalidOperationException("boom");
        };
        Support.AddUpdateAction(a);
        Support.AddUpdateAction(b);
        Support.AddUpdateAction(c);
        // The same delegate is also due as a delayed callback, which the throwing walk keeps from
        // firing for now.
        Support.AddCallbackAfter(0f, b, unscaleTime: true);

        using var capture = new LogCapture();
        // Exceptions go to the engine log and do not leave the step. The walk stops at B, so A is
        // not reached, and the second frame shows that B stays registered.
        Assert.Equal(["C", "B"], Tick());
        Assert.Equal(["C", "B"], Tick());
        Assert.Contains(capture.Lines, l => l.Type == LogType.Exception && l.Message.Contains("boom"));

        // The broken walk must not leave the list locked: this removal and the add after it have
        // to count in the next frame.
        Support.RemoveUpdateAction(b);
        Support.AddUpdateAction(late);
        // the walk that threw also kept the frame's delayed callbacks back; this one throws too, once fired
        Assert.Equal(["late", "C", "A", "B"], Tick());
        // The delayed entry is gone although its callback threw, so B does not return in the last
        // frame.
        Assert.Equal(0, Support.PendingDelayedCount);
        Assert.Equal(["late", "C", "A"], Tick());
    }
}
