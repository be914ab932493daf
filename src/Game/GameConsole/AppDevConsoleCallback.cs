using Engine.UI;
using Generated.DicData;
using ZamoDevConsole;
using ZamoFramework;

namespace GameConsole;

/// <summary>The game's part of the developer console: its data tables and its own page.</summary>
public sealed class AppDevConsoleCallback : BaseDevConsoleCallback
{
    // the game's tables are browsable, so testers can check what a build ships
    public override List<Type> DicDataMainClasses => [typeof(GameDicData)];

    public override void ShowGameDevPage(Canvas canvas) => DevConsole.ShowPage<GameDevPageController>(canvas);
}
