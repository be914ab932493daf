using ProtoBuf;
using ZamoDicData.Model;

namespace Generated.DicData;

public static partial class _GameDicData
{
    /// <summary>Table row, one row per scenario, a screen of the game; fields numbered in column order.</summary>
    [ProtoContract]
    public sealed class ScenarioData
    {
        [ProtoMember(1)]
        public int Id { get; set; }

        [ProtoMember(2)]
        public int NextSceneId { get; set; }

        [ProtoMember(3)]
        public string Name { get; set; } = string.Empty;

        [ProtoMember(4)]
        public string SceneName { get; set; } = string.Empty;

        [ProtoMember(5)]
        public string[] PassCondition { get; set; } = [];

        [ProtoMember(6)]
        public int SceneType { get; set; }

        [ProtoMember(7)]
        public int[] BattleId { get; set; } = [];

        /// <summary>A row from one text row, its cells pulled in column order.</summary>
        public static ScenarioData GetData(DataRow row)
        {
            ArgumentNullException.ThrowIfNull(row);
            var data = new ScenarioData();
            data.Id = row.Pull(0);
            data.NextSceneId = row.Pull(0);
            data.Name = row.Pull();
            data.SceneName = row.Pull();
            data.PassCondition = row.Pull(data.PassCondition);
            data.SceneType = row.Pull(0);
            data.BattleId = row.Pull(data.BattleId);
            return data;
        }

        /// <summary>A new row with the same values; array columns share their arrays.</summary>
        public ScenarioData Clone() => (ScenarioData)MemberwiseClone();
    }
}
