/*
 * Holds one shop item, loaded by protobuf through its tag numbers or by GetData from a text row's
 * cells in sequence. A new column needs a new tag and a pull at the matching position, or the two
 * routes disagree.
 */
using ProtoBuf;
using ZamoDicData.Model;

namespace Generated.DicData;

public static partial class _GameDicData
{
    /// <summary>Table row, one row per shop item; fields numbered in column order.</summary>
    [ProtoContract]
    public sealed class ShopGoodsData
    {
        [ProtoMember(1)]
        public int Id { get; set; }

        [ProtoMember(2)]
        public int ShopGroupType { get; set; }

        [ProtoMember(3)]
        public int ShopGoodsType { get; set; }

        [ProtoMember(4)]
        public int UnlockNeedIslandId { get; set; }

        /// <summary>
        /// An array, so one item can list several rewards, each kept as unparsed text; Clone shares
        /// it with the copy.
        /// </summary>
        [ProtoMember(5)]
        public string[] Rewards { get; set; } = [];

        [ProtoMember(6)]
        public int VipExp { get; set; }

        [ProtoMember(7)]
        public string Consume { get; set; } = string.Empty;

        [ProtoMember(8)]
        public string ShopId { get; set; } = string.Empty;

        [ProtoMember(9)]
        public string Discount { get; set; } = string.Empty;

        [ProtoMember(10)]
        public int Quality { get; set; }

        /// <summary>
        /// Kept as text, so code that calculates with the amount has to parse it first.
        /// </summary>
        [ProtoMember(11)]
        public string PaymentAmoutUSD { get; set; } = string.Empty;

        /// <summary>A row from one text row, its cells pulled in column order.</summary>
        public static ShopGoodsData GetData(DataRow row)
        {
            ArgumentNullException.ThrowIfNull(row);
            var data = new ShopGoodsData();
            data.Id = row.Pull(0);
            data.ShopGroupType = row.Pull(0);
            data.ShopGoodsType = row.Pull(0);
            data.UnlockNeedIslandId = row.Pull(0);
            // Passing the property's own empty array selects the string array form of the pull.
            data.Rewards = row.Pull(data.Rewards);
            data.VipExp = row.Pull(0);
            // Pulls without an argument return text; this one and the next two fill neighbouring
            // string columns, so only their order tells them apart.
            data.Consume = row.Pull();
            data.ShopId = row.Pull();
            data.Discount = row.Pull();
            data.Quality = row.Pull(0);
            data.PaymentAmoutUSD = row.Pull();
            return data;
        }

        /// <summary>A new row with the same values; array columns share their arrays.</summary>
        public ShopGoodsData Clone() => (ShopGoodsData)MemberwiseClone();
    }
}
