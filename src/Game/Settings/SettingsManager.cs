using App;
using Common.Business;
using Engine;
using Engine.Rendering;
using MainBattle;
using ZamoUtils;

namespace Settings;

/// <summary>
/// The player's four settings (music and sound volume, vibration, graphics quality), applied to the audio player,
/// the haptics and the render pipeline, and the rules for when the rate prompt may show: after the second elite
/// or boss kill, or after a new island's gate opened, at most twice a UTC day, 3 minutes apart, never in the first
/// 3 minutes of a run, and never again once five stars were given. Main thread only.
/// </summary>
public sealed class SettingsManager : IBusinessManager
{
    public const int HighQualityShadowResolution = 2048;
    public const int LowQualityShadowResolution = 1024;
    public const int RateDialogMonsterKillThreshold = 2;
    public const int RateDialogDailyShowLimit = 2;
    public const string ForwardPipelineName = "Forward";

    public static readonly TimeSpan RateDialogMinimumInterval = TimeSpan.FromMinutes(3);
    public static readonly TimeSpan RateDialogStartupProtectionDuration = TimeSpan.FromMinutes(3);

    private readonly Action<DateTime> _onUtcDayChanged;
    private int _rateDialogMonsterKillCount;
    private DateTime _rateDialogStartupProtectionEndsUtc;

    private SettingsManager()
    {
        _onUtcDayChanged = OnUtcDayChanged;
    }

    public static SettingsManager Instance { get; } = new();

    public float MusicVolume
    {
        get => SettingsPreference.MusicVolume;
        set => SettingsPreference.MusicVolume = value;
    }

    public float SoundVolume
    {
        get => SettingsPreference.SoundVolume;
        set => SettingsPreference.SoundVolume = value;
    }

    public bool VibrationEnabled
    {
        get => SettingsPreference.VibrationEnabled;
        set => SettingsPreference.VibrationEnabled = value;
    }

    public bool QualityEnabled
    {
        get => SettingsPreference.QualityEnabled;
        set => SettingsPreference.QualityEnabled = value;
    }

    internal int RateDialogMonsterKillCount => _rateDialogMonsterKillCount;

    internal DateTime RateDialogStartupProtectionEndsUtc => _rateDialogStartupProtectionEndsUtc;

    /// <summary>Applies the stored settings; the first thing the game's own start-up does.</summary>
    public void Init()
    {
        SetMusicVolume(SettingsPreference.MusicVolume);
        SetSoundVolume(SettingsPreference.SoundVolume);
        VibrationUtils.Instance.SetVibrationEnabled(SettingsPreference.VibrationEnabled);
        ApplyQuality(SettingsPreference.QualityEnabled);
    }

    public void OnInit() => InitializeRateDialogSession(AppManager.Instance.UtcNow);

    public void OnRegisterListeners()
    {
        AppManager.Instance.UtcDayChanged -= _onUtcDayChanged;
        AppManager.Instance.UtcDayChanged += _onUtcDayChanged;
    }

    public void SetMusicVolume(float volume)
    {
        volume = NormalizeVolume(volume);
        SettingsPreference.MusicVolume = volume;
        AudioPlayer.Instance.SetBGMVolume(volume);
        AudioPlayer.Instance.SetBGMEnabled(!IsZero(volume));
    }

    public void SetSoundVolume(float volume)
    {
        volume = NormalizeVolume(volume);
        SettingsPreference.SoundVolume = volume;
        AudioPlayer.Instance.SetSoundVolume(volume);
        AudioPlayer.Instance.SetSoundEnabled(!IsZero(volume));
    }

    public void SetVibrationEnabled(bool enabled)
    {
        SettingsPreference.VibrationEnabled = enabled;
        VibrationUtils.Instance.SetVibrationEnabled(enabled);
    }

    public void SetQualityEnabled(bool enabled)
    {
        SettingsPreference.QualityEnabled = enabled;
        ApplyQuality(enabled);
    }

    public void MarkFiveStarRateSubmitted() => SettingsPreference.HasSubmittedFiveStarRate = true;

    /// <summary>
    /// The kill rule: every second elite or boss kill attempts the prompt. True when the prompt opened.
    /// </summary>
    public bool TryHandleRateDialogMonsterDefeat(MainBattlePointType pointType, bool didUnlockIsland, DateTime utcNow,
        Func<bool>? tryShowDialog)
    {
        var now = EnsureRateDialogDailyRefresh(utcNow);
        if (!IsRateDialogMonster(pointType))
        {
            return false;
        }

        if (didUnlockIsland)
        {
            // the island rule takes over once the gate has opened
            _rateDialogMonsterKillCount = 0;
            return false;
        }

        if (SettingsPreference.HasSubmittedFiveStarRate)
        {
            return false;
        }

        // the first qualifying kill only counts; the second reaches the threshold
        if (now < _rateDialogStartupProtectionEndsUtc || _rateDialogMonsterKillCount == 0)
        {
            _rateDialogMonsterKillCount = RateDialogMonsterKillThreshold - 1;
            return false;
        }

        if (!TryShowRateDialog(now, tryShowDialog))
        {
            return false;
        }

        _rateDialogMonsterKillCount = 0;
        return true;
    }

