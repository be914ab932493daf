using System.Text.Json;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;

namespace ProjectionProbeProgram;

/// <summary>
/// Opens a window on an empty world, lets the renderer draw a cube at a known point and writes, as JSON to the file
/// after <c>--output</c>, where the camera maths puts it and what colour the picture has there.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "--output")
        {
            Console.Error.WriteLine("Usage: ProjectionProbe --output FILE");
            return 2;
        }

        var outputPath = args[1];
        RaylibRenderer? renderer = null;
        ProjectionProbeResult? result = null;
        int width = 0, height = 0;
        RaylibHost.Run(new RaylibHostOptions
        {
            FrameLimit = 2,
            Sound = false,
            CreateRenderer = () => renderer = new RaylibRenderer(),
            AfterLastFrame = platform =>
            {
                width = platform.Window.Width;
                height = platform.Window.Height;
                result = ProjectionProbe.Run(renderer);
            },
        });

        if (result is not { } r)
        {
            Console.Error.WriteLine("ProjectionProbe: the probe did not run");
            return 1;
        }

        var json = JsonSerializer.Serialize(new
        {
            width,
            height,
            screenPoint = new[] { r.ScreenPoint.X, r.ScreenPoint.Y, r.ScreenPoint.Z },
            imagePixel = new[] { r.ImagePixel.X, r.ImagePixel.Y },
            cubePixel = Rgba(r.CubePixel),
            backgroundPixel = Rgba(r.BackgroundPixel),
            backFacePixel = Rgba(r.BackFacePixel),
            expectedCube = Rgba(r.ExpectedCube),
            expectedBackground = Rgba(r.ExpectedBackground),
        }, new JsonSerializerOptions { WriteIndented = true });
        File.WriteAllText(outputPath, json);
        Console.WriteLine("ProjectionProbe: written to " + outputPath + (r.Agrees() ? "" : " (pixels disagree)"));
        return 0;
    }

    private static int[] Rgba(Color32 c) => [c.R, c.G, c.B, c.A];
}
