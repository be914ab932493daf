using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Text;
using Engine.UI;
using Platform.Consent;
using Platform.Games;
using Platform.Views;
using TestSupport;

namespace Platform.Tests.Views;

/// <summary>The stand-ins' dialogs (the consent form, the games sign-in) at the window sizes a player can have.</summary>
public sealed class SimDialogTests
{
    private const string LongText =
        "We and our partners use your device's identifiers and usage data to show you ads, measure them and improve "
        + "the game. Choose \"Consent\" to allow personalised ads, or \"Do not consent\" to see ads that are not based "
        + "on your data. Your choice is kept on this device; we ask again only when these choices change. ";

    public static TheoryData<string, int, int> Forms()
    {
        var data = new TheoryData<string, int, int>();
        // the least a window may be, a 1280 x 720 and a 1366 x 768 screen's, the reference, resized wide, large,
        // landscape, and one opened smaller than the least on a narrow screen
        foreach (var (w, h) in new[] { (294, 619), (308, 648), (328, 691), (392, 825), (700, 700), (864, 1000), (1280, 720), (270, 568) })
        {
            foreach (var form in new[] { "consent", "consent-update", "sign-in" })
            {
                data.Add(form, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_form_scales_with_the_window_and_stands_whole_with_its_title_text_and_buttons_apart(string form,
        int width, int height)
    {
        using var home = new TempHome();
        using var host = new HeadlessHost(width, height);
        var dialog = Show(form, home);
        host.Step(2);

        // the game's screens' rule: the reference layout whole, the canvas growing past it along one side
        Assert.Equal(MathF.Min(width / 392f, height / 825f), dialog.GetComponent<Canvas>()!.ScaleFactor, 4);
        AssertWhole(dialog, width, height);
        // the text is short enough to stand whole without scrolling at any of these sizes
        Assert.True(Box(dialog.Text).Min.Y >= Box(dialog.Body).Min.Y - 0.5f, "the text is cut at the foot");
    }

    [Fact]
    public void A_text_taller_than_the_window_allows_scrolls_by_wheel_and_drag_between_the_title_and_whole_buttons()
    {
        using var host = new HeadlessHost(392, 1200);
        var dialog = SimDialog.Create("Long", 100, ConsentLook, "Your privacy choices", string.Concat(Enumerable.Repeat(LongText, 8)),
            new SimDialog.Choice("Yes", "Yes", Color.White, Color.Black, () => { }),
            new SimDialog.Choice("No", "No", Color.White, Color.Black, () => { }));
        host.Step(2);
        AssertWhole(dialog, 392, 1200);

        // made as small as a window may be: laid out again in that frame, the text's area shrinks, the rest holds
        host.SetScreenSize(294, 619);
        host.Step();
        AssertWhole(dialog, 294, 619);
        var text = (RectTransform)dialog.Text.Transform;
        var view = Box(dialog.Body);
        Assert.True(Box(text).Size.Y > view.Size.Y * 2, "the text fits without scrolling");
        Assert.Equal(0f, text.AnchoredPosition.Y);

        host.Input.MoveTo(view.Centre);
        host.Input.Scroll(new Vector2(0, -1));
        host.Step();
        Assert.Equal(ScrollRect.DefaultScrollSensitivity, text.AnchoredPosition.Y, 2);

        // wheeled on to the end: the last line shows at the area's foot, and no further
        for (var i = 0; i < 60; i++)
        {
            host.Input.Scroll(new Vector2(0, -1));
            host.Step();
        }

        Assert.Equal(view.Min.Y, Box(text).Min.Y, 1);

        // dragged down past the start: back at the top, clamped
        host.Input.Drag(view.Centre + new Vector2(0, view.Size.Y * 0.4f), view.Centre - new Vector2(0, view.Size.Y * 0.4f), 6);
        host.Step(10);
        var before = text.AnchoredPosition.Y;
        Assert.True(before < Box(text).Size.Y - view.Size.Y - 1f, "the drag did not move the text");
        for (var i = 0; i < 8; i++)
        {
            host.Input.Drag(view.Centre + new Vector2(0, view.Size.Y * 0.4f), view.Centre - new Vector2(0, view.Size.Y * 0.4f), 6);
            host.Step(10);
        }

        Assert.Equal(0f, text.AnchoredPosition.Y, 1);
        Assert.Equal(view.Max.Y, Box(text).Max.Y, 1);
    }

    private static readonly SimDialog.Look ConsentLook = new(Color.White, Color.Black, Color.Black, TitleSize: 28,
        TextSize: 19, ButtonTextSize: 22, ButtonsInRow: false, HorizontalAlignmentOptions.Left);

    private static SimDialog Show(string form, TempHome home)
    {
        if (form == "sign-in")
        {
            SignInDialog.Show(DesktopGamesProfile.Load(Path.Combine(home.Folder, "games")), _ => { });
            return SignInDialog.Current!.GetComponent<SimDialog>()!;
        }

        return ((GameObject)ConsentFormView.Create(new SimConsentForm(form == "consent-update", _ => { })))
            .GetComponent<SimDialog>()!;
    }

    // the panel inside the window; the title's lines inside its box and above the text's area; the buttons whole,
    // inside the panel, apart from each other and from the text's area, their captions inside them
    private static void AssertWhole(SimDialog dialog, int width, int height)
    {
        var panel = Box(dialog.Panel);
        Assert.True(panel.Min.X >= 0 && panel.Min.Y >= 0 && panel.Max.X <= width && panel.Max.Y <= height,
            $"the panel {panel} is not inside the {width} x {height} window");
        AssertLinesInside(dialog.Title);
        var title = Box(dialog.Title);
        var view = Box(dialog.Body);
        Assert.True(title.Min.Y >= view.Max.Y - 0.5f, $"the title {title} runs into the text's area {view}");
        Assert.True(view.Size.Y > 0f, "no room for the text");
        Assert.True(Inside(title, panel) && Inside(view, panel), "the title or the text's area leaves the panel");
        var buttons = dialog.Buttons.Select(Box).ToList();
        for (var i = 0; i < buttons.Count; i++)
        {
            Assert.True(Inside(buttons[i], panel), $"button {i} {buttons[i]} is not inside the panel {panel}");
            Assert.True(buttons[i].Max.Y <= view.Min.Y + 0.5f, $"button {i} runs into the text's area");
            Assert.True(buttons[i].Size.Y >= SimDialog.ButtonHeight * dialog.GetComponent<Canvas>()!.ScaleFactor - 0.5f,
                $"button {i} is squeezed");
            AssertLinesInside(dialog.Buttons[i].GetComponentInChildren<Engine.UI.Text>()!);
            for (var j = i + 1; j < buttons.Count; j++)
            {
                Assert.False(Overlap(buttons[i], buttons[j]), $"buttons {i} and {j} overlap");
            }
        }
    }

    private static void AssertLinesInside(TextWidget text)
    {
        var rect = ((RectTransform)text.Transform).Rect;
        var lines = TextMeasure.Measure(text, text.WrapWidth);
        var widest = text.GetLayout(text.WrapWidth).Lines.Max(l => l.Width);
        Assert.True(lines.Y <= rect.Height + 0.5f && widest <= rect.Width + 0.5f,
            $"\"{text.Text}\" takes {widest} x {lines.Y} in a {rect.Width} x {rect.Height} box");
    }

    private readonly record struct Area(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;

        public Vector2 Centre => (Min + Max) / 2;
    }

    // window pixels: the stand-ins draw on overlay canvases
    private static Area Box(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.Transform).GetWorldCorners(corners);
        return new Area(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    private static bool Inside(Area a, Area outer) =>
        a.Min.X >= outer.Min.X - 0.5f && a.Min.Y >= outer.Min.Y - 0.5f && a.Max.X <= outer.Max.X + 0.5f
        && a.Max.Y <= outer.Max.Y + 0.5f;

    private static bool Overlap(Area a, Area b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;
}
