using ProtoBuf;
using ZamoDicData.Model;

namespace Generated.DicData;

public static partial class _GameDicData
{
    /// <summary>Table row, one row per prop, an inventory item; fields numbered in column order.</summary>
    [ProtoContract]
    public sealed class PropData
    {
        [ProtoMember(1)]
        public int Id { get; set; }

        [ProtoMember(2)]
        public string Name { get; set; } = string.Empty;

        [ProtoMember(3)]
        public int Type { get; set; }

        [ProtoMember(4)]
        public int Rarity { get; set; }

        /// <summary>A row from one text row, its cells pulled in column order.</summary>
        public static PropData GetData(DataRow row)
        {
            ArgumentNullException.ThrowIfNull(row);
            var data = new PropData();
            data.Id = row.Pull(0);
            data.Name = row.Pull();
            data.Type = row.Pull(0);
            data.Rarity = row.Pull(0);
            return data;
        }

        /// <summary>A new row with the same values; array columns share their arrays.</summary>
        public PropData Clone() => (PropData)MemberwiseClone();
    }
}
