/*
 * Plays pointer input against BetterButton and LongPressButton on a 400 by 800 headless screen.
 * Make puts a 100 by 50 button on the canvas, and Hold presses its centre for a given time and
 * releases it. Time moves only with _host.Step, 0.02 seconds a frame, so the configured long press
 * of 0.5 seconds takes 25 frames. UIConfig.Config is static: the constructor sets it before any
 * button exists and Dispose replaces it with the defaults.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.UI;
using ZamoUI;
using ZamoUtils;

namespace ZamoLibUI.Tests.ZamoUI;

public sealed class ButtonTests : IDisposable
{
    private const string ClickPath = "Audio/Sound/UI/ui_test_click";
    /// <summary>
    /// The middle of the 400 by 800 screen, where Make's buttons lie.
    /// </summary>
    private static readonly Vector2 Centre = new(200, 400);

    private readonly HeadlessHost _host;
    private readonly List<string> _clicks = [];

    public ButtonTests()
    {
        // 4410 samples at 44100 a second make 0.1 seconds of silence.
        var content = new ContentRegistry().Asset(ClickPath,
            () => AudioClip.Create("click", 4410, 1, 44100, () => new float[4410]));
        _host = new HeadlessHost(400, 800, content);
        _host.Clock.DeltaTime = 0.02;
        UIConfig.Config = new UIConfig.Builder().SetLongPressDuration(0.5f)
            .SetDefaultClickSound(new SoundConfig(ClickPath)).Build();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        new GameObject("Events").AddComponent<EventSystem>();
        _canvas = canvas;
        // One frame lets the canvas and the event system start before a test adds buttons.
        _host.Step();
    }

    private readonly Canvas _canvas;

    public void Dispose()
    {
        UIConfig.Config = new UIConfig();
        _host.Dispose();
    }

    /// <summary>
    /// The setup runs after the component has been added and before the first frame, so mode,
    /// animation and listeners are in place when the button first gets input.
    /// </summary>
    private T Make<T>(Action<T>? setup = null) where T : Button
    {
        var rect = new GameObject("Button").AddComponent<RectTransform>();
        rect.SetParent(_canvas.Transform, false);
        rect.SizeDelta = new Vector2(100, 50);
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<T>();
        setup?.Invoke(button);
        _host.Step();
        return button;
    }

    private BetterButton Better(BetterButton.LongPressMode mode = BetterButton.LongPressMode.None,
        BetterButton.AnimationType animation = BetterButton.AnimationType.None) =>
        Make<BetterButton>(b =>
        {
            b.SetLongPressMode(mode);
            b.ButtonAnimationType = animation;
            b.SetOnClickListener(() => _clicks.Add("click"));
        });

    /// <summary>
    /// Turns seconds into whole frames: 0.1 gives 5, well short of a long press, and 0.7 gives 35,
    /// well past it. The last step lets the release be handled before the test looks.
    /// </summary>
    private void Hold(float seconds, Vector2? releaseAt = null)
    {
        _host.Input.Press(Centre);
        _host.Step((int)Math.Round(seconds / _host.Clock.DeltaTime));
        _host.Input.Release(releaseAt ?? Centre);
        _host.Step();
    }

    [Fact]
    public void A_classic_long_press_clicks_once_after_the_hold_and_never_on_a_tap()
    {
        Better(BetterButton.LongPressMode.Classic);
        Hold(0.1f);
        Assert.Empty(_clicks);

        Hold(0.7f);
        Assert.Single(_clicks);
    }

    [Fact]
    public void A_loop_long_press_taps_once_and_repeats_while_held()
    {
        Better(BetterButton.LongPressMode.Loop);
        Hold(0.1f);
        Assert.Single(_clicks);

        _clicks.Clear();
        _host.Input.Press(Centre);
        // The long press is due after 25 frames. By frame 35 there is one click, and the next
        // comes within the following 8 frames.
        _host.Step(25 + 10);
        Assert.Single(_clicks);
        _host.Step(8);
        Assert.Equal(2, _clicks.Count);
        _host.Input.Release(Centre);
        // Twenty more frames would be time for further repeats, so the count shows that the
        // release stops them and adds no click of its own.
        _host.Step(20);
        Assert.Equal(2, _clicks.Count);
    }

    [Fact]
    public void Held_brightness_scales_the_colour_and_release_restores_it()
    {
        var rect = new GameObject("Tinted").AddComponent<RectTransform>();
        rect.SetParent(_canvas.Transform, false);
        rect.SizeDelta = new Vector2(100, 50);
        var image = rect.GameObject.AddComponent<Image>();
        // The half-transparent colour shows that just red, green and blue are scaled, from 1 to
        // 0.9, while alpha stays 0.5.
        image.Color = new Color(1, 1, 1, 0.5f);
        var button = rect.GameObject.AddComponent<BetterButton>();
        button.ButtonAnimationType = BetterButton.AnimationType.Brightness;
        _host.Step();

        _host.Input.Press(Centre);
        _host.Step(2);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f, 0.5f), image.Color);
        _host.Input.Release(Centre);
        _host.Step(2);
        Assert.Equal(new Color(1, 1, 1, 0.5f), image.Color);
    }

    [Fact]
    public void A_click_plays_the_default_sound_and_calls_the_handler()
    {
        Better();
        Hold(0.05f);
        Assert.Single(_clicks);
        // The clip lasts longer than the single frame Hold steps after the release, so its source
        // should still be playing here.
        var playing = EngineObject.FindObjectsByType<AudioSource>()
            .Where(s => s.IsPlaying && s.Clip?.Name == "click");
        Assert.Single(playing);
    }

    [Fact]
    public void Disabling_keeps_other_codes_click_listeners()
    {
        var button = Better();
        var other = 0;
        button.OnClick.AddListener(() => other++);
        // Disabling and enabling must neither remove the foreign listener nor add the button's own
        // a second time; either would show in the two counts of one.
        button.Enabled = false;
        button.Enabled = true;
        _host.Step();
        Hold(0.05f);
        Assert.Equal(1, other);
        Assert.Single(_clicks);
    }

    [Fact]
    public void A_scale_button_recovers_a_release_its_shrinking_moved_off_it()
    {
        // Shrunk to 90, the button reaches 45 units from its centre, so a release at 48 misses it.
        // The 15 frames of holding give the animation time to get there, and the click must still
        // arrive.
        Better(animation: BetterButton.AnimationType.Scale);
        // 48 units right of centre: inside the 100-wide button, outside it once shrunk to 90
        Hold(0.3f, new Vector2(248, 400));
        Assert.Single(_clicks);
    }

    [Fact]
    public void A_long_press_button_reports_begin_and_end_and_swallows_the_click()
    {
        var events = new List<string>();
        var button = Make<LongPressButton>();
        button.OnClick.AddListener(() => events.Add("click"));
        button.AddOnLongPressListener(() => events.Add("begin"), () => events.Add("end"));
        // The test sets no press time of its own; the value comes from the UIConfig built in the
        // constructor.
        Assert.Equal(0.5f, button.PressSeconds);

        Hold(0.7f);
        Assert.Equal(["begin", "end"], events);

        events.Clear();
        Hold(0.1f);
        Assert.Equal(["click"], events);
    }

    [Fact]
    public void A_quick_tap_on_a_long_press_button_then_a_second_of_waiting_gives_one_click_and_no_long_press()
    {
        var events = new List<string>();
        var button = Make<LongPressButton>();
        button.OnClick.AddListener(() => events.Add("click"));
        button.AddOnLongPressListener(() => events.Add("begin"), () => events.Add("end"));

        Hold(0.1f);
        // 50 frames are twice the long press time. A countdown still running after the release
        // would add "begin" here.
        _host.Step((int)Math.Round(1 / _host.Clock.DeltaTime));
        Assert.Equal(["click"], events);
    }

    [Fact]
    public void Changing_to_the_same_mode_keeps_a_pending_long_press()
    {
        var button = Better(BetterButton.LongPressMode.Classic);
        _host.Input.Press(Centre);
        _host.Step(5);
        // The press is 5 frames old at this point and reaches frame 30 below, past the 25 it
        // needs. If setting the same mode cancelled the countdown, no click would come.
        button.SetLongPressMode(BetterButton.LongPressMode.Classic);
        _host.Step(25);
        Assert.Single(_clicks);
        _host.Input.Release(Centre);
        _host.Step();
    }
}
