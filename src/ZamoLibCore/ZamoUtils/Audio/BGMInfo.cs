namespace ZamoUtils;

/// <summary>One music track on the stack: its path, its own volume (0..1) and whether it loops.</summary>
public readonly record struct BGMInfo(string Path, float Volume, bool IsLooping);
