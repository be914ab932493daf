using ProtoBuf;

namespace Generated.DicData;

/// <summary>
/// The game's data tables in one container ("Protos/GameDicData.bytes"). A list the file does not hold stays null.
/// </summary>
[ProtoContract]
public sealed class GameDicData
{
    [ProtoMember(1)]
    public List<_GameDicData.IslandData>? IslandData { get; set; }

    [ProtoMember(2)]
    public List<_GameDicData.MonsterData>? MonsterData { get; set; }

    [ProtoMember(3)]
    public List<_GameDicData.PropData>? PropData { get; set; }

    [ProtoMember(4)]
    public List<_GameDicData.ScenarioData>? ScenarioData { get; set; }

    [ProtoMember(5)]
    public List<_GameDicData.ShopGoodsData>? ShopGoodsData { get; set; }

    [ProtoMember(6)]
    public List<_GameDicData.VipData>? VipData { get; set; }

    [ProtoMember(7)]
    public List<_GameDicData.WeaponData>? WeaponData { get; set; }

    /// <summary>
    /// SHA-256 of the container without this field (<see cref="Manager.GameDataChecksum"/>); absent in a file of the
    /// seven lists alone, which then loads unchecked. Not public, so whatever lists the container's tables does not
    /// take it for one.
    /// </summary>
    [ProtoMember(15)]
    internal byte[]? Checksum { get; set; }
}
