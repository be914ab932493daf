using Engine;

namespace Game;

/// <summary>
/// Every template, scene, sound and string file the game loads by path, registered in one place. A new feature
/// adds its own registration call here.
/// </summary>
public static class GameContent
{
    public static ContentRegistry Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        GameShaders.Register();
        Start.StartScene.Register(registry);
        MainBattle.MainBattleContent.Register(registry);
        Art.Audio.GameAudioContent.Register(registry);
        Art.Hero.WeaponRecipes.Register(registry);
        Art.Hero.HeroTemplate.Register(registry);
        ZamoL10n.L10nContent.Register(registry);
        ZamoUI.ZamoUIContent.Register(registry);
        Common.UI.CommonUIContent.Register(registry);
        MainBattle.UI.MainBattleHudContent.Register(registry);
        Art.Units.BattleUnitContent.Register(registry);
        MainBattle.UI.Bag.BagUIContent.Register(registry);
        Shop.UI.ShopUIContent.Register(registry);
        ZamoDevConsole.DevConsoleContent.Register(registry);
        Bubble.BubbleContent.Register(registry);
        // last: it fills any image or prefab key nothing above registered with a plain stand-in
        Generated.GameDataContent.Register(registry);
        return registry;
    }
}
