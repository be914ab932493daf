using Engine.UI;
using ZamoDevConsole;
using ZamoFramework;

namespace GameConsole;

/// <summary>The game's part of the developer console: its own page; it names no data-table classes, so the data-table page stays empty.</summary>
public sealed class AppDevConsoleCallback : BaseDevConsoleCallback
{
    public override List<Type> DicDataMainClasses => [];

    public override void ShowGameDevPage(Canvas canvas) => DevConsole.ShowPage<GameDevPageController>(canvas);
}
