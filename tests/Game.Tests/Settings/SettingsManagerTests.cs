/*
 * Checks SettingsManager: volumes, vibration and quality, and the rules that decide when the rate
 * prompt may open. Those rules take the time as an argument, so the tests place kills and island
 * unlocks in minutes after Start without waiting. When a rule wants the prompt it calls TryShow,
 * whose answer is set by _dialogOpens and whose successes are counted in _shows. Manager and store
 * are shared between tests, so the keys are removed before and after each one, and each test of
 * the kill and island rules first opens a session with InitializeRateDialogSession. The mail link
 * and the developer password are covered at the end.
 */
using Engine.Hosting;
using Engine.Rendering;
using MainBattle;
using Settings;
using Settings.UI;
using ZamoUtils;

namespace Game.Tests.Settings;

public sealed class SettingsManagerTests : IDisposable
{
    /// <summary>
    /// Noon in UTC, so offsets below 720 minutes stay on the same day and 12 * 60 + 1 lands one
    /// minute past midnight on the next.
    /// </summary>
    private static readonly DateTime Start = new(2025, 5, 10, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// ClearStore removes just these keys. A preference that is not listed here would carry its
    /// value from one test into the next.
    /// </summary>
    private static readonly string[] Keys =
    [
        SettingsPreference.MusicVolumeKey, SettingsPreference.SoundVolumeKey, SettingsPreference.VibrationEnabledKey,
        SettingsPreference.QualityEnabledKey, SettingsPreference.RateDialogUtcDayKey,
        SettingsPreference.RateDialogDailyShowCountKey, SettingsPreference.RateDialogLastShownUtcTicksKey,
        SettingsPreference.HasSubmittedFiveStarRateKey,
    ];

    private readonly HeadlessHost _host = new();
    private readonly SettingsManager _settings = SettingsManager.Instance;
    private int _shows;
    private bool _dialogOpens = true;

    public SettingsManagerTests() => ClearStore();

    public void Dispose()
    {
        // Done while the host still exists, as the store is used once more here.
        ClearStore();
        _host.Dispose();
    }

    /// <summary>
    /// Internal because the settings dialog tests clear the same store with it.
    /// </summary>
    internal static void ClearStore()
    {
        foreach (var key in Keys)
        {
            SettingsPreference.Store.RemoveKey(key);
        }
    }

    [Fact]
    public void A_first_launch_applies_full_volumes_vibration_and_high_quality()
    {
        // Neither the low value 1024 nor the high value 2048, so the 2048 below proves that Init
        // applied the quality setting.
        RenderPipelineSettings.Current.MainLightShadowResolution = 512;
        _settings.Init();
        Assert.Equal((1f, 1f, true, true), (_settings.MusicVolume, _settings.SoundVolume, _settings.VibrationEnabled,
            _settings.QualityEnabled));
        Assert.Equal(2048, RenderPipelineSettings.Current.MainLightShadowResolution);
        Assert.True(VibrationUtils.Instance.IsVibrationEnabled);

        _settings.SetMusicVolume(0f);
        // Above the range, so it is stored or read as 1; the setter does not refuse it.
        _settings.SetSoundVolume(1.7f);
        _settings.SetVibrationEnabled(false);
        _settings.SetQualityEnabled(false);
        Assert.Equal((0f, 1f, false, false), (_settings.MusicVolume, _settings.SoundVolume, _settings.VibrationEnabled,
            _settings.QualityEnabled));
        Assert.Equal(1024, RenderPipelineSettings.Current.MainLightShadowResolution);
        Assert.False(VibrationUtils.Instance.IsVibrationEnabled);

        // Goes past the setter to put a value out of range in the store. Reading it back still
        // gives 0, so the getter does not rely on what was saved.
        SettingsPreference.Store.SetDouble(SettingsPreference.SoundVolumeKey, -4);
        Assert.Equal(0f, _settings.SoundVolume);
        // A volume too small to matter counts as silence. NaN has to be caught separately, since
        // Math.Clamp would return it unchanged.
        Assert.Equal(0f, SettingsManager.NormalizeVolume(float.Epsilon));
        Assert.Equal(0f, SettingsManager.NormalizeVolume(float.NaN));
    }

    // minutes after start-up, the point type killed, whether the kill opened an island; what the rule answers
    public static TheoryData<(double Minutes, MainBattlePointType Type, bool Unlock)[], bool[]> KillRules => new()
    {
        // inside the start-up protection kills only count; the first kill after it then opens the prompt
        { [(1, MainBattlePointType.EliteMonster, false), (2, MainBattlePointType.RedIconBoss, false), (3.5, MainBattlePointType.OrangeIconBoss, false)],
            [false, false, true] },
        // two kills per prompt, at most two prompts a day, 3 minutes apart
        { [(4, MainBattlePointType.EliteMonster, false), (4.5, MainBattlePointType.EliteMonster, false),
            (5, MainBattlePointType.EliteMonster, false), (6, MainBattlePointType.EliteMonster, false),
            (8, MainBattlePointType.EliteMonster, false), (20, MainBattlePointType.EliteMonster, false), (21, MainBattlePointType.EliteMonster, false)],
            [false, true, false, false, true, false, false] },
        // special elites and small monsters never count; a kill that opened an island resets the count
        { [(4, MainBattlePointType.SpecialEliteMonster, false), (5, MainBattlePointType.SmallMonsterOrGroup, false),
            (6, MainBattlePointType.EliteMonster, false), (7, MainBattlePointType.RedIconBoss, true), (8, MainBattlePointType.EliteMonster, false),
            (9, MainBattlePointType.EliteMonster, false)],
            [false, false, false, false, false, true] },
        // the next UTC day allows two again; a kill refused by the daily limit stays counted, so the first kill of
        // the new day opens it
        { [(4, MainBattlePointType.EliteMonster, false), (5, MainBattlePointType.EliteMonster, false), (9, MainBattlePointType.EliteMonster, false),
            (10, MainBattlePointType.EliteMonster, false), (13, MainBattlePointType.EliteMonster, false), (14, MainBattlePointType.EliteMonster, false),
            (12 * 60 + 1, MainBattlePointType.EliteMonster, false), (12 * 60 + 2, MainBattlePointType.EliteMonster, false)],
            [false, true, false, true, false, false, true, false] },
    };

    [Theory]
    [MemberData(nameof(KillRules))]
    public void The_kill_rule_on_a_manual_clock((double Minutes, MainBattlePointType Type, bool Unlock)[] kills, bool[] opened)
    {
        _settings.InitializeRateDialogSession(Start);
        // ToArray runs the kills once and in order before _shows is compared; a lazy Select would
        // run them only when enumerated. In the second case the kills at 4 and 4.5 open a prompt,
        // 5 and 6 make two again, but 6 is only 1.5 minutes after the last show. The kill at 8 is
        // 3.5 minutes after it and opens the second prompt, and 20 and 21 meet the daily limit.
        var answers = kills.Select(k =>
            _settings.TryHandleRateDialogMonsterDefeat(k.Type, k.Unlock, Start.AddMinutes(k.Minutes), TryShow)).ToArray();
        Assert.Equal(opened, answers);
        Assert.Equal(opened.Count(o => o), _shows);
    }

    [Fact]
    public void A_refused_show_leaves_the_kill_counted_and_records_nothing()
    {
        _settings.InitializeRateDialogSession(Start);
        _settings.TryHandleRateDialogMonsterDefeat(MainBattlePointType.EliteMonster, false, Start.AddMinutes(4), TryShow);
        _dialogOpens = false;
        // The second kill reaches the needed two, so the rule does ask, and TryShow refuses.
        Assert.False(_settings.TryHandleRateDialogMonsterDefeat(MainBattlePointType.EliteMonster, false, Start.AddMinutes(5), TryShow));
        // Count and time are written only after a successful show. A refusal therefore uses up
        // neither the daily allowance nor the cooldown, and the very next kill, at minute 6, can
        // open the prompt.
        Assert.Equal(0, SettingsPreference.RateDialogDailyShowCount);
        Assert.Equal(0, SettingsPreference.RateDialogLastShownUtcTicks);
        _dialogOpens = true;
        Assert.True(_settings.TryHandleRateDialogMonsterDefeat(MainBattlePointType.EliteMonster, false, Start.AddMinutes(6), TryShow));
        // The first kill after a show is one short of two and also falls within the cooldown, so
        // the answer is false whatever the callback is.
        Assert.False(_settings.TryHandleRateDialogMonsterDefeat(MainBattlePointType.EliteMonster, false, Start.AddMinutes(7), null));
    }

    /// <summary>
    /// The first island never prompts. Both times have to be past the start-up protection: an
    /// unlock at 2 fails though it is presented at 5, and one presented at 2.5 fails though the
    /// unlock time is 4.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 5, true)]
    [InlineData(1, 4, 5, false)]
    [InlineData(3, 2, 5, false)]
    [InlineData(3, 4, 2.5, false)]
    public void The_island_rule_prompts_for_later_islands_past_the_protection(int island, double unlockedAt,
        double presentedAt, bool opened)
    {
        _settings.InitializeRateDialogSession(Start);
        Assert.Equal(opened, _settings.TryHandleRateDialogIslandUnlock(island, Start.AddMinutes(unlockedAt),
            Start.AddMinutes(presentedAt), TryShow));
    }

    [Fact]
    public void Five_stars_stop_both_rules_for_good()
    {
        _settings.MarkFiveStarRateSubmitted();
        // The session starts after the flag is set, so the test also shows that a new session does
        // not clear it.
        _settings.InitializeRateDialogSession(Start);
        // 36 boss kills a minute apart, more than enough to pass the protection, the kill count
        // and the cooldown if the flag were ignored.
        for (var minute = 4; minute < 40; minute++)
        {
            Assert.False(_settings.TryHandleRateDialogMonsterDefeat(MainBattlePointType.RedIconBoss, false, Start.AddMinutes(minute), TryShow));
        }

        Assert.False(_settings.TryHandleRateDialogIslandUnlock(3, Start.AddMinutes(10), Start.AddMinutes(11), TryShow));
        Assert.True(SettingsPreference.HasSubmittedFiveStarRate);
    }

    /// <summary>
    /// The wait is over at exactly 3 minutes and not yet at 2. A last show in the future counts as
    /// complete, or a clock once set ahead would block the prompt until that time came round.
    /// </summary>
    [Theory]
    [InlineData(0L, true)]
    [InlineData(-5L, true)]
    [InlineData(2, false)] // minutes before now
    [InlineData(3, true)]
    [InlineData(-60 * 24 * 365 * 3, true)] // a last show three years ahead: the clock was wrong, not a reason to wait
    public void The_cooldown_counts_from_the_last_show(long minutesAgo, bool complete)
    {
        var now = Start.AddHours(1);
        // 0 and -5 are stored as raw ticks, for a value never set and one that makes no sense.
        // Other arguments are minutes before now, so a negative one lies ahead of it.
        SettingsPreference.RateDialogLastShownUtcTicks = minutesAgo is 0 or -5 ? minutesAgo : now.AddMinutes(-minutesAgo).Ticks;
        Assert.Equal(complete, SettingsManager.IsRateDialogCooldownComplete(now));
    }

    [Fact]
    public void The_feedback_mail_link_escapes_its_subject()
    {
        // The & and ? in the version have to be escaped as %26 and %3F, or a mail program could
        // take the rest of the subject for another field. Spaces become %20.
        Assert.Equal("mailto:help@example.com?subject=Tentacle%20Isles_1.2%20beta%26x%3Fy",
            RateDialogUIPresenter.FeedbackMailLink("help@example.com", "Tentacle Isles", "1.2 beta&x?y"));
        // The key is year * 10000 + month * 100 + day, so a later day always gives a larger
        // number.
        Assert.Equal(20250510, SettingsManager.GetUtcDayKey(Start));
    }

    [Fact]
    public void The_developer_password_is_checked_against_the_settings_digest()
    {
        Assert.Equal(DeveloperPassword.DefaultPasswordHash, DeveloperPassword.Digest("tentacle-door", DeveloperPassword.DefaultSalt));
        Assert.True(DeveloperPassword.Matches("tentacle-door"));
        Assert.False(DeveloperPassword.Matches("tentacle-doo"));
        Assert.False(DeveloperPassword.Matches(string.Empty));

        var variable = Engine.Application.Product.EnvironmentVariable(DeveloperPassword.SaltVariableSuffix);
        var hashVariable = Engine.Application.Product.EnvironmentVariable(DeveloperPassword.HashVariableSuffix);
        try
        {
            Environment.SetEnvironmentVariable(variable, "12345678");
            // The digest has to be made with the same salt as the salt variable holds, since
            // Matches hashes the entry with that salt.
            Environment.SetEnvironmentVariable(hashVariable, DeveloperPassword.Digest("kraken", "12345678"));
            Assert.True(DeveloperPassword.Matches("kraken"));
            // The variables replace the default password; they do not add a second one.
            Assert.False(DeveloperPassword.Matches("tentacle-door"));
            // Text that is not a digest is ignored and the default hash is used again.
            Environment.SetEnvironmentVariable(hashVariable, "not a digest");
            Assert.Equal(DeveloperPassword.DefaultPasswordHash, DeveloperPassword.PasswordHash);
        }
        finally
        {
            // Environment variables belong to the whole process, so they are removed even when an
            // assertion fails; otherwise later password tests would check against these values.
            // Setting null deletes a variable.
            Environment.SetEnvironmentVariable(variable, null);
            Environment.SetEnvironmentVariable(hashVariable, null);
        }
    }

    /// <summary>
    /// Stands in for the code that opens the dialog. Only a successful opening is counted, so
    /// _shows can be compared with the number of true answers.
    /// </summary>
    private bool TryShow()
    {
        if (_dialogOpens)
        {
            _shows++;
        }

        return _dialogOpens;
    }
}
