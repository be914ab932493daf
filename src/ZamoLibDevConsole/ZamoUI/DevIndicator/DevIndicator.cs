/*
 * Keeps a single overlay on screen that reports log counts, frames, render quality and device
 * temperature. Show creates it and remembers it in a static field, and Dismiss destroys it and
 * clears that field. Each Update adds one frame; once more than a second has passed, the
 * controller passes the figures to the view, which formats them, and starts a new interval. The
 * log counts come from LogViewManager's buffer, which that manager feeds only while it is enabled.
 */
using System.Globalization;
using Engine;
using Engine.Text;
using Engine.UI;
using ZamoUI.LogView;
using ZamoUI.UIManager;
using ZamoUtils;

namespace ZamoUI;

/// <summary>The indicator's two lines: warning and error counts, and frames | quality ratio | temperature.</summary>
public class DevIndicator : UIView
{
    public const string TemplatePath = "Prefabs/DevIndicator";

    [SerializeField] private TextWidget? logCountText;
    [SerializeField] private TextWidget? fpsText;

    public TextWidget? LogCountText { get => logCountText; set => logCountText = value; }

    public TextWidget? FpsText { get => fpsText; set => fpsText = value; }

    /// <summary>
    /// The mspace tag gives the digits one fixed width, so the text does not jitter as they change;
    /// 3 warnings and 12 errors read "W3 E12" once rendered.
    /// </summary>
    public static string LogCountLine(long warnings, long errors) => string.Format(CultureInfo.InvariantCulture,
        "W<mspace=0.6em>{0}</mspace> E<mspace=0.6em>{1}</mspace>", warnings, errors);

    /// <summary>
    /// Frames are padded to two digits: 7 frames, a ratio of 0.8 and "41.5C" read "07 | 0.8 |
    /// 41.5C".
    /// </summary>
    public static string FpsLine(int frames, float qualityRatio, string temperature) => string.Format(
        CultureInfo.InvariantCulture, "<mspace=0.6em>{0:D2}</mspace> | {1:F1} | {2}", frames, qualityRatio, temperature);

    public static string GetDeviceTemperatureText()
    {
        // A reading of zero or more is used as it is, so 36.5 gives "36.5C". A negative one falls
        // back to the thermal state, where 2 gives "T2" and a negative state gives "--C".
        var celsius = OS.DeviceTemperatureCelsius;
        if (celsius >= 0f)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:F1}C", celsius);
        }

        var state = OS.DeviceThermalState;
        return state < 0 ? "--C" : "T" + state.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowLogCount(long warnings, long errors)
    {
        if (logCountText is not null)
        {
            logCountText.Text = LogCountLine(warnings, errors);
        }
    }

    public void ShowFPS(int frames)
    {
        if (fpsText is not null)
        {
            // the 3D picture's share of the window, not the UI's scale
            fpsText.Text = FpsLine(frames, Zamo3D.DynamicResolution.Instance.QualityRatio, GetDeviceTemperatureText());
        }
    }
}

/// <summary>Shows the indicator once, refreshed a little over once a second; never on the back-key stack.</summary>
public sealed class DevIndicatorController : UIViewController<DevIndicator>
{
    /// <summary>
    /// May still refer to an indicator destroyed elsewhere, so it is tested with Exists and not
    /// just against null.
    /// </summary>
    private static DevIndicatorController? s_instance;
    private int _framesCount;
    private DateTime _lastTime;

    /// <summary>The clock the refresh reads; tests give the engine's manual one.</summary>
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public static bool IsShowing => s_instance.Exists();

    internal static DevIndicatorController? Current => s_instance.Exists() ? s_instance : null;

    public static void Show(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (s_instance.Exists())
        {
            return;
        }

        s_instance = UIHelper.Show<DevIndicatorController>(canvas.Transform, DevIndicator.TemplatePath);
    }

    public static void Dismiss()
    {
        // An indicator that is already gone only needs its leftover reference dropped.
        if (!s_instance.Exists())
        {
            s_instance = null;
            return;
        }

        Destroy(s_instance.GameObject);
        s_instance = null;
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        // Starts the interval now; with the field's default time, the first Update would refresh
        // at once after a single frame.
        _lastTime = Now();
    }

    protected override void Update()
    {
        _framesCount++;
        var now = Now();
        // Exactly 1000 ms is not enough. The number shown is the frames of the whole interval, not
        // divided by its length: at a steady 60 per second the 60th frame falls on 1000 ms, so the
        // 61st triggers the refresh and 61 is shown.
        if ((now - _lastTime).TotalMilliseconds <= 1000)
        {
            return;
        }

        var buffer = LogViewManager.Instance.LogBuffer;
        View.ShowLogCount(buffer.WarningLogCount, buffer.ErrorLogCount);
        View.ShowFPS(_framesCount);
        _lastTime = now;
        _framesCount = 0;
    }
}
