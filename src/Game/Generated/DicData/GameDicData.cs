using ProtoBuf;

namespace Generated.DicData;

/// <summary>The game's data-table container ("Protos/GameDicData.bytes"); its tables come with the game data.</summary>
[ProtoContract]
public sealed class GameDicData
{
}
