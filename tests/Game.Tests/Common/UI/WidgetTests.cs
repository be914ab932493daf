/*
 * Runs real widgets on a headless host: a switch, a sliding bar, a rounded mask and a dialog. Each
 * test places widgets under one canvas, changes them, steps frames with _host.Step and then reads
 * positions, materials or events. A new host and canvas are made for each test and the host is
 * disposed after it, so frame counts and objects do not carry over. Log warnings are caught only
 * while a LogCapture is open, which is why it is created before the step that should warn.
 */
using System.Numerics;
using Common.UI.View;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using TestSupport;
using ZamoUI;
using ZamoUtils;

namespace Game.Tests.Common.UI;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// canvas object is created.
    /// </summary>
    private readonly HeadlessHost _host = new(400, 800, new ContentRegistry());
    private readonly Canvas _canvas;

    public WidgetTests()
    {
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tap_during_the_slide_changes_nothing_and_the_knob_ends_on_its_side()
    {
        var (toggle, knob) = Switch();
        var raised = new List<bool>();
        toggle.ValueChanged += raised.Add;
        toggle.OnClick();
        // Three frames leave the knob strictly between its ends at -11 and 11. The second click
        // falls in that window and must be ignored, which the single raised value confirms.
        _host.Step(3);
        Assert.InRange(knob.AnchoredPosition.X, -10.9f, 10.9f);
        toggle.OnClick();
        Assert.True(toggle.IsOn);
        _host.Step(20);
        Assert.Equal(11f, knob.AnchoredPosition.X);
        Assert.Equal([true], raised);

        // the slide runs on real time: a paused game does not stop it
        Time.TimeScale = 0f;
        try
        {
            toggle.OnClick();
            _host.Step(20);
            Assert.Equal(-11f, knob.AnchoredPosition.X);
        }
        finally
        {
            // TimeScale is static, so it is put back even when an assertion fails; otherwise later
            // tests would run paused.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void Setting_the_state_moves_the_knob_at_once_and_notifies_only_a_change_when_asked()
    {
        var (toggle, knob) = Switch();
        var raised = new List<bool>();
        toggle.ValueChanged += raised.Add;
        // The switch starts off, so this call asks for a notification but changes nothing, and the
        // next one changes the state without asking. Only the third does both and raises the
        // event.
        toggle.SetIsOn(false, true);
        toggle.SetIsOn(true, false);
        Assert.Equal(11f, knob.AnchoredPosition.X);
        Assert.Empty(raised);
        toggle.SetIsOn(false, true);
        Assert.Equal([false], raised);
    }

    /// <summary>
    /// The foreground's x is the stored progress times the bar's width of 100: 0.25 gives 25, while
    /// 1.5 is stored as 1 and gives 100.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 100f)]
    [InlineData(-0.2f, 0f, 0f)]
    [InlineData(0.25f, 0.25f, 25f)]
    public void The_sliding_bar_clamps_and_moves_by_its_width(float set, float stored, float x)
    {
        var bar = Place<SlidingProgressBar>(new Vector2(100, 10));
        var foreground = Place<RectTransform>(new Vector2(100, 10), bar.Transform);
        bar.ForegroundImage = foreground;
        bar.SetProgress(set);
        Assert.Equal((stored, x), (bar.Progress, foreground.AnchoredPosition.X));
    }

    [Fact]
    public void The_rounded_mask_clips_images_not_texts_and_gives_every_material_back()
    {
        var shader = RoundedRectMaskRawImage.RegisterShader();
        var host = new GameObject("Mask");
        // The host stays inactive until material, radius and children are in place, so the mask
        // first becomes active with its full setup.
        host.SetActive(false);
        var rect = host.AddComponent<RectTransform>();
        rect.SetParent(_canvas.Transform, false);
        rect.SizeDelta = new Vector2(200, 100);
        var mask = host.AddComponent<RoundedRectMaskRawImage>();
        mask.MaskMaterial = new Material(shader) { Name = "Rounded" };
        mask.Radius = 20;
        mask.ReferenceMinHalfExtent = 25;
        var plain = Place<Image>(new Vector2(50, 50), rect);
        var own = new Material(Shader.Register("UI/Default", 3000, ShaderBlend.Alpha));
        plain.Material = own;
        var better = Place<BetterImage>(new Vector2(50, 50), rect);
        var custom = Place<Image>(new Vector2(50, 50), rect);
        // This shader is one the mask does not take over, so the image keeps its material and a
        // warning names it. The plain image's UI/Default material is accepted and must come back
        // later.
        custom.Material = new Material(Shader.Register("Custom/Test-Glow", 3000, ShaderBlend.Alpha));
        var text = Place<Engine.UI.Text>(new Vector2(50, 50), rect);
        using var log = new LogCapture();
        host.SetActive(true);
        mask.RefreshTargets();

        Assert.Equal(new Graphic[] { plain, better }.ToHashSet(), mask.Targets.ToHashSet());
        Assert.Same(mask.RuntimeMaterial, plain.Material);
        Assert.Same(mask.RuntimeMaterial, better.Material);
        Assert.Single(log.Warnings, w => w.Contains("'Image' because material shader 'Custom/Test-Glow'", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Warnings, w => w.Contains(text.GameObject.Name + "' because", StringComparison.Ordinal));

        // twice the reference size: twice the radius
        Assert.Equal(40f, mask.RuntimeMaterial!.GetFloat("_Radius"), 3);
        Assert.Equal(1f, mask.RuntimeMaterial.GetFloat("_MaskValid"));

        // a point in a cut-off corner misses, the middle hits
        _host.Step();
        var centre = RectTransformUtility.WorldToScreenPoint(null, rect.Position);
        Assert.True(mask.IsRaycastLocationValid(centre, null));
        // The rect reaches 100 by 50 from its centre. (98, 48) is inside the rectangle but beyond
        // the corner arc, while (98, 0) is just as near the right edge and still hits.
        Assert.False(mask.IsRaycastLocationValid(centre + new Vector2(98, 48), null));
        Assert.True(mask.IsRaycastLocationValid(centre + new Vector2(98, 0), null));

        host.SetActive(false);
        Assert.Same(own, plain.Material);
        Assert.Null(better.Material);
        Assert.Null(mask.Material);
    }

    [Fact]
    public void The_rounded_mask_clips_a_child_added_later_and_gives_back_one_taken_away_by_the_next_frame()
    {
        var mask = Place<RoundedRectMaskRawImage>(new Vector2(200, 100));
        mask.MaskMaterial = new Material(RoundedRectMaskRawImage.RegisterShader());
        // Place adds the mask to an active object before MaskMaterial can be set; switching it off
        // and on lets it start again with the material.
        mask.Enabled = false;
        mask.Enabled = true;
        _host.Step();
        Assert.Empty(mask.Targets);

        var added = Place<Image>(new Vector2(50, 50), mask.Transform);
        _host.Step();
        Assert.Same(mask.RuntimeMaterial, added.Material);

        // Leaving the mask's hierarchy must drop the image from Targets and restore its former
        // material, which was null.
        added.Transform.SetParent(_canvas.Transform, false);
        _host.Step();
        Assert.Empty(mask.Targets);
        Assert.Null(added.Material);
    }

    [Fact]
    public void A_mask_without_a_fitting_material_warns_once_and_clips_nothing()
    {
        using var log = new LogCapture();
        var mask = Place<RoundedRectMaskRawImage>(new Vector2(10, 10));
        mask.RefreshTargets();
        mask.RefreshTargets();
        Assert.Single(log.Warnings, w => w == "RoundedRectMaskRawImage is missing its mask material.");
        mask.MaskMaterial = new Material(Shader.Register("Custom/Test-Other", 3000, ShaderBlend.Alpha));
        mask.RefreshTargets();
        Assert.Contains("RoundedRectMaskRawImage requires shader 'UI/RoundedRectMask'.", log.Warnings);
        Assert.Null(mask.RuntimeMaterial);
    }

    [Fact]
    public void A_dialog_is_dismissed_once_after_both_its_mask_and_its_content()
    {
        var dialog = Place<AppDialog>(new Vector2(400, 800));
        var mask = Place<CanvasGroup>(new Vector2(400, 800), dialog.Transform).GameObject.AddComponent<MaskView>();
        mask.GameObject.AddComponent<Image>();
        mask.CloseAnimDuration = 0.4f;
        var content = Place<CanvasGroup>(new Vector2(300, 300), dialog.Transform).GameObject.AddComponent<AnimatableView>();
        content.OutAnimations = [AnimatableView.OutAnimationType.FadeOut];
        content.OutAnimationDuration = 0.1f;
        dialog.MaskView = mask;
        dialog.AnimatableView = content;
        // The dialog was already active when its two views were assigned, so it is reopened to
        // start with both; the mask then has the default alpha.
        dialog.GameObject.SetActive(false);
        dialog.GameObject.SetActive(true);
        Assert.Equal(AppDialog.DefaultMaskViewAlpha, mask.Alpha);

        var done = 0;
        dialog.Dismiss(() => done++);
        // Twelve frames must outlast the content's 0.1 s fade but not the mask's 0.4 s. The 42
        // frames in total outlast both, and the counter would show a second callback.
        _host.Step(12);
        Assert.Equal(0, done); // the content is gone, the mask still fades
        _host.Step(30);
        Assert.Equal(1, done);
        Assert.False(dialog.Exists());
    }

    /// <summary>
    /// Builds a switch that is off. The icon is assigned before SetIsOn so that the call can move
    /// it to its starting side.
    /// </summary>
    private (SwitchButton, RectTransform) Switch()
    {
        var toggle = Place<SwitchButton>(new Vector2(60, 30));
        var knob = Place<Image>(new Vector2(20, 20), toggle.Transform);
        toggle.SwitchIcon = knob;
        toggle.SetIsOn(false, false);
        return (toggle, knob.RectTransform);
    }

    /// <summary>
    /// Parent and size are set before T is added, so the component starts with its final layout. A
    /// RectTransform is already there and is returned instead of adding a second; the cast goes
    /// through Component because C# allows no direct conversion to T.
    /// </summary>
    private T Place<T>(Vector2 size, Transform? parent = null) where T : Component
    {
        var rect = new GameObject(typeof(T).Name).AddComponent<RectTransform>();
        rect.SetParent(parent ?? _canvas.Transform, false);
        rect.SizeDelta = size;
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rect : rect.GameObject.AddComponent<T>();
    }
}
