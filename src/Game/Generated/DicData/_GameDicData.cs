namespace Generated.DicData;

/// <summary>The row types of the game's data tables, one per table of <see cref="GameDicData"/>.</summary>
public static partial class _GameDicData
{
}
