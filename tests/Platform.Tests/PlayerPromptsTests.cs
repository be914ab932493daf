/*
 * Checks the wait clock and open state of PlayerPrompts, which are static and so shared by the
 * whole process; hosts opened here bound the life of the questions asked under them.
 */
using Engine.Hosting;
using Platform;

namespace Platform.Tests;

public sealed class PlayerPromptsTests
{
    [Fact]
    public void Waiting_is_counted_once_while_any_question_is_open_and_a_run_takes_its_questions_with_it()
    {
        // Waited accumulates, so the test measures from this baseline and not from zero.
        var closed = PlayerPrompts.Waited;
        Thread.Sleep(20);
        Assert.Equal(closed, PlayerPrompts.Waited);

        var consent = PlayerPrompts.Open();
        var signIn = PlayerPrompts.Open();
        Thread.Sleep(50);
        consent.Dispose();
        // A second Dispose must not use up the close that belongs to signIn, which is still open.
        consent.Dispose();
        Assert.True(PlayerPrompts.IsOpen);
        signIn.Dispose();
        Assert.False(PlayerPrompts.IsOpen);

        // two questions at once are one wait, and a handle closed twice closes once
        var waited = PlayerPrompts.Waited - closed;
        Assert.InRange(waited.TotalMilliseconds, 50, 10_000);
        Thread.Sleep(20);
        Assert.Equal(closed + waited, PlayerPrompts.Waited);

        using (new HeadlessHost())
        {
            var leftOpen = PlayerPrompts.Open();
            Assert.True(PlayerPrompts.IsOpen);
            using (new HeadlessHost())
            {
                Assert.False(PlayerPrompts.IsOpen);
                var next = PlayerPrompts.Open();
                // This handle is from the outer host's run, so closing it now must leave the inner
                // run's question open.
                leftOpen.Dispose();
                Assert.True(PlayerPrompts.IsOpen);
                next.Dispose();
            }
        }

        Assert.False(PlayerPrompts.IsOpen);
    }
}
