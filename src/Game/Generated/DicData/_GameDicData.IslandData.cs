/*
 * Holds one island's settings and fills them in either of two ways: protobuf matches stored fields
 * to properties by tag number, while GetData takes the cells of a text row one after another.
 * Tags, property order and pull order therefore describe the same fourteen columns and have to
 * change together.
 */
using ProtoBuf;
using ZamoDicData.Model;

namespace Generated.DicData;

public static partial class _GameDicData
{
    /// <summary>Table row, one row per island; fields numbered in column order.</summary>
    [ProtoContract]
    public sealed class IslandData
    {
        /// <summary>
        /// The tag, not the property name, identifies the field in stored data, so renumbering
        /// makes existing files load into the wrong properties.
        /// </summary>
        [ProtoMember(1)]
        public int Id { get; set; }

        /// <summary>
        /// The initial value remains when stored data lacks this field, so the name is then empty
        /// rather than null.
        /// </summary>
        [ProtoMember(2)]
        public string Name { get; set; } = string.Empty;

        [ProtoMember(3)]
        public int IslandWeaponType { get; set; }

        [ProtoMember(4)]
        public int IslandWeaknessType { get; set; }

        [ProtoMember(5)]
        public int UnlockNeedMonsterId { get; set; }

        [ProtoMember(6)]
        public int VipAreaUnlockLv { get; set; }

        /// <summary>
        /// From here to the last column everything is an int, so two swapped pulls would still
        /// compile and quietly exchange their values.
        /// </summary>
        [ProtoMember(7)]
        public int ShopCutDamageValue { get; set; }

        [ProtoMember(8)]
        public int ShopPierceDamageValue { get; set; }

        [ProtoMember(9)]
        public int ShopSmashDamageValue { get; set; }

        [ProtoMember(10)]
        public int ShopHealthValue { get; set; }

        [ProtoMember(11)]
        public int ShopHealthRegenValue { get; set; }

        [ProtoMember(12)]
        public int ShopCutDefenseValue { get; set; }

        [ProtoMember(13)]
        public int ShopPierceDefenseValue { get; set; }

        [ProtoMember(14)]
        public int ShopSmashDefenseValue { get; set; }

        /// <summary>A row from one text row, its cells pulled in column order.</summary>
        public static IslandData GetData(DataRow row)
        {
            ArgumentNullException.ThrowIfNull(row);
            var data = new IslandData();
            // Each pull consumes a cell; leaving one out shifts every later column by one.
            data.Id = row.Pull(0);
            data.Name = row.Pull();
            data.IslandWeaponType = row.Pull(0);
            data.IslandWeaknessType = row.Pull(0);
            data.UnlockNeedMonsterId = row.Pull(0);
            data.VipAreaUnlockLv = row.Pull(0);
            data.ShopCutDamageValue = row.Pull(0);
            data.ShopPierceDamageValue = row.Pull(0);
            data.ShopSmashDamageValue = row.Pull(0);
            data.ShopHealthValue = row.Pull(0);
            data.ShopHealthRegenValue = row.Pull(0);
            data.ShopCutDefenseValue = row.Pull(0);
            data.ShopPierceDefenseValue = row.Pull(0);
            data.ShopSmashDefenseValue = row.Pull(0);
            return data;
        }

        /// <summary>A new row with the same values; array columns share their arrays.</summary>
        public IslandData Clone() => (IslandData)MemberwiseClone();
    }
}
