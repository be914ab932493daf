/*
 * Checks progress bars and a title bar on a headless canvas. The bar tests build a widget with
 * named images under a Layout child, set a progress and read the result off the images: width for
 * the plain bar, where 200 units is full, and fill amount for the layered one. Animations advance
 * as the shared fixture steps frames, so a value read before a Step shows what the setter does at
 * once. Dispose ends the fixture and its host.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ZamoUI;

namespace ZamoLibUI.Tests.Widgets;

public sealed class ProgressBarTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The image width shows the drawn fraction, the property the stored one. Setting 0.05 stores
    /// 0.05 but draws 0.11, which is 22 of 200 units; zero is exempt from the minimum and draws
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, 0.11f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.11f, 0.11f, 0.11f)]
    public void Progress_is_clamped_to_0_1_and_drawn_at_least_0_11_without_rewriting_it(float set, float stored, float shown)
    {
        var bar = Bar();
        bar.SetProgress(set, ProgressBar.AnimationMode.None);
        Assert.Equal(stored, bar.Progress, 4);
        Assert.Equal(shown * 200f, bar.ForegroundImage!.RectTransform.SizeDelta.X, 2);

        // This bar gets no layer images, so the clamp has to work with nothing to draw on.
        var multi = _f.Add<MultiLayerProgressBar>(new Vector2(200, 20));
        multi.Progress = set;
        Assert.Equal(stored, multi.Progress, 4);
    }

    [Fact]
    public void A_gain_marks_the_middle_at_once_and_the_foreground_chases_it()
    {
        var bar = Bar();
        bar.SetProgress(0.2f, ProgressBar.AnimationMode.None);
        bar.Progress = 0.8f;
        Assert.Equal(160f, bar.MiddleImage!.RectTransform.SizeDelta.X, 2);
        _f.Step(15);
        var mid = bar.ForegroundImage!.RectTransform.SizeDelta.X;
        // Strictly between the old width of 40 and the target of 160: the foreground is under way
        // and has not jumped.
        Assert.InRange(mid, 41f, 159f);
        _f.Step(30);
        Assert.Equal(160f, bar.ForegroundImage.RectTransform.SizeDelta.X, 2);
    }

    [Fact]
    public void A_loss_is_shown_at_once_by_default_and_chased_by_the_middle_when_asked()
    {
        var bar = Bar();
        bar.SetProgress(1f, ProgressBar.AnimationMode.None);
        bar.Progress = 0.5f;
        Assert.Equal(100f, bar.ForegroundImage!.RectTransform.SizeDelta.X, 2);
        Assert.Equal(0f, bar.MiddleImage!.RectTransform.SizeDelta.X);

        // With the flag off the middle stays at the old value, 0.5 or 100 units, while the
        // foreground drops to 50 at once; the middle then shrinks to 50 over the next frames.
        bar.NoAnimationWhenDecrease = false;
        bar.Progress = 0.25f;
        Assert.Equal(50f, bar.ForegroundImage.RectTransform.SizeDelta.X, 2);
        Assert.Equal(100f, bar.MiddleImage.RectTransform.SizeDelta.X, 2);
        _f.Step(40);
        Assert.Equal(50f, bar.MiddleImage.RectTransform.SizeDelta.X, 2);
    }

    [Fact]
    public void A_multi_layer_loss_trails_the_follow_layer_after_the_foreground()
    {
        var multi = MultiBar();
        multi.SetProgress(1f, ProgressBar.AnimationMode.None);
        // Called without a mode, this animates. The follow layer holds 1 while the foreground goes
        // down, so the samples after 27, 57 and 77 frames show the foreground moving, the
        // foreground done and the follow layer done.
        multi.SetProgress(0.4f);
        _f.Step(27); // within the foreground's 0.5 s
        Assert.Equal(1f, multi.FollowImage!.FillAmount, 3);
        Assert.True(multi.ForegroundImage!.FillAmount < 1f);
        _f.Step(30);
        Assert.Equal(0.4f, multi.ForegroundImage.FillAmount, 3);
        _f.Step(20);
        Assert.Equal(0.4f, multi.FollowImage.FillAmount, 3);
    }

    [Fact]
    public void Multi_layer_colour_and_sprite_setters_restyle_their_layer_only_on_a_change()
    {
        var multi = MultiBar();
        var sprite = WidgetFixture.White();
        multi.ForegroundColor = Color.Red;
        multi.MiddleColor = Color.Blue;
        multi.ForegroundSprite = sprite;
        multi.MiddleSprite = sprite;
        Assert.Equal(Color.Red, multi.ForegroundImage!.Color);
        Assert.Equal(Color.Blue, multi.MiddleImage!.Color);
        Assert.Same(sprite, multi.ForegroundImage.Sprite);
        Assert.Same(sprite, multi.MiddleSprite);
        Assert.Same(multi.Transform, multi.Rect);

        // the same value again leaves an image restyled by other code alone
        multi.ForegroundImage.Color = Color.Green;
        multi.ForegroundImage.Sprite = null;
        multi.ForegroundColor = Color.Red;
        multi.ForegroundSprite = sprite;
        Assert.Equal(Color.Green, multi.ForegroundImage.Color);
        Assert.Null(multi.ForegroundImage.Sprite);
        Assert.Null(multi.FollowImage!.Sprite);
    }

    [Fact]
    public void A_title_bar_drops_every_click_listener_when_disabled_and_adds_its_own_once_when_enabled()
    {
        var bar = _f.Add<RectTransform>(new Vector2(300, 40));
        // Kept inactive until both buttons exist under their names, so that TitleBar is first
        // enabled with them in place.
        bar.GameObject.SetActive(false);
        var left = _f.Add<Button>(new Vector2(40, 40), parent: bar);
        left.GameObject.Name = "LeftButton";
        var right = _f.Add<Button>(new Vector2(40, 40), parent: bar);
        right.GameObject.Name = "RightButton";
        var titleBar = bar.GameObject.AddComponent<TitleBar>();
        bar.GameObject.SetActive(true);
        Assert.False(right.GameObject.ActiveSelf);

        var clicks = 0;
        var strangers = 0;
        titleBar.RightButtonClick = () => clicks++;
        right.OnClick.AddListener(() => strangers++);
        titleBar.SetRightButtonVisible(true);
        bar.GameObject.SetActive(false);
        bar.GameObject.SetActive(true);
        right.OnClick.Invoke();
        // One click arrives although the bar was enabled twice, and the listener added from
        // outside went with the disabling.
        Assert.Equal((1, 0), (clicks, strangers));
    }

    private MultiLayerProgressBar MultiBar()
    {
        var multi = _f.Add<MultiLayerProgressBar>(new Vector2(200, 20));
        var layout = new GameObject("Layout").AddComponent<RectTransform>();
        layout.SetParent(multi.Transform, false);
        foreach (var name in new[] { "BackgroundImage", "MiddleImage", "FollowImage", "ForegroundImage" })
        {
            var image = _f.Add<BetterImage>(new Vector2(200, 20), parent: layout);
            image.GameObject.Name = name;
            image.ImageType = BetterImage.Type.Filled;
        }

        return multi;
    }

    /// <summary>
    /// The bar exists before its images and is handed none of them, so their names and places in
    /// the hierarchy are its only link to them. The step gives it a frame with the layers present
    /// before a test sets progress.
    /// </summary>
    private ProgressBar Bar()
    {
        var bar = _f.Add<ProgressBar>(new Vector2(200, 20));
        var layout = new GameObject("Layout").AddComponent<RectTransform>();
        layout.SetParent(bar.Transform, false);
        foreach (var name in new[] { "BackgroundImage", "MiddleImage", "ForegroundImage" })
        {
            var image = _f.Add<BetterImage>(new Vector2(200, 20), parent: layout);
            image.GameObject.Name = name;
        }

        _f.Step();
        return bar;
    }
}
