using Engine;
using Engine.Hosting;
using Engine.Raylib;

namespace Game.Desktop.Tests;

/// <summary>
/// The window loop's pace while the game is away, on the engine's real pause state and a clock the test moves: a
/// frame costs 2 ms, a sleep moves the clock by what it was asked for, and each event poll may change the window.
/// </summary>
public sealed class AwayPacerTests : IDisposable
{
    private const double FrameCost = 0.002;
    private readonly HeadlessHost _host = new(392, 825);
    private double _now;
    private int _polls;

    public void Dispose() => _host.Dispose();

    // what the window does at the given poll since the pacer was made (1 is the first)
    private Action<HeadlessWindow, int>? OnPoll { get; set; }

    private AwayPacer Pacer() => new(_host.Window, () => _now, seconds => _now += seconds, Poll);

    private void Poll()
    {
        _polls++;
        OnPoll?.Invoke(_host.Window, _polls);
    }

    // the window loop for a second of the clock: a frame, then the pacer's wait
    private int FramesInASecond(AwayPacer pacer)
    {
        var frames = 0;
        while (_now < 1.0)
        {
            var started = _now;
            _host.Step();
            _now += FrameCost;
            frames++;
            pacer.Wait(started);
        }

        return frames;
    }

    [Theory]
    [InlineData("unfocused")]
    [InlineData("minimised")]
    public void Away_the_loop_runs_a_few_frames_a_second_and_reads_the_window_s_events_in_between(string how)
    {
        _host.Focused = how != "unfocused";
        _host.Minimized = how == "minimised";
        var frames = FramesInASecond(Pacer());

        Assert.True(Application.IsPaused);
        Assert.InRange(frames, 9, 11);
        // events are read every 20 ms of the wait, so coming back is seen at once
        Assert.True(_polls is >= 40 and <= 55, _polls + " polls");
    }

    [Theory]
    [InlineData("focused")]
    [InlineData("covered")]               // the full-screen ad: its countdown moves every frame
    [InlineData("run in background")]
    public void Not_away_every_frame_runs_without_a_wait(string how)
    {
        using var cover = how == "covered" ? Application.Cover() : null;
        Application.RunInBackground = how == "run in background";
        _host.Focused = how == "focused";
        var frames = FramesInASecond(Pacer());

        Assert.Equal(1.0 / FrameCost, frames, 1.0);
        Assert.Equal(0, _polls);
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("restore")]
    [InlineData("close")]
    [InlineData("resize")]
    public void A_wait_ends_at_the_first_event_poll_that_finds_the_window_back_closing_or_of_another_size(string what)
    {
        // minimised with the focus kept, or unfocused
        _host.Focused = what == "restore";
        _host.Minimized = what == "restore";
        _host.Step();
        Assert.True(Application.IsPaused);
        OnPoll = (window, poll) =>
        {
            if (poll < 2)
            {
                return;
            }

            switch (what)
            {
                case "focus": window.IsFocused = true; break;
                case "restore": window.IsMinimized = false; break;
                case "close": window.CloseRequested = true; break;
                default: window.Width = 360; break;
            }
        };

        var polls = Pacer().Wait(_now);

        Assert.Equal(2, polls);
        Assert.Equal(2 * AwayPacer.PollInterval, _now, 1e-9);
    }
}
