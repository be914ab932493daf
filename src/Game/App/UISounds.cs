/*
 * Holds the interface sounds' configs; GameAudioContent keys clip recipes by the paths of
 * CommonClick, GetWeapon, GetAttribute and OpenChest, and has none for EmptySound.
 */
using ZamoUtils;

namespace App;

/// <summary>Interface sounds, none looping.</summary>
public static class UISounds
{
    public static readonly SoundConfig EmptySound = new(string.Empty);
    public static readonly SoundConfig CommonClick = new("Audio/Sound/UI/ui_common_click");
    public static readonly SoundConfig GetWeapon = new("Audio/Sound/get_weapon");
    public static readonly SoundConfig GetAttribute = new("Audio/Sound/get_attribute");
    public static readonly SoundConfig OpenChest = new("Audio/Sound/open_chest");
}
