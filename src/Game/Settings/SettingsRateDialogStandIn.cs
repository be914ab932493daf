using MainBattle;

namespace Settings;

/// <summary>
/// The rate-us prompt's triggers until the settings manager brings them; its own members of the same names take
/// precedence, so this file goes when they arrive.
/// </summary>
public static class SettingsRateDialogStandIn
{
    extension(SettingsManager settings)
    {
        public bool TryHandleRateDialogMonsterDefeat(MainBattlePointType pointType, bool didUnlockIsland,
            DateTime utcNow, Func<bool>? tryShowDialog) => false;

        public bool TryHandleRateDialogIslandUnlock(int islandId, DateTime unlockedUtc,
            DateTime presentationCompletedUtc, Func<bool>? tryShowDialog) => false;
    }
}
