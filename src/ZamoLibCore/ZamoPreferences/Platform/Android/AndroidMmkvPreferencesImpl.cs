using global::Platform.Plugin;

namespace ZamoPreferences.Platform.Android;

/// <summary>A store over the plug-in's fast key-value store; the game runs on this one.</summary>
public sealed class AndroidMmkvPreferencesImpl(string fileName)
    : NativePreferencesImplBase(new NativeMmkvPreferences(fileName));
