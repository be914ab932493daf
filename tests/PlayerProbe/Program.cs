using System.Globalization;
using Common.Business;
using Common.Preference;
using Generated.DicData;
using MainBattle;
using MainBattle.Business;
using MainBattle.Preference;
using ProtoBuf;
using ZamoPreferences;

// Starts the player's progress on the stores under the home folder, then either records monster kills with their
// rewards until it is killed, reporting each one once it returned, or prints what the stores hold.
// usage: PlayerProbe <apply|check>
if (args.Length != 1 || args[0] is not ("apply" or "check"))
{
    Console.Error.WriteLine("usage: PlayerProbe <apply|check>");
    return 2;
}

Engine.Application.Product = Game.GameProduct.Info;
Engine.Debug.ConsoleEnabled = false;
using (var stream = typeof(GameDicData).Assembly.GetManifestResourceStream("GameStreamingAssets/Protos/GameDicData.bytes")!)
{
    Manager.DicDataManager.Instance.Accept(Serializer.Deserialize<GameDicData>(stream));
}

Vip.VipManager.Instance.OnInit();
var rules = MainBattleManager.Instance;
rules.OnInit();
var monsters = rules.MonsterModels.Where(m => m.RefreshTimes > 0).ToList();
var player = PlayerManager.Instance;
player.OnInit();
if (!player.IsInitialized)
{
    Console.Error.WriteLine("the player's progress did not start");
    return 1;
}

if (args[0] == "check")
{
    var hero = player.MainHeroModel!;
    // the one monster waiting to respawn, -1 for none, -2 for more than one
    var waiting = monsters.Select((m, at) => MainBattlePreference.IsMonsterRespawnPending(m.Id) ? at : -1).Where(at => at >= 0).ToList();
    var pending = waiting.Count switch { 0 => -1, 1 => waiting[0], _ => -2 };
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"version={PlayerPreference.SaveVersion} maxhp={(double)player.HeroMaxHpRewardBonus} axe={(double)hero.GetAttackPowerBonus(MainBattleAttackType.Axe)} weapon2={(player.TryGetOwnedWeapon(2, out var knife) ? knife.Level : 0)} pending={pending} monsters={monsters.Count}"));
    return 0;
}

// each run goes on with the next monster: the weapon's level counts the kills so far
var start = player.TryGetOwnedWeapon(2, out var owned) ? owned.Level : 0;
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (var i = 1; ; i++)
{
    // a kill as the battle saves it, all as one step: the last monster's respawn and the new one's death in the
    // rules' store "MainBattle", then the rewards in "Player": an HP bonus, an attack value and the owned weapons
    var at = start + i - 1;
    var monster = monsters[at % monsters.Count];
    var rewarded = Preferences.WriteTogether(() =>
    {
        if (at > 0)
        {
            rules.ClearMonsterRespawnPending(monsters[(at - 1) % monsters.Count]);
        }

        rules.MarkMonsterDeadAndGetRespawnRemainingTime(monster);
        rules.TryUnlockIslandsByMonsterKill(monster.Id);
        return player.TryApplyMonsterReward("1_1", null) && player.TryApplyMonsterReward("3_1", null)
            && player.TryApplyMonsterReward("7_2", null);
    });
    if (!rewarded)
    {
        Console.Error.WriteLine("a reward was refused");
        return 1;
    }

    Console.Out.WriteLine("applied " + i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
