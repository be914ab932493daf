using Engine.Audio;

namespace ZamoUtils;

/// <summary>A pooled 2D source and the sound it played last.</summary>
public readonly record struct UISoundPoolItem(SoundConfig SoundConfig, AudioSource AudioSource);
