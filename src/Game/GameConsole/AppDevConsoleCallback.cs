using Engine.UI;
using Generated.DicData;
using ZamoFramework;

namespace GameConsole;

/// <summary>The game's part of the developer console: its data-table classes; its own page is not built yet.</summary>
public sealed class AppDevConsoleCallback : BaseDevConsoleCallback
{
    public override List<Type> DicDataMainClasses => [typeof(GameDicData)];

    public override void ShowGameDevPage(Canvas canvas)
    {
    }
}
