/*
 * Holds one monster placement, loaded by protobuf through the numbered tags or by GetData from
 * consecutive text cells. Both routes must agree on the same nineteen columns. Clone copies array
 * references only, so giving a copy different values means assigning it a new array, not editing
 * elements in place.
 */
using ProtoBuf;
using ZamoDicData.Model;

namespace Generated.DicData;

public static partial class _GameDicData
{
    /// <summary>Table row, one row per monster placement: one living monster of the battle; fields numbered in column order.</summary>
    [ProtoContract]
    public sealed class MonsterData
    {
        [ProtoMember(1)]
        public int Id { get; set; }

        [ProtoMember(2)]
        public int IslandId { get; set; }

        [ProtoMember(3)]
        public int IslandPointId { get; set; }

        [ProtoMember(4)]
        public string ModelName { get; set; } = string.Empty;

        [ProtoMember(5)]
        public int Type { get; set; }

        /// <summary>
        /// The developer page takes its training dummy's base maximum from this value and raises
        /// anything below 1 to 1.
        /// </summary>
        [ProtoMember(6)]
        public int HealthPoint { get; set; }

        [ProtoMember(7)]
        public int Attack { get; set; }

        [ProtoMember(8)]
        public float MoveSpeed { get; set; }

        [ProtoMember(9)]
        public float AttackSpeed { get; set; }

        /// <summary>
        /// Starting from an empty array lets readers loop over a row that has no stored values
        /// without a null check; the four type lists below do the same.
        /// </summary>
        [ProtoMember(10)]
        public float[] CombatRange { get; set; } = [];

        [ProtoMember(11)]
        public int WeaponType { get; set; }

        [ProtoMember(12)]
        public int[] WeaknessType { get; set; } = [];

        [ProtoMember(13)]
        public int[] LessWeaknessType { get; set; } = [];

        [ProtoMember(14)]
        public int[] ResistanceType { get; set; } = [];

        [ProtoMember(15)]
        public int[] LessResistanceType { get; set; } = [];

        /// <summary>
        /// Stored as raw text; nothing in this class splits or checks it.
        /// </summary>
        [ProtoMember(16)]
        public string Reward { get; set; } = string.Empty;

        [ProtoMember(17)]
        public string SpecialReward { get; set; } = string.Empty;

        [ProtoMember(18)]
        public int CoolDown { get; set; }

        [ProtoMember(19)]
        public int RefreshTimes { get; set; }

        /// <summary>A row from one text row, its cells pulled in column order.</summary>
        public static MonsterData GetData(DataRow row)
        {
            ArgumentNullException.ThrowIfNull(row);
            var data = new MonsterData();
            data.Id = row.Pull(0);
            data.IslandId = row.Pull(0);
            data.IslandPointId = row.Pull(0);
            data.ModelName = row.Pull();
            data.Type = row.Pull(0);
            data.HealthPoint = row.Pull(0);
            data.Attack = row.Pull(0);
            // The float literal makes this pull return a float; the int columns pass 0 instead.
            data.MoveSpeed = row.Pull(0f);
            data.AttackSpeed = row.Pull(0f);
            // The argument is still the empty array from the initialiser, and its type makes this
            // pull return a float array.
            data.CombatRange = row.Pull(data.CombatRange);
            data.WeaponType = row.Pull(0);
            // The four type lists follow each other with the same element type, so a wrong order
            // here would go unnoticed by the compiler.
            data.WeaknessType = row.Pull(data.WeaknessType);
            data.LessWeaknessType = row.Pull(data.LessWeaknessType);
            data.ResistanceType = row.Pull(data.ResistanceType);
            data.LessResistanceType = row.Pull(data.LessResistanceType);
            data.Reward = row.Pull();
            data.SpecialReward = row.Pull();
            data.CoolDown = row.Pull(0);
            data.RefreshTimes = row.Pull(0);
            return data;
        }

        /// <summary>A new row with the same values; array columns share their arrays.</summary>
        public MonsterData Clone() => (MonsterData)MemberwiseClone();
    }
}
