using ProtoBuf;
using ZamoDicData.Model;

namespace Generated.DicData;

public static partial class _GameDicData
{
    /// <summary>Table row, one row per VIP level; fields numbered in column order.</summary>
    [ProtoContract]
    public sealed class VipData
    {
        [ProtoMember(1)]
        public int VipLv { get; set; }

        [ProtoMember(2)]
        public int VipExp { get; set; }

        [ProtoMember(3)]
        public string[] VipRewards { get; set; } = [];

        [ProtoMember(4)]
        public int[] RewardsTag { get; set; } = [];

        /// <summary>A row from one text row, its cells pulled in column order.</summary>
        public static VipData GetData(DataRow row)
        {
            ArgumentNullException.ThrowIfNull(row);
            var data = new VipData();
            data.VipLv = row.Pull(0);
            data.VipExp = row.Pull(0);
            data.VipRewards = row.Pull(data.VipRewards);
            data.RewardsTag = row.Pull(data.RewardsTag);
            return data;
        }

        /// <summary>A new row with the same values; array columns share their arrays.</summary>
        public VipData Clone() => (VipData)MemberwiseClone();
    }
}
