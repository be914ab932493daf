using System.Globalization;
using Engine;

namespace Platform.Plugin;

/// <summary>Desktop stand-in of the haptics library: nothing to shake, so each play is a log line.</summary>
public static class Haptics
{
    public static bool Enabled { get; private set; }

    public static void setHapticsActive(bool active) => Enabled = active;

    public static void playConstant(float amplitude, float frequency, float durationSeconds) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "[Haptics] constant, amplitude: {0}, frequency: {1}, duration: {2}s", amplitude, frequency, durationSeconds));

    public static void playPreset(int preset) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[Haptics] preset {0}", preset));
}
