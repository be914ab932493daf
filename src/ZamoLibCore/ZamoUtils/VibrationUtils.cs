using ZamoUtils.Desktop;

namespace ZamoUtils;

/// <summary>Short haptic taps for buttons; the settings switch turns the three taps off.</summary>
public sealed class VibrationUtils
{
    private readonly IImpl _impl;
    private bool _isVibrationEnabled;

    internal VibrationUtils(IImpl impl)
    {
        _impl = impl;
    }

    /// <summary>The haptics library behind the taps.</summary>
    public interface IImpl
    {
        void SetHapticsActive(bool active);

        /// <summary>Amplitude and frequency 0..1, duration in seconds.</summary>
        void PlayConstant(float amplitude, float frequency, float durationSeconds);

        void PlayPreset(HapticPreset preset);
    }

    public static VibrationUtils Instance { get; internal set; } = new(new DesktopVibrationImpl());

    public bool IsVibrationEnabled => _isVibrationEnabled;

    public void SetVibrationEnabled(bool enabled) => _isVibrationEnabled = enabled;

    public void VibrateLight()
    {
        if (!_isVibrationEnabled)
        {
            return;
        }

        ZamoLog.Log.D("[VibrationUtils] VibrateLight");
        PlayConstant(60, 140, 0f);
    }

    public void VibrateMedium()
    {
        if (!_isVibrationEnabled)
        {
            return;
        }

        ZamoLog.Log.D("[VibrationUtils] VibrateHeavy");
        PlayConstant(60, 255, 0f);
    }

    public void VibrateSoft()
    {
        if (!_isVibrationEnabled)
        {
            return;
        }

        ZamoLog.Log.D("[VibrationUtils] VibrateSoft");
        _impl.PlayPreset(HapticPreset.SoftImpact);
    }

    /// <summary>Plays a preset by number whatever the switch says; for the developer console.</summary>
    public void TestVibration(int enumIndex) => _impl.PlayPreset((HapticPreset)enumIndex);

    // ignores the switch: the callers have asked it already
    internal void PlayConstant(int durationMs, int androidAmplitude, float frequency)
    {
        _impl.SetHapticsActive(true);
        var amplitude = Math.Clamp(androidAmplitude, 1, 255) / 255f;
        _impl.PlayConstant(amplitude, Math.Clamp(frequency, 0f, 1f), Math.Max(0, durationMs) / 1000f);
    }
}
