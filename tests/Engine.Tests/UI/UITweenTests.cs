/*
 * Checks the tween shortcuts for rectangles, canvas groups, images and texts. A test starts tweens
 * on components under an overlay canvas, moves time on with `Seconds`, and compares the
 * component's values with the targets. Time passes only through host steps, so results do not
 * depend on the speed of the machine.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UITweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(400, 800);
    private readonly Canvas _canvas;

    public UITweenTests() => _canvas = UIFixture.OverlayCanvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rounds up to whole frames and adds one, so a tween of the same length has passed its end:
    /// 0.5 s becomes 31 frames of 1/60 s.
    /// </summary>
    private void Seconds(float seconds) => _host.Step((int)MathF.Ceiling(seconds * 60f) + 1, 1.0 / 60.0);

    [Fact]
    public void Shortcuts_reach_their_end_values_and_target_their_component()
    {
        var image = UIFixture.Add<Image>(_canvas.Transform, "img", new Vector2(100, 100));
        var rect = image.RectTransform;
        var group = image.GameObject.AddComponent<CanvasGroup>();
        var text = UIFixture.Add<Engine.UI.Text>(_canvas.Transform, "label", new Vector2(100, 20));
        // Starts from empty, so reaching 0.8 shows that the tween has written the value.
        image.FillAmount = 0f;

        rect.DOAnchorPos(new Vector2(30, -40), 0.5f);
        rect.DOSizeDelta(new Vector2(10, 20), 0.5f);
        rect.DOScale(2f, 0.5f);
        group.DOFade(0.25f, 0.5f);
        image.DOColor(new Color(1, 0, 0, 1), 0.5f);
        image.DOFillAmount(0.8f, 0.5f);
        text.DOFade(0f, 0.5f);
        Assert.True(Tweens.IsTweening(rect));
        // The canvas group is on the same object as the rectangle but is looked up by itself, so
        // tweens are registered per component, not per object.
        Assert.True(Tweens.IsTweening(group));
        Seconds(0.5f);

        Assert.Equal(new Vector2(30, -40), rect.AnchoredPosition);
        Assert.Equal(new Vector2(10, 20), rect.SizeDelta);
        Assert.Equal(new Vector3(2f), rect.LocalScale);
        Assert.Equal(0.25f, group.Alpha, 4);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        Assert.Equal(0.8f, image.FillAmount, 4);
        Assert.Equal(0f, text.Color.A, 4);
        Assert.False(Tweens.IsTweening(rect));
    }

    [Fact]
    public void Single_axis_moves_and_graphic_fade_leave_the_rest_alone()
    {
        var image = UIFixture.Add<Image>(_canvas.Transform, "img", new Vector2(100, 100), new Vector2(5, 6));
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var rect = image.RectTransform;

        rect.DOAnchorPosX(50f, 0.25f);
        image.DOFade(0.5f, 0.25f);
        Seconds(0.25f);
        // Starts after the x move has ended. It must leave x at 50, just as the x move left y
        // alone.
        rect.DOAnchorPosY(-10f, 0.25f);
        Seconds(0.25f);

        Assert.Equal(new Vector2(50, -10), rect.AnchoredPosition);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
    }

    [Fact]
    public void Text_is_written_out_by_visible_characters_and_killing_by_target_stops_it()
    {
        var text = UIFixture.Add<Engine.UI.Text>(_canvas.Transform, "label", new Vector2(100, 20));
        // Linear easing makes progress follow time. Tags do not count, so there are four visible
        // characters, and about half the time writes "ab" and the tag that follows.
        text.DOText("ab<b>cd</b>", 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        Assert.StartsWith("ab<b>", text.Text, StringComparison.Ordinal);

        Tweens.Kill(text);
        // Captured straight after the kill. A further second would have finished the text, so
        // equality shows that the tween stopped.
        var stopped = text.Text;
        Seconds(1f);
        Assert.Equal(stopped, text.Text);

        text.DOText("done", 0.2f);
        Seconds(0.2f);
        Assert.Equal("done", text.Text);
    }

    [Fact]
    public void Tween_of_a_destroyed_graphic_stops()
    {
        var image = UIFixture.Add<Image>(_canvas.Transform, "img", new Vector2(100, 100));
        var tween = image.DOFillAmount(0f, 1f);
        // One frame lets the tween run before its target is destroyed.
        _host.Step();
        EngineObject.Destroy(image.GameObject);
        // Far less than the tween's full second, so it cannot have become inactive by finishing.
        Seconds(0.1f);

        Assert.False(tween.IsActive);
    }
}
