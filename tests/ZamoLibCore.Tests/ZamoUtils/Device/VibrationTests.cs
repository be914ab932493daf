/*
 * Checks VibrationUtils against a fake that writes each played vibration down as text, so
 * strength, frequency and duration are compared in one string. The light, medium and soft taps
 * obey the enabled switch, which a test must turn on first. PlayConstant and TestVibration are
 * called without it and still have to play.
 */
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

public sealed class VibrationTests : DeviceHost
{
    private readonly FakeHaptics _haptics = new();
    private readonly VibrationUtils _vibration;

    public VibrationTests()
    {
        _vibration = new VibrationUtils(_haptics);
    }

    [Fact]
    public void With_vibration_off_the_taps_play_nothing_and_log_nothing()
    {
        // SetVibrationEnabled has not been called, so this also fixes that vibration starts
        // switched off.
        _vibration.VibrateLight();
        _vibration.VibrateMedium();
        _vibration.VibrateSoft();

        Assert.Empty(_haptics.Played);
        Assert.Empty(LinesStartingWith("[VibrationUtils]"));
    }

    [Fact]
    public void Each_tap_has_its_own_strength_and_log_line()
    {
        _vibration.SetVibrationEnabled(true);
        _vibration.VibrateLight();
        _vibration.VibrateMedium();
        _vibration.VibrateSoft();

        Assert.Equal(
            [$"constant {140 / 255f} 0 0.06", "constant 1 0 0.06", "preset SoftImpact"],
            _haptics.Played);
        Assert.Equal(
            ["[VibrationUtils] VibrateLight", "[VibrationUtils] VibrateHeavy", "[VibrationUtils] VibrateSoft"],
            LinesStartingWith("[VibrationUtils]").Select(l => l[..l.IndexOf(" (", StringComparison.Ordinal)]));
    }

    /// <summary>
    /// Amplitude is held to 1..255 and divided by 255, so 0 still plays as 1/255. Frequency is held
    /// to 0..1. Milliseconds become seconds with a floor of 0, and 1500 passes through as 1.5.
    /// </summary>
    [Theory]
    [InlineData(60, 0, 2f, 1 / 255f, 1f, 0.06f)]
    [InlineData(-5, 999, -1f, 1f, 0f, 0f)]
    [InlineData(1500, 128, 0.5f, 128 / 255f, 0.5f, 1.5f)]
    public void Constant_vibrations_are_clamped_to_what_the_haptics_take(int ms, int amplitude, float frequency,
        float playedAmplitude, float playedFrequency, float seconds)
    {
        _vibration.PlayConstant(ms, amplitude, frequency);

        Assert.Equal($"constant {playedAmplitude} {playedFrequency} {seconds}", Assert.Single(_haptics.Played));
        // The fake starts inactive, so true shows that VibrationUtils itself switched the haptics
        // on.
        Assert.True(_haptics.Active);
    }

    [Fact]
    public void The_test_vibration_plays_its_preset_even_when_vibration_is_off()
    {
        _vibration.TestVibration(3);

        Assert.Equal("preset Failure", Assert.Single(_haptics.Played));
    }

    private sealed class FakeHaptics : VibrationUtils.IImpl
    {
        public List<string> Played { get; } = [];

        public bool Active { get; private set; }

        public void SetHapticsActive(bool active) => Active = active;

        /// <summary>
        /// Invariant formatting keeps a point as the decimal sign whatever the culture of the
        /// thread.
        /// </summary>
        public void PlayConstant(float amplitude, float frequency, float durationSeconds) =>
            Played.Add(FormattableString.Invariant($"constant {amplitude} {frequency} {durationSeconds}"));

        public void PlayPreset(HapticPreset preset) => Played.Add("preset " + preset);
    }
}
