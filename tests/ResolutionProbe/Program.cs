using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Zamo3D;

namespace ResolutionProbe;

/// <summary>
/// Starts the dynamic-resolution monitor at its lowest level, draws a camera's solid background with a white cube
/// and saves a screenshot. Prints the window size (WINDOW w h), the 3D picture's size (SCENE w h), the ratio
/// (RATIO r), the colour at named screen points (origin bottom-left): PIXEL name r g b, and how many pixels
/// of the row through the cube are blends of cube and background, as a stretched picture has at its edges: EDGE n.
/// </summary>
internal static class Program
{
    private const int Width = 300;
    private const int Height = 400;
    // off centre, so a picture turned upside down or shifted shows
    private static readonly Vector3 CubePosition = new(-0.8f, 1.2f, 0f);

    private static int Main(string[] args)
    {
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "resolutionprobe.png";
        RaylibRenderer? renderer = null;
        Camera? camera = null;
        try
        {
            var result = RaylibHost.Run(new RaylibHostOptions
            {
                Width = Width,
                Height = Height,
                Title = "ResolutionProbe",
                Resizable = false,
                Msaa = false,
                Sound = false,
                FrameLimit = 6,
                ScreenshotPath = shot,
                CreateRenderer = () => renderer = new RaylibRenderer { NoCameraColor = new Color(1f, 0f, 0f) },
                Booted = () => camera = Build(),
                AfterLastFrame = _ => Report(renderer!, camera!),
            });
            if (!result.ScreenshotSaved)
            {
                Console.Error.WriteLine("ERROR screenshot not saved");
                return 3;
            }

            Console.WriteLine("SHOT " + Path.GetFullPath(shot));
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("ERROR " + e.Message);
            return 2;
        }
        finally
        {
            renderer?.Dispose();
        }
    }

    private static Camera Build()
    {
        Application.RunInBackground = true;
        var monitor = DynamicResolution.Instance;
        monitor.Init(0, null);
        monitor.StartMonitor();
        monitor.StopMonitor();

        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -6f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0.5f, 1f, 0f);

        var cube = new GameObject("Cube");
        cube.Transform.Position = CubePosition;
        cube.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(0.5f);
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Color = Color.White };
        return camera;
    }

    private static void Report(RaylibRenderer renderer, Camera camera)
    {
        var frame = renderer.Capture();
        if (frame is null)
        {
            Console.WriteLine("ERROR no capture");
            return;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"WINDOW {Screen.Width} {Screen.Height}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"SCENE {renderer.SceneSize.Width} {renderer.SceneSize.Height}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RATIO {DynamicResolution.Instance.QualityRatio:0.00}"));
        var cube = camera.WorldToScreenPoint(CubePosition);
        (string Name, float X, float Y)[] probes =
        [
            ("bottom_left", 1, 1),
            ("bottom_right", Screen.Width - 2, 1),
            ("top_left", 1, Screen.Height - 2),
            ("top_right", Screen.Width - 2, Screen.Height - 2),
            ("cube", cube.X, cube.Y),
        ];
        foreach (var (name, x, y) in probes)
        {
            var c = frame.GetPixelAtScreenPoint(x, y, Screen.Width, Screen.Height);
            Console.WriteLine($"PIXEL {name} {c.R} {c.G} {c.B}");
        }

        var blends = 0;
        for (var x = 0; x < Screen.Width; x++)
        {
            var c = frame.GetPixelAtScreenPoint(x, cube.Y, Screen.Width, Screen.Height);
            if (c.R is > 8 and < 247)
            {
                blends++;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"EDGE {blends}"));
    }
}
