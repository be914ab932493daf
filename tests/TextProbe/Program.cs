using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.Text;
using ZamoL10n;
using RL = Raylib_cs.Raylib;

namespace TextProbe;

/// <summary>
/// Draws a Latin, a Cyrillic and a CJK line through the device fallback fonts, saves a screenshot and prints per
/// line which font served it and where it was drawn:
/// LINE name font="family style" path="file" covered=true rect=x,y,w,h (screen pixels, origin bottom-left),
/// and per glyph atlas: ATLAS "family style" path="file" glyphs=N builds=N inside=true.
/// </summary>
internal static class Program
{
    private static readonly (string Name, string Text)[] Lines =
    [
        ("latin", "Tentacle Isles"),
        ("cyrillic", "Остров щупалец"),
        ("cjk", "触手"),
    ];

    private static int Main(string[] args)
    {
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "textprobe.png";
        const int width = 640;
        const int height = 360;
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(width, height, "TextProbe");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("ERROR no window");
            return 2;
        }

        try
        {
            using var renderer = new RaylibRenderer { NoCameraColor = new Color(0.1f, 0.1f, 0.12f) };
            using var drawer = new RaylibTextDrawer(renderer);
            var platform = new ProbePlatform(renderer);
            var runtime = EngineRuntime.Boot(platform);
            Application.RunInBackground = true;

            var manager = FontFallbackManager.Instance;
            if (manager is null)
            {
                Console.Error.WriteLine("ERROR no font fallback manager");
                return 3;
            }

            manager.SetFontOSFallback([Language.En, Language.Ru, Language.Zh]);
            foreach (var font in TextSettings.FallbackFontAssets)
            {
                Console.WriteLine($"FALLBACK \"{font.Name}\" {font.SourceFilePath}");
            }

            var texts = new List<SdfText>();
            for (var i = 0; i < Lines.Length; i++)
            {
                var go = new GameObject("Line " + Lines[i].Name);
                go.Transform.Position = new Vector3(40f, height - 60f - i * 100f, 0f);
                var text = go.AddComponent<SdfText>();
                text.Text = Lines[i].Text;
                text.FontSize = 48f;
                text.Color = Color.White;
                texts.Add(text);
            }

            for (var frame = 0; frame < 3; frame++)
            {
                runtime.Tick();
            }

            // new characters after the first draw: the font's atlas must grow to hold them
            texts[2].Text = "触手群岛";
            for (var frame = 0; frame < 3; frame++)
            {
                runtime.Tick();
            }

            if (!renderer.TrySaveScreenshot(shot))
            {
                Console.Error.WriteLine("ERROR screenshot not saved");
                return 4;
            }

            Console.WriteLine($"SCREEN {RL.GetScreenWidth()} {RL.GetScreenHeight()}");
            Console.WriteLine("SHOT " + Path.GetFullPath(shot));
            for (var i = 0; i < texts.Count; i++)
            {
                Report(Lines[i].Name, texts[i], drawer);
            }

            foreach (var atlas in drawer.DescribeAtlases())
            {
                Console.WriteLine(
                    $"ATLAS \"{atlas.Font.Name}\" path=\"{atlas.Font.SourceFilePath}\" glyphs={atlas.GlyphCount} builds={atlas.Builds} inside={atlas.AllGlyphsInside}");
            }

            runtime.Shutdown();
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static void Report(string name, SdfText text, RaylibTextDrawer drawer)
    {
        var covered = true;
        foreach (var rune in text.Text.EnumerateRunes())
        {
            if (!System.Text.Rune.IsWhiteSpace(rune) && TextSettings.FindFontForCharacter(text.Font, rune.Value) is null)
            {
                covered = false;
            }
        }

        if (!drawer.TryGetDrawInfo(text, out var info) || info is null)
        {
            Console.WriteLine($"LINE {name} font=\"\" path=\"\" covered={covered} rect=0,0,0,0");
            return;
        }

        var font = info.Fonts.Count > 0 ? info.Fonts[0] : null;
        var r = info.ScreenRect;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c,
            $"LINE {name} font=\"{font?.Name ?? "builtin"}\" path=\"{font?.SourceFilePath ?? ""}\" fonts={info.Fonts.Count} covered={covered} rect={r.X:0},{r.Y:0},{r.Width:0},{r.Height:0}"));
    }
}
