using ProtoBuf;
using ZamoDicData.Model;

namespace Generated.DicData;

public static partial class _GameDicData
{
    /// <summary>Table row, one row per weapon; fields numbered in column order.</summary>
    [ProtoContract]
    public sealed class WeaponData
    {
        [ProtoMember(1)]
        public int Id { get; set; }

        [ProtoMember(2)]
        public string NameKey { get; set; } = string.Empty;

        [ProtoMember(3)]
        public int WeaponType { get; set; }

        [ProtoMember(4)]
        public int Rarity { get; set; }

        [ProtoMember(5)]
        public float AttackCoolDown { get; set; }

        [ProtoMember(6)]
        public float[] Attack { get; set; } = [];

        [ProtoMember(7)]
        public int EvolveLv { get; set; }

        /// <summary>A row from one text row, its cells pulled in column order.</summary>
        public static WeaponData GetData(DataRow row)
        {
            ArgumentNullException.ThrowIfNull(row);
            var data = new WeaponData();
            data.Id = row.Pull(0);
            data.NameKey = row.Pull();
            data.WeaponType = row.Pull(0);
            data.Rarity = row.Pull(0);
            data.AttackCoolDown = row.Pull(0f);
            data.Attack = row.Pull(data.Attack);
            data.EvolveLv = row.Pull(0);
            return data;
        }

        /// <summary>A new row with the same values; array columns share their arrays.</summary>
        public WeaponData Clone() => (WeaponData)MemberwiseClone();
    }
}
