/*
 * Checks text widgets from three sides: which ones are listed for drawing, which assignments count
 * as a layout change, and how shrinking chooses a size that fits the box. The tests need the
 * running HeadlessHost, which xUnit creates anew with the class for each case and disposes
 * afterwards. The layout tests place a text under a canvas, ask GetLayout for the text's own
 * WrapWidth, and measure the result against an unshrunk layout.
 */
using Engine.Hosting;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class TextWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Enabled_texts_on_active_objects_are_listed_for_drawing()
    {
        var sdf = new GameObject("sdf").AddComponent<SdfText>();
        var ui = new GameObject("ui").AddComponent<Engine.UI.Text>();
        Assert.Equal([sdf, ui], TextWidget.ActiveTexts);

        sdf.Enabled = false;
        ui.GameObject.SetActive(false);
        Assert.Empty(TextWidget.ActiveTexts);

        sdf.Enabled = true;
        Assert.Equal([sdf], TextWidget.ActiveTexts);

        EngineObject.Destroy(sdf.GameObject);
        _host.Step();
        Assert.Empty(TextWidget.ActiveTexts);
    }

    [Fact]
    public void Only_real_changes_ask_for_a_new_layout()
    {
        var text = new GameObject("t").AddComponent<SdfText>();
        text.Text = "abc";
        var version = text.Version;

        text.Text = "abc";
        text.FontSize = text.FontSize;
        text.Color = text.Color;
        // NaN is unequal even to itself, so a plain inequality test would take this for a change;
        // the version must still hold.
        text.FontSize = float.NaN;
        Assert.Equal(version, text.Version);

        // Null reads back as an empty string, and since the text was "abc" this is a real change
        // that moves the version.
        text.Text = null!;
        Assert.Equal(string.Empty, text.Text);
        Assert.NotEqual(version, text.Version);
    }

    [Fact]
    public void Rebuilding_all_text_reaches_inactive_texts_too()
    {
        var inactive = new GameObject("hidden");
        // Deactivated before the text is added, so the rebuild cannot rely on ActiveTexts to find
        // it.
        inactive.SetActive(false);
        var text = inactive.AddComponent<Engine.UI.Text>();
        var version = text.Version;
        var raised = 0;
        TextSettings.RebuildRequested += () => raised++;

        TextSettings.RebuildAllText();

        Assert.NotEqual(version, text.Version);
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(false, 20f)]
    [InlineData(true, 20f)]
    [InlineData(true, 200f)]
    public void A_text_that_shrinks_to_fit_stays_inside_its_box_down_to_its_least_size(bool shrink, float boxWidth)
    {
        var canvas = new GameObject("canvas").AddComponent<Engine.UI.Canvas>();
        var box = new GameObject("t").AddComponent<Engine.UI.RectTransform>();
        box.SetParent(canvas.Transform, false);
        box.SizeDelta = new System.Numerics.Vector2(boxWidth, 30f);
        var text = box.GameObject.AddComponent<Engine.UI.Text>();
        text.Text = "11111111-1111-1111-1111-111111111111";
        text.FontSize = 16f;
        text.MinFontSize = 6f;
        text.ShrinkToFit = shrink;

        var widest = text.GetLayout(text.WrapWidth).Lines.Max(l => l.Width);
        var natural = new GameObject("n").AddComponent<Engine.UI.Text>();
        natural.Text = text.Text;
        natural.FontSize = 16f;
        var full = natural.GetLayout(0f).Lines.Max(l => l.Width);
        // At size 6 the line is 6/16 of its full width. Under 200 there means it can fit the wide
        // box; over 200 at full size means at least 75 at size 6, so the 20 box hits the floor.
        Assert.True(full > boxWidth && full * 6f / 16f < 200f, "the test text must be wider than the box: " + full);
        if (!shrink)
        {
            Assert.Equal(full, widest, 2);
        }
        else if (full * 6f / 16f <= boxWidth)
        {
            // The lower bound rejects a text that shrinks further than it has to.
            Assert.InRange(widest, boxWidth * 0.9f, boxWidth);
        }
        else
        {
            // the least size is the floor: past it the text may still be wider than a very narrow box
            Assert.Equal(full * 6f / 16f, widest, 1);
        }
    }

    [Fact]
    public void Wrapped_lines_that_shrink_to_fit_stay_inside_the_box_height_too()
    {
        var canvas = new GameObject("canvas").AddComponent<Engine.UI.Canvas>();
        var box = new GameObject("t").AddComponent<Engine.UI.RectTransform>();
        box.SetParent(canvas.Transform, false);
        box.SizeDelta = new System.Numerics.Vector2(200f, 40f);
        var text = box.GameObject.AddComponent<Engine.UI.Text>();
        text.Text = string.Join(' ', Enumerable.Repeat("a word that wraps", 8));
        text.FontSize = 16f;
        text.EnableWordWrapping = true;

        // Measured before ShrinkToFit is set, so the second layout of the same widget must pick up
        // the new setting.
        var natural = text.GetLayout(text.WrapWidth);
        Assert.True(natural.Size.Y > 40f, "the test text must be taller than the box: " + natural.Size.Y);
        text.ShrinkToFit = true;
        var shrunk = text.GetLayout(text.WrapWidth);

        Assert.InRange(shrunk.Size.Y, 20f, 40f);
        Assert.All(shrunk.Lines, l => Assert.True(l.Width <= 200f, "a line wider than the box: " + l.Width));
    }
}
