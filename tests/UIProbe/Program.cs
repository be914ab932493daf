/*
 * Picks a scene from the arguments; without one it draws a static canvas and checks it itself.
 * Build places the test graphics and returns the label, the host runs six frames, and Report then
 * reads the last one, by which time layout has run and the fitted text has its size. The points in
 * Probes are worked out from the rectangles in Build, so moving one means moving the other.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.UI;

namespace UIProbe;

/// <summary>
/// Draws an overlay canvas with a sliced image, a radial-filled image, an image clipped by a rect mask and a text,
/// saves a screenshot and prints the colour at named screen points (origin bottom-left) of the last frame:
/// PIXEL name r g b (one of them drawn through a UI material's own program), the share of bright pixels in the text's rectangle: INK text share, and the size a content
/// size fitter gave a text measured with the window's font: FIT width height.
/// </summary>
internal static class Program
{
    private const int Width = 400;
    private const int Height = 300;

    /// <summary>
    /// Points sit where two outcomes differ. Sliced covers x 20 to 220 and y 180 to 280, so x 24 is
    /// in the 8-pixel border and 120 in the middle. Filled is centred on (310, 230), with one point
    /// in its lower left quarter and one in the upper right. The viewport ends at x 120, so 170 is
    /// within the red image but cut off by the mask.
    /// </summary>
    private static readonly (string Name, Vector2 Point)[] Probes =
    [
        ("sliced_border", new Vector2(24, 230)),
        ("sliced_center", new Vector2(120, 230)),
        ("filled_in", new Vector2(285, 205)),
        ("filled_out", new Vector2(335, 255)),
        ("clip_in", new Vector2(70, 125)),
        ("clip_out", new Vector2(170, 125)),
        ("material", new Vector2(340, 100)),
    ];

    /// <summary>
    /// The colour comes from _Tint alone; texture and vertex colour contribute just their alpha, so
    /// the white of the texture cannot show up in the result.
    /// </summary>
    private const string TintFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main() { finalColor = vec4(_Tint.rgb, texture(texture0, fragTexCoord).a * fragColor.a); }
        """;

    /// <summary>
    /// Set by Build and read by Report; kept in a field because Build's return value is already the
    /// label.
    /// </summary>
    private static Engine.UI.Text? s_fitted;

    private static int Main(string[] args)
    {
        // Recognised only as the first two arguments, while popup and lists may stand anywhere; if
        // both are given, popup wins.
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "uiprobe.png";
        if (args.Contains("popup"))
        {
            return PopupScene.Run(shot);
        }

        if (args.Contains("lists"))
        {
            return ListScene.Run(shot);
        }

        RaylibDrawing? drawing = null;
        Engine.UI.Text? label = null;
        try
        {
            var result = RaylibHost.Run(new RaylibHostOptions
            {
                Width = Width,
                Height = Height,
                Title = "UIProbe",
                Resizable = false,
                Msaa = false,
                Sound = false,
                FrameLimit = 6,
                ScreenshotPath = shot,
                CreateRenderer = () => (drawing = new RaylibDrawing(new Color(0.1f, 0.1f, 0.12f))).Renderer,
                Booted = () => label = Build(drawing!.UI),
                AfterLastFrame = _ => Report(drawing!.Renderer, label!),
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
            drawing?.Dispose();
        }
    }

    private static Engine.UI.Text Build(RaylibUIDrawer ui)
    {
        Application.RunInBackground = true;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();

        // yellow frame 8 pixels wide around a blue middle
        var frame = new Texture2D(32, 32) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                // Columns and rows 0 to 7 and 24 to 31 are edge, which leaves a 16 by 16 middle
                // and matches the sprite border of 8. Point filtering keeps the two colours from
                // blending where they meet.
                var edge = x < 8 || y < 8 || x >= 24 || y >= 24;
                frame.SetPixel(x, y, edge ? new Color(1, 1, 0) : new Color(0, 0, 1));
            }
        }

        frame.Apply();
        var sliced = Place<Image>(canvas.Transform, "Sliced", new Vector2(20, -20), new Vector2(200, 100));
        sliced.Sprite = Sprite.Create(frame, new Vector4(8, 8, 8, 8));
        sliced.Type = Image.ImageType.Sliced;

        var white = new Texture2D(4, 4);
        white.Fill(Color.White);
        white.Apply();
        var filled = Place<Image>(canvas.Transform, "Filled", new Vector2(260, -20), new Vector2(100, 100));
        filled.Sprite = Sprite.Create(white);
        filled.Color = new Color(0, 1, 0);
        filled.Type = Image.ImageType.Filled;
        filled.FillMethod = Image.FillMethodType.Radial360;
        filled.FillOrigin = (int)Image.Origin360.Bottom;
        // A quarter of the circle, starting at the bottom, covers the lower left, where filled_in
        // is read.
        filled.FillAmount = 0.25f;

        var viewport = Place<RectMask2D>(canvas.Transform, "Viewport", new Vector2(20, -150), new Vector2(100, 50));
        var clipped = Place<Image>(viewport.Transform, "Clipped", Vector2.Zero, new Vector2(200, 50));
        clipped.Color = new Color(1, 0, 0);

        var label = Place<Engine.UI.Text>(canvas.Transform, "Label", new Vector2(20, -230), new Vector2(360, 50));
        label.Text = "UI PROBE";
        label.FontSize = 32;
        label.Color = Color.White;
        label.HorizontalAlignment = Engine.Text.HorizontalAlignmentOptions.Center;
        label.VerticalAlignment = Engine.Text.VerticalAlignmentOptions.Middle;

        // Starts at 10 by 10, so a FIT line still showing those numbers means the fitter did not
        // take effect.
        var fitted = Place<Engine.UI.Text>(canvas.Transform, "Fitted", new Vector2(260, -150), new Vector2(10, 10));
        fitted.Text = "FIT";
        fitted.FontSize = 20;
        var fitter = fitted.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        s_fitted = fitted;

        var tint = Engine.Rendering.Shader.Register("UI/ProbeTint", RenderQueue.Transparent, ShaderBlend.Alpha,
            ShaderProperty.Color("_Tint", Color.White));
        // Supplies the program for the shader declared above, under the same name. A failure is
        // printed and the scene still goes on, so the other probes are reported.
        if (!ui.TryRegisterShader("UI/ProbeTint", TintFragment))
        {
            Console.WriteLine("ERROR UI program did not compile");
        }

        var material = new Material(tint);
        material.SetColor("_Tint", new Color(1, 0, 1));
        var tinted = Place<RawImage>(canvas.Transform, "Tinted", new Vector2(300, -180), new Vector2(80, 40));
        tinted.Texture = white;
        tinted.Material = material;
        return label;
    }

    // placed from the parent's top-left corner
    private static T Place<T>(Transform parent, string name, Vector2 offset, Vector2 size) where T : Component
    {
        // Positive x goes right and negative y goes down: offset (20, -20) puts the top-left
        // corner at screen point (20, 280) in a window 300 high.
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt.GameObject.AddComponent<T>();
    }

    private static void Report(RaylibRenderer renderer, Engine.UI.Text label)
    {
        var frame = renderer.Capture();
        if (frame is null)
        {
            Console.WriteLine("ERROR no capture");
            return;
        }

        foreach (var (name, point) in Probes)
        {
            var c = frame.GetPixelAtScreenPoint(point.X, point.Y, Screen.Width, Screen.Height);
            Console.WriteLine($"PIXEL {name} {c.R} {c.G} {c.B}");
        }

        var corners = new Vector3[4];
        ((RectTransform)label.Transform).GetWorldCorners(corners);
        long bright = 0, all = 0;
        // Starts one pixel in from the bottom left and stops short of the top right, which keeps
        // the edges out. The 360 by 50 label gives 359 * 49 = 17,591 samples.
        for (var y = corners[0].Y + 1; y < corners[1].Y; y++)
        {
            for (var x = corners[0].X + 1; x < corners[2].X; x++)
            {
                all++;
                var c = frame.GetPixelAtScreenPoint(x, y, Screen.Width, Screen.Height);
                // Bright means a channel average above 128. Pure white sums to 765 and the
                // background to about 83, so a limit of 384 tells them apart.
                if (c.R + c.G + c.B > 3 * 128)
                {
                    bright++;
                }
            }
        }

        // A rectangle without samples gives 0 instead of a division by zero.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"INK text {(all == 0 ? 0 : (double)bright / all):0.0000}"));
        var fit = ((RectTransform)s_fitted!.Transform).Rect.Size;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"FIT {fit.X:0.0} {fit.Y:0.0}"));
    }
}
