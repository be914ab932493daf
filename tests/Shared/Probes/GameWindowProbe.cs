using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Game;

namespace TestSupport;

/// <summary>
/// How a window probe launches the whole game: a phone-shaped window without resize, MSAA or sound, the game's
/// identity and content, its launch, and one driver object that outlives scene loads. The probe's script lives in the
/// driver; what differs between probes (window size, frame cap, title) is given here.
/// </summary>
public sealed record GameWindowProbe(string Title, int Width, int Height, int FrameLimit)
{
    /// <summary>Registers the game's UI shader programs on the drawing, as the game does.</summary>
    public bool UIShaders { get; init; } = true;

    public string DriverName { get; init; } = "ProbeDriver";

    /// <summary>The path after a leading "--screenshot", else <paramref name="fallback"/>.</summary>
    public static string Screenshot(string[] args, string fallback) =>
        args.Length >= 2 && args[0] == "--screenshot" ? args[1] : fallback;

    /// <summary>This probe with the window size a "--window WxH" among <paramref name="args"/> names, else as it is.</summary>
    public GameWindowProbe WithWindow(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var at = Array.IndexOf(args, "--window");
        if (at < 0)
        {
            return this;
        }

        var size = at + 1 < args.Length ? args[at + 1].Split('x') : [];
        return size.Length == 2 && int.TryParse(size[0], System.Globalization.CultureInfo.InvariantCulture, out var w)
               && int.TryParse(size[1], System.Globalization.CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0
            ? this with { Width = w, Height = h }
            : throw new ArgumentException("--window needs a size such as 328x691");
    }

    /// <summary>Runs the game with a <typeparamref name="TDriver"/> set up once it booted; the exit code is 0 when
    /// the screenshot was saved, else 3.</summary>
    public int Run<TDriver>(string shot, Action<TDriver, RaylibRenderer> setup)
        where TDriver : ScriptBehaviour =>
        Run(setup, _ => File.Exists(shot) ? 0 : 3);

    /// <summary>
    /// A scripted driver's exit code: 2 when it never started (<paramref name="failures"/> null), else its failures
    /// printed and 0 only when there were none and it got to its end.
    /// </summary>
    public static int Verdict(IReadOnlyList<string>? failures, bool done)
    {
        if (failures is null)
        {
            Console.Error.WriteLine("ERROR the driver never started");
            return 2;
        }

        foreach (var failure in failures)
        {
            Console.Error.WriteLine("ERROR " + failure);
        }

        return failures.Count == 0 && done ? 0 : 1;
    }

    /// <summary>Runs the game with a <typeparamref name="TDriver"/> set up once it booted; a host failure prints its
    /// error and exits 2, otherwise <paramref name="exitCode"/> judges the run (its driver is null when the game never
    /// booted).</summary>
    public int Run<TDriver>(Action<TDriver, RaylibRenderer> setup, Func<TDriver?, int> exitCode)
        where TDriver : ScriptBehaviour
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(exitCode);
        Application.Product = GameProduct.Info;
        GameContent.Register(ContentRegistry.Current);
        RaylibDrawing? drawing = null;
        TDriver? driver = null;
        try
        {
            RaylibHost.Run(new RaylibHostOptions
            {
                Width = Width,
                Height = Height,
                Title = Title,
                Resizable = false,
                Msaa = false,
                Sound = false,
                FrameLimit = FrameLimit,
                CreateRenderer = () => (drawing = new RaylibDrawing()).Renderer,
                Booted = () =>
                {
                    Application.RunInBackground = true;
                    if (UIShaders)
                    {
                        // the map's rounded mask and the other UI programs
                        foreach (var (shader, fragment) in GameShaders.UIPrograms)
                        {
                            drawing?.UI.TryRegisterShader(shader, fragment);
                        }
                    }

                    GameStartup.Run();
                    var go = new GameObject(DriverName);
                    EngineObject.DontDestroyOnLoad(go);
                    driver = go.AddComponent<TDriver>();
                    setup(driver, drawing!.Renderer);
                },
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("ERROR " + e.Message);
            return 2;
        }
        finally
        {
            drawing?.Dispose();
        }

        return exitCode(driver);
    }
}
