using Engine;
using Engine.Hosting;
using Game;

namespace TestSupport;

/// <summary>
/// The game started as the program starts it, without a window: the game's identity, every registration and the
/// start-up chain, on a manual clock and in a fresh user data folder. One at a time per process (engine state is
/// static); disposing runs the quit sequence and puts the identity back.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly ProductInfo _previousProduct = Application.Product;
    private readonly string _previousRegion = Platform.Plugin.DeviceBridge.SimCardRegion;
    private readonly TempHome _home;
    private bool _disposed;

    /// <param name="homeFolder">A user data folder to launch in again (another fixture's <see cref="HomeFolder"/>);
    /// none gives a fresh one, removed on disposal.</param>
    /// <param name="region">The device's region; a fixed one outside the consent regions unless a test asks, so
    /// the machine's own culture decides nothing.</param>
    /// <param name="utcClock">The device's UTC clock for this launch (the system clock when none is given), so a
    /// test can set the date as a player sets it.</param>
    public HeadlessGame(int width = 450, int height = 950, string? homeFolder = null, string region = "US",
        Func<DateTime>? utcClock = null)
    {
        Application.Product = GameProduct.Info;
        App.DeviceClock.Source = utcClock;
        Platform.Plugin.DeviceBridge.SimCardRegion = region;
        // under the game's own home variable, so nothing reaches the real user data folder
        _home = homeFolder is null ? new TempHome() : new TempHome(homeFolder);
        try
        {
            Content = GameContent.Register(new ContentRegistry());
            Host = new HeadlessHost(width, height, Content);
            GameStartup.Run();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; } = null!;

    public ContentRegistry Content { get; } = null!;

    public string HomeFolder => _home.Folder;

    /// <summary>Steps frames on the manual clock.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Steps until the condition holds (checked before each frame); false when it has not after
    /// <paramref name="limit"/> of real time (three minutes unless given). Work the launch does on worker threads
    /// takes real time however many frames run meanwhile, so a frame count would give up early on a busy machine.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan? limit = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var giveUp = limit ?? TimeSpan.FromMinutes(3);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > giveUp)
            {
                return false;
            }

            Host.Step();
        }

        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Host?.Dispose();
        _home.Dispose();
        Application.Product = _previousProduct;
        Platform.Plugin.DeviceBridge.SimCardRegion = _previousRegion;
        App.DeviceClock.Source = null;
    }
}
