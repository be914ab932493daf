using System.Globalization;
using Common.Business;
using Common.Preference;
using Generated.DicData;
using MainBattle;
using ProtoBuf;

// Starts the player's progress on the store under the home folder, then either applies monster rewards until it is
// killed, reporting each one once it returned, or prints what the store holds.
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
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"version={PlayerPreference.SaveVersion} maxhp={(double)player.HeroMaxHpRewardBonus} axe={(double)hero.GetAttackPowerBonus(MainBattleAttackType.Axe)} weapon2={(player.TryGetOwnedWeapon(2, out var knife) ? knife.Level : 0)}"));
    return 0;
}

Console.Out.WriteLine("ready");
Console.Out.Flush();
for (var i = 1; ; i++)
{
    // each kind writes its own key: an HP bonus, an attack value, the owned-weapon list
    if (!player.TryApplyMonsterReward("1_1", null) || !player.TryApplyMonsterReward("3_1", null)
        || !player.TryApplyMonsterReward("7_2", null))
    {
        Console.Error.WriteLine("a reward was refused");
        return 1;
    }

    Console.Out.WriteLine("applied " + i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
