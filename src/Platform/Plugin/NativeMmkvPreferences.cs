namespace Platform.Plugin;

/// <summary>The fast store the game runs on; file <c>Prefs/&lt;name&gt;.mmkv.db</c>.</summary>
public sealed class NativeMmkvPreferences(string name) : NativePreferencesBase(name, FileSuffix)
{
    public const string FileSuffix = ".mmkv.db";
}
