/*
 * Checks when a registered wait calls back and when it is forgotten. The tests register conditions
 * through Support with a check gap of 0.1 s, step the host in sixtieths of a second, then read the
 * results gathered by the shared callback and the number of waits still pending.
 */
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Scheduling;

public sealed class WaitTaskTests : SchedulingHost
{
    private const double Frame = 1.0 / 60;
    private readonly List<bool> _results = [];

    private void OnComplete(bool ok) => _results.Add(ok);

    /// <summary>
    /// An empty list follows the usual logic: All holds because nothing fails, Any does not because
    /// nothing succeeds.
    /// </summary>
    public static readonly TheoryData<WaitTask.WaitType, bool[], bool> AtRegistration = new()
    {
        { WaitTask.WaitType.All, [], true },
        { WaitTask.WaitType.All, [true, true], true },
        { WaitTask.WaitType.All, [true, false], false },
        { WaitTask.WaitType.Any, [false, true], true },
        { WaitTask.WaitType.Any, [false, false], false },
        { WaitTask.WaitType.Any, [], false },
    };

    [Theory]
    [MemberData(nameof(AtRegistration))]
    public void A_wait_that_holds_at_registration_calls_back_at_once_and_is_not_kept(
        WaitTask.WaitType type, bool[] conditions, bool completesAtOnce)
    {
        Host.Step(12, Frame); // past one check gap since the start
        var list = conditions.Select(c => (Func<bool>)(() => c)).ToList();

        Support.AddWaitTaskForComplete(type, list, OnComplete, checkGap: 0.1f);

        Assert.Equal(completesAtOnce ? [true] : [], _results);
        Assert.Equal(completesAtOnce ? 0 : 1, Support.PendingWaitCount);
    }

    [Theory]
    [InlineData(WaitTask.WaitType.All)]
    [InlineData(WaitTask.WaitType.Any)]
    public void A_wait_completes_at_the_first_check_after_its_conditions_hold(WaitTask.WaitType type)
    {
        bool a = false, b = false;
        var list = new List<Func<bool>> { () => a, () => b };
        Support.AddWaitTaskForComplete(type, list, OnComplete, checkGap: 0.1f);

        // Half a second of failing checks comes first, to show that a wait survives them.
        Host.Step(30, Frame);
        a = true;
        // Ten frames are about 0.17 s, longer than the gap, so at least one check falls among
        // them.
        Host.Step(10, Frame);
        Assert.Equal(type == WaitTask.WaitType.Any ? [true] : [], _results);

        b = true;
        Host.Step(10, Frame);
        // A further second would expose a repeated callback.
        Host.Step(60, Frame);
        Assert.Equal([true], _results);
        Assert.Equal(0, Support.PendingWaitCount);
        Assert.Empty(list); // the finished wait lets go of the caller's conditions
    }

    [Fact]
    public void A_timed_out_wait_reports_false_once_and_is_dropped()
    {
        // Any over no conditions cannot hold, so only the timeout can end this wait. 25 frames are
        // 0.42 s, just short of it.
        Support.AddWaitTaskForComplete(WaitTask.WaitType.Any, [], OnComplete, checkGap: 0.1f, timeout: 0.5f);

        Host.Step(25, Frame);
        Assert.Empty(_results);
        Host.Step(180, Frame);

        Assert.Equal([false], _results);
        Assert.Equal(0, Support.PendingWaitCount);
    }

    [Fact]
    public void RemoveWaitForComplete_drops_the_wait_without_calling_back()
    {
        var done = false;
        Support.AddWaitTaskForComplete(WaitTask.WaitType.All, [() => done], OnComplete, checkGap: 0.1f);
        Host.Step(12, Frame);

        // The method group makes a new delegate here, so the wait is found by delegate equality,
        // not by reference.
        Support.RemoveWaitForComplete(OnComplete);
        done = true;
        Host.Step(60, Frame);

        Assert.Empty(_results);
        Assert.Equal(0, Support.PendingWaitCount);
    }
}
