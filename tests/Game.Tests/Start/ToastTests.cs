using Engine;
using TestSupport;

namespace Game.Tests;

/// <summary>The device toasts as the player sees them, in the battle as on the start screen: one at a time, each for
/// its own time.</summary>
public sealed class ToastTests : IDisposable
{
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    private static Engine.UI.Text Toast => GameObject.Find("Toasts")!.GetComponent<Engine.UI.Text>()!;

    private static string? Shown => Toast.Enabled ? Toast.Text : null;

    [Fact]
    public void Toasts_show_one_at_a_time_short_for_two_seconds_long_for_three_and_a_half()
    {
        _game.Step(3);
        ZamoUtils.OS.Toast("on the start screen");
        _game.Step();
        Assert.Equal("on the start screen", Shown);
        _game.RunToBattle();
        _game.Step(240);
        Assert.Null(Shown);

        // from a worker, as the plug-in's answers come; both queue behind each other
        var worker = new Thread(() =>
        {
            ZamoUtils.OS.Toast("first");
            ZamoUtils.OS.Toast("second", longDuration: true);
        });
        worker.Start();
        worker.Join();
        _game.Step();
        Assert.Equal("first", Shown);

        // frames of 1/60 s: the short one is up just under 2 s, the long one just under 3.5 s
        _game.Step(115);
        Assert.Equal("first", Shown);
        _game.Step(10);
        Assert.Equal("second", Shown);
        _game.Step(200);
        Assert.Equal("second", Shown);
        _game.Step(20);
        Assert.Null(Shown);
    }
}
