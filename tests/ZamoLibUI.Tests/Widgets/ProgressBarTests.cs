using System.Numerics;
using Engine;
using Engine.UI;
using ZamoUI;

namespace ZamoLibUI.Tests.Widgets;

public sealed class ProgressBarTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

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
        var multi = _f.Add<MultiLayerProgressBar>(new Vector2(200, 20));
        var layout = new GameObject("Layout").AddComponent<RectTransform>();
        layout.SetParent(multi.Transform, false);
        foreach (var name in new[] { "BackgroundImage", "MiddleImage", "FollowImage", "ForegroundImage" })
        {
            var image = _f.Add<BetterImage>(new Vector2(200, 20), parent: layout);
            image.GameObject.Name = name;
            image.ImageType = BetterImage.Type.Filled;
        }

        multi.SetProgress(1f, ProgressBar.AnimationMode.None);
        multi.SetProgress(0.4f);
        _f.Step(27); // within the foreground's 0.5 s
        Assert.Equal(1f, multi.FollowImage!.FillAmount, 3);
        Assert.True(multi.ForegroundImage!.FillAmount < 1f);
        _f.Step(30);
        Assert.Equal(0.4f, multi.ForegroundImage.FillAmount, 3);
        _f.Step(20);
        Assert.Equal(0.4f, multi.FollowImage.FillAmount, 3);
    }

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
