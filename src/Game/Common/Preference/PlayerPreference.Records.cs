using System.Text.Json.Serialization;

namespace Common.Preference;

public static partial class PlayerPreference
{
    /// <summary>One owned weapon in "OwnedWeapons".</summary>
    public sealed class WeaponSaveData
    {
        public int WeaponId;
        public int Level;
        public bool IsPinned;
    }

    /// <summary>The hero's last world position and the island it stood on, in "MainHeroLocation".</summary>
    public sealed class MainHeroLocationSaveData
    {
        public float X;
        public float Y;
        public float Z;
        public int IslandId;
    }
}

/// <summary>The save's JSON forms: member names are the field names, in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(List<PlayerPreference.WeaponSaveData>))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(PlayerPreference.MainHeroLocationSaveData))]
internal sealed partial class PlayerSaveJson : JsonSerializerContext;
