namespace Platform.Plugin;

/// <summary>The standard store, used until the start-up picks the fast one; file <c>Prefs/&lt;name&gt;.prefs.db</c>.</summary>
public sealed class NativePreferences(string name) : NativePreferencesBase(name, FileSuffix)
{
    public const string FileSuffix = ".prefs.db";
}