    /// <summary>The island rule, once a newly unlocked island's gate presentation ended. True when the prompt opened.</summary>
    public bool TryHandleRateDialogIslandUnlock(int islandId, DateTime unlockedUtc, DateTime presentationCompletedUtc,
        Func<bool>? tryShowDialog)
    {
        var unlocked = NormalizeUtc(unlockedUtc);
        var now = EnsureRateDialogDailyRefresh(presentationCompletedUtc);
        if (islandId < 2 || SettingsPreference.HasSubmittedFiveStarRate)
        {
            return false;
        }

        if (unlocked < _rateDialogStartupProtectionEndsUtc || now < _rateDialogStartupProtectionEndsUtc)
        {
            return false;
        }

        return TryShowRateDialog(now, tryShowDialog);
    }

    /// <summary>Starts this run's prompt state: no kills counted, no prompt for the first 3 minutes.</summary>
    public void InitializeRateDialogSession(DateTime utcNow)
    {
        var now = NormalizeUtc(utcNow);
        _rateDialogMonsterKillCount = 0;
        _rateDialogStartupProtectionEndsUtc = now + RateDialogStartupProtectionDuration;
        EnsureRateDialogDailyRefresh(now);
    }

    public static bool IsRateDialogMonster(MainBattlePointType pointType) =>
        pointType is MainBattlePointType.EliteMonster or MainBattlePointType.OrangeIconBoss
            or MainBattlePointType.RedIconBoss;

    /// <summary>Opens the prompt through the callback when today's count and the cooldown allow; records the show.</summary>
    public static bool TryShowRateDialog(DateTime utcNow, Func<bool>? tryShowDialog)
    {
        var now = NormalizeUtc(utcNow);
        var count = Math.Max(0, SettingsPreference.RateDialogDailyShowCount);
        if (count >= RateDialogDailyShowLimit || !IsRateDialogCooldownComplete(now) || tryShowDialog is null ||
            !tryShowDialog())
        {
            return false;
        }

        SettingsPreference.RateDialogDailyShowCount = count + 1;
        SettingsPreference.RateDialogLastShownUtcTicks = now.Ticks;
        return true;
    }

    /// <summary>
    /// True when the last show is at least 3 minutes ago. A last show recorded in the future (the clock was ahead,
    /// then corrected) does not hold the prompt back until that date comes round.
    /// </summary>
    public static bool IsRateDialogCooldownComplete(DateTime utcNow)
    {
        var ticks = SettingsPreference.RateDialogLastShownUtcTicks;
        if (ticks <= DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            return true;
        }

        var now = NormalizeUtc(utcNow);
        var lastShown = new DateTime(ticks, DateTimeKind.Utc);
        return lastShown > now || now - lastShown >= RateDialogMinimumInterval;
    }

    /// <summary>Starts a new daily count when the UTC day changed; returns the time in UTC.</summary>
    public static DateTime EnsureRateDialogDailyRefresh(DateTime utc)
    {
        var now = NormalizeUtc(utc);
        var day = GetUtcDayKey(now);
        if (day != SettingsPreference.RateDialogUtcDay)
        {
            SettingsPreference.RateDialogUtcDay = day;
            SettingsPreference.RateDialogDailyShowCount = 0;
        }

        return now;
    }

    public static DateTime NormalizeUtc(DateTime time) =>
        time.Kind == DateTimeKind.Utc ? time : DateTime.SpecifyKind(time, DateTimeKind.Local).ToUniversalTime();

    public static int GetUtcDayKey(DateTime utc)
    {
        var t = NormalizeUtc(utc);
        return t.Year * 10000 + t.Month * 100 + t.Day;
    }

    /// <summary>The main light's shadow map: 2048 texels for high quality, 1024 for low.</summary>
    public static void ApplyQuality(bool isHighQuality)
    {
        var pipeline = RenderPipelineSettings.Current;
        if (pipeline.PipelineName != ForwardPipelineName)
        {
            Debug.LogError(nameof(SettingsManager) + " cannot apply quality: the current pipeline asset is not the " +
                           ForwardPipelineName + " pipeline");
            return;
        }

        pipeline.MainLightShadowResolution = isHighQuality ? HighQualityShadowResolution : LowQualityShadowResolution;
    }

    /// <summary>Clamped to [0, 1]; a value that is all but 0 becomes exactly 0.</summary>
    public static float NormalizeVolume(float volume)
    {
        if (float.IsNaN(volume))
        {
            return 0f;
        }

        volume = Math.Clamp(volume, 0f, 1f);
        return IsZero(volume) ? 0f : volume;
    }

    internal static bool IsZero(float volume) => Mathf.Approximately(volume, 0f);

    private void OnUtcDayChanged(DateTime utcNow) => EnsureRateDialogDailyRefresh(utcNow);
}
