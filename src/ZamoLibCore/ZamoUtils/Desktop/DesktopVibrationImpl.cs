/*
 * Forwards vibration calls unchanged to the static haptics plug-in; a preset travels as its
 * integer value, so renumbering HapticPreset changes what is played.
 */
using Haptics = global::Platform.Plugin.Haptics;

namespace ZamoUtils.Desktop;

internal sealed class DesktopVibrationImpl : VibrationUtils.IImpl
{
    public void SetHapticsActive(bool active) => Haptics.setHapticsActive(active);

    public void PlayConstant(float amplitude, float frequency, float durationSeconds) =>
        Haptics.playConstant(amplitude, frequency, durationSeconds);

    public void PlayPreset(HapticPreset preset) => Haptics.playPreset((int)preset);
}
