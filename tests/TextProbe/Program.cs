using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.Text;
using ZamoL10n;
using RL = Raylib_cs.Raylib;

namespace TextProbe;

/// <summary>
/// Draws a Latin, a Cyrillic, a CJK, an italic Latin and a joined Arabic line through the device fallback fonts,
/// saves a screenshot and prints per line which font served it and where it was drawn:
/// LINE name font="family style" path="file" covered=true rect=x,y,w,h (screen pixels, origin bottom-left),
/// and per glyph atlas: ATLAS "family style" path="file" glyphs=N builds=N inside=true file=N (which copy of the face
/// file it reads). The Latin face is drawn at a second size too.
/// </summary>
internal static class Program
{
    private const int Width = 640;
    private const int Height = 560;

    // "Tentacle Isles" in Arabic, in logical order: the fixer joins and reorders it for drawing
    private const string Arabic = "\u062C\u0632\u0631 \u0627\u0644\u0645\u062C\u0633\u0627\u062A";

    private static readonly (string Name, string First, string Later)[] Lines =
    [
        ("latin", "Tentacle Isles", "Tentacle Isles"),
        ("cyrillic", "Остров щупалец", "Остров щупалец"),
        // new characters after the first draws: the font's atlas must grow to hold them
        ("cjk", "触手", "触手群岛"),
        ("italic", "<i>Tentacle Isles</i>", "<i>Tentacle Isles</i>"),
        ("arabic", Fixed(Arabic), Fixed(Arabic)),
    ];

    private static int Main(string[] args)
    {
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "textprobe.png";
        RaylibDrawing? drawing = null;
        var texts = new List<SdfText>();
        var failed = false;
        try
        {
            var result = RaylibHost.Run(new RaylibHostOptions
            {
                Width = Width,
                Height = Height,
                Title = "TextProbe",
                Resizable = false,
                Sound = false,
                FrameLimit = 8,
                ScreenshotPath = shot,
                CreateRenderer = () => (drawing = new RaylibDrawing(new Color(0.1f, 0.1f, 0.12f))).Renderer,
                Booted = () => failed = !Setup(texts, () => drawing?.Texts),
                AfterLastFrame = _ => Report(texts, drawing!.Texts),
            });
            if (failed || !result.ScreenshotSaved)
            {
                Console.Error.WriteLine("ERROR " + (failed ? "no font fallback manager" : "screenshot not saved"));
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

    private static bool Setup(List<SdfText> texts, Func<RaylibTextDrawer?> drawer)
    {
        // a virtual display never gives focus; keep drawing anyway
        Application.RunInBackground = true;
        var manager = FontFallbackManager.Instance;
        if (manager is null)
        {
            return false;
        }

        manager.SetFontOSFallback([Language.En, Language.Ru, Language.Zh]);
        foreach (var font in TextSettings.FallbackFontAssets)
        {
            Console.WriteLine($"FALLBACK \"{font.Name}\" {font.SourceFilePath}");
        }

        for (var i = 0; i < Lines.Length; i++)
        {
            var go = new GameObject("Line " + Lines[i].Name);
            go.Transform.Position = new Vector3(40f, Height - 60f - i * 100f, 0f);
            var text = go.AddComponent<SdfText>();
            text.Text = Lines[i].First;
            text.FontSize = 48f;
            text.Color = Color.White;
            go.AddComponent<GrowText>().Later = Lines[i].Later;
            if (i == 0)
            {
                go.AddComponent<SecondSize>().Drawer = drawer;
            }

            texts.Add(text);
        }

        return true;
    }

    private static string Fixed(string logical)
    {
        var display = new System.Text.StringBuilder();
        ZamoUI.RtlText.Fix(logical, display, farsi: true, fixTags: true, preserveNumbers: false);
        return display.ToString();
    }

    private static void Report(List<SdfText> texts, RaylibTextDrawer drawer)
    {
        Console.WriteLine($"SCREEN {RL.GetScreenWidth()} {RL.GetScreenHeight()}");
        for (var i = 0; i < texts.Count; i++)
        {
            ReportLine(Lines[i].Name, texts[i], drawer);
        }

        foreach (var atlas in drawer.DescribeAtlases())
        {
            Console.WriteLine(
                $"ATLAS \"{atlas.Font.Name}\" path=\"{atlas.Font.SourceFilePath}\" glyphs={atlas.GlyphCount} builds={atlas.Builds} inside={atlas.AllGlyphsInside} file={atlas.FaceFile}");
        }
    }

    private static void ReportLine(string name, SdfText text, RaylibTextDrawer drawer)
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
            Console.WriteLine($"LINE {name} font=\"\" path=\"\" fonts=0 covered={covered} rect=0,0,0,0");
            return;
        }

        // Arabic letters drawn in their joined presentation forms, none left in the base block
        if (text.Text.Any(c => c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFEFF'))
        {
            Console.WriteLine($"JOINED {name} {!text.Text.Any(c => c is >= '\u0621' and <= '\u06FF')}");
        }

        var font = info.Fonts.Count > 0 ? info.Fonts[0] : null;
        var r = info.ScreenRect;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"LINE {name} font=\"{font?.Name ?? "builtin"}\" path=\"{font?.SourceFilePath ?? ""}\" fonts={info.Fonts.Count} covered={covered} rect={r.X:0},{r.Y:0},{r.Width:0},{r.Height:0}"));
    }
}
