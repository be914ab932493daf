using global::Platform.Plugin;

namespace ZamoPreferences.Platform.Android;

/// <summary>A store over the plug-in's standard preference store.</summary>
public sealed class AndroidPreferencesImpl(string fileName)
    : NativePreferencesImplBase(new NativePreferences(fileName));
