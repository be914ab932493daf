using System.Globalization;
using System.Numerics;
using Common.UI.View;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Text;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using ZamoL10n;
using ZamoUI;
using ZamoUI.BetterLayout;

namespace WidgetProbe;

/// <summary>
/// The widget gallery: a dialog over the dimming mask with keyed texts, a typewriter line, sliced, filled-radial
/// and aspect-mode images, a chasing HP bar, a switch and a rounded mask clipping an image. Starts in the language
/// of --lang, switches to --switch halfway, and prints: TEXT key value (before and after the switch), FONT key
/// font, TYPE shown total (mid-typewriter), BAR foreground middle (widths mid-chase and settled), KNOB x (mid-slide
/// and settled), PIXEL name r g b (origin bottom-left). The screenshot shows the switched language.
/// </summary>
internal static class Program
{
    public const int Width = 420;
    public const int Height = 720;

    public static readonly (string Key, string En, string Ru, string Zh)[] Strings =
    [
        ("gallery_title", "<b>Widget gallery</b>", "<b>Галерея виджетов</b>", "<b>控件画廊</b>"),
        ("gallery_latin", "Sword of the <color=#ff5050>tides</color>", "Меч <color=#ff5050>приливов</color>", "潮汐之<color=#ff5050>剑</color>"),
        ("gallery_cyrillic", "Northern isles", "Северные острова", "北方群岛"),
        ("gallery_cjk", "Kraken hunt", "Охота на кракена", "猎杀海怪"),
        ("gallery_wrap", "Waves carry the <size=120%>brave</size> ship past the <link=reef>reef</link> to <mspace=0.6em>1234</mspace> isles",
            "Волны несут <size=120%>смелый</size> корабль мимо <link=reef>рифа</link> к <mspace=0.6em>1234</mspace> островам",
            "海浪载着<size=120%>勇敢</size>的船驶过<link=reef>礁石</link>前往<mspace=0.6em>1234</mspace>座岛屿"),
    ];

    private static int Main(string[] args)
    {
        var shot = Arg(args, "--screenshot") ?? "widgets.png";
        var start = LanguageExtension.FromISOCode(Arg(args, "--lang") ?? "en");
        var then = LanguageExtension.FromISOCode(Arg(args, "--switch") ?? "ru");
        var content = new ContentRegistry();
        foreach (var (language, pick) in new (Language, Func<(string, string, string, string), string>)[]
                 {
                     (Language.En, s => s.Item2), (Language.Ru, s => s.Item3), (Language.Zh, s => s.Item4),
                 })
        {
            var xml = "<resources>" + string.Concat(Strings.Select(s =>
                "<string name=\"" + s.Key + "\">" + System.Security.SecurityElement.Escape(pick(s)) + "</string>")) + "</resources>";
            content.Asset("Strings/" + language.ISOCode() + "/main", () => new TextAsset(xml));
        }

        ContentRegistry.Current = content;
        RaylibDrawing? drawing = null;
        try
        {
            RaylibHost.Run(new RaylibHostOptions
            {
                Width = Width,
                Height = Height,
                Title = "WidgetProbe",
                Resizable = false,
                Msaa = false,
                Sound = false,
                FrameLimit = 90,
                // the report lines read animations at fixed frames: game time must not depend on how busy the machine is
                FixedFrameTime = 1.0 / 60,
                CreateRenderer = () => (drawing = new RaylibDrawing(new Color(0.1f, 0.1f, 0.12f))).Renderer,
                Booted = () => Gallery.Build(drawing!, start, then, shot),
            });
            return File.Exists(shot) ? 0 : 3;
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

    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static void PrintF(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
