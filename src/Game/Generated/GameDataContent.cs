using Engine;

namespace Generated;

/// <summary>
/// Registers the game's data file as a streaming asset (an empty container until the tables are authored) and the
/// game's own English strings.
/// </summary>
public static class GameDataContent
{
    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        StreamingAssets.Register(ZamoDicData.DicDataManager.GetStreamingAssetPath<DicData.GameDicData>(), []);
        registry.Asset("Strings/en/strings", static () => new TextAsset(
            "<resources>\n    <string name=\"GameName\">Tentacle Isles</string>\n</resources>\n"));
    }
}
