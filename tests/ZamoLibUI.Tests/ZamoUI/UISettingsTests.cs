/*
 * Covers the settings shared by the whole UI: the canvas scale with its quality ratio, and the
 * UIConfig builder with its defaults. A small Quality source stands in for the real one, so a test
 * can count listeners and trigger a change. The scale source and the configuration are static, so
 * Dispose puts them back after each test.
 */
using Engine;
using Engine.Hosting;
using ZamoUI;
using ZamoUI.UIManager;
using ZamoUtils;

namespace ZamoLibUI.Tests.ZamoUI;

public sealed class UISettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new(400, 800);

    public void Dispose()
    {
        DipCanvasScaler.QualitySource = null;
        UIConfig.Config = new UIConfig();
        _host.Dispose();
    }

    /// <summary>
    /// Exposes its listener list so that a test can see both double registration and a forgotten
    /// removal.
    /// </summary>
    private sealed class Quality : IQualityRatioSource
    {
        public List<Action> Listeners { get; } = [];

        public float QualityRatio { get; set; } = 1f;

        public void RegisterQualityChangedListener(Action listener) => Listeners.Add(listener);

        public void UnregisterQualityChangedListener(Action listener) => Listeners.Remove(listener);

        public void Change(float ratio)
        {
            QualityRatio = ratio;
            // The loop runs over a copy, since a listener that registers or unregisters during the
            // call would otherwise break the enumeration.
            foreach (var l in Listeners.ToArray())
            {
                l();
            }
        }
    }

    [Fact]
    public void The_global_scale_starts_at_one_so_safe_area_units_stay_finite()
    {
        // Converting to layout units with a scale of zero would give infinite values, so the
        // factor must be usable before any scaler exists.
        Assert.Equal(1f, DipCanvasScaler.GlobalScaleFactor);
        var rect = UIHelper.GetSafeAreaLayoutRect();
        Assert.Equal(UIHelper.MinSafeBottom, rect.bottom);
    }

    [Fact]
    public void A_scaler_listens_once_follows_quality_changes_and_stops_when_destroyed()
    {
        var quality = new Quality();
        DipCanvasScaler.QualitySource = quality;
        var go = new GameObject("Canvas");
        go.AddComponent<Engine.UI.Canvas>();
        var scaler = go.AddComponent<DipCanvasScaler>();
        // Switching off and on must leave exactly one listener, or each quality change would be
        // applied more than once.
        scaler.Enabled = false;
        scaler.Enabled = true;
        Assert.Single(quality.Listeners);
        Assert.Equal(OS.ScreenDensity, DipCanvasScaler.GlobalScaleFactor);

        quality.Change(0.5f);
        // The factor is screen density times quality ratio, so a ratio of 0.5 halves it for the
        // global value and the scaler alike.
        Assert.Equal(OS.ScreenDensity * 0.5f, DipCanvasScaler.GlobalScaleFactor, 4);
        Assert.Equal(OS.ScreenDensity * 0.5f, scaler.ScaleFactor, 4);

        EngineObject.DestroyImmediate(go);
        Assert.Empty(quality.Listeners);
    }

    [Fact]
    public void The_builder_fills_one_configuration_over_the_defaults()
    {
        var builder = new UIConfig.Builder().SetLongPressDuration(0.5f);
        var built = builder.Build();
        Assert.Same(built, builder.Build());
        // Build hands out the builder's one instance, so a value set afterwards still reaches the
        // configuration already returned.
        builder.SetTransitionDuration(0.4f);
        Assert.Equal((0.5f, 0.4f), (built.LongPressDurationInSeconds, built.TransitionDuration));
        Assert.Equal(new Color(0x44 / 255f, 0x40 / 255f, 0xC4 / 255f), built.PrimaryColor);
        Assert.Equal(new Color(0x71 / 255f, 0x71 / 255f, 0x71 / 255f), built.ContentTextColor);
        Assert.Equal(string.Empty, built.DefaultClickSound.AudioPath);
    }
}
