using Engine;
using Platform.Plugin;
using ZamoPreferences;

// Writes a known set of values into one kind of store, commits them, then dies without any clean-up.
// usage: StoreProbe <native-mmkv|native-prefs|native-mmkv-sets|preferences|playerprefs> <store name>
//        StoreProbe groups <padding bytes>: writes groups to three stores until it is killed, saying of each whether
//        it was saved
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreProbe <native-mmkv|native-prefs|preferences|playerprefs> <store name>");
    return 2;
}

var store = args[1];
switch (args[0])
{
    case "native-mmkv":
        WriteNative(new NativeMmkvPreferences(store));
        break;
    case "native-prefs":
        WriteNative(new NativePreferences(store));
        break;
    case "native-mmkv-sets":
        // no flush: each set must already be safe when it returns
        var sets = new NativeMmkvPreferences(store);
        sets.setString("gone", "removed later");
        for (var i = 0; i < 200; i++)
        {
            sets.setInt("kills", i);
        }

        sets.setString("text", "hello");
        sets.removeKey("gone");
        break;
    case "preferences":
        // written before the switch to the fast back-end, as the start-up does it
        var early = new Preferences(store);
        early.SetString("early", "before the switch");
        Preferences.Initialize(true);
        early.SetInt("int", 3);
        early.SetLong("long", 3_000_000_000L);
        early.SetDouble("double", 2.5);
        early.SetBool("flag", true);
        early.SetDateTime("date", new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc));
        early.Flush();
        break;
    case "groups":
        WriteGroupsUntilKilled(store);
        return 0;
    case "playerprefs":
        PlayerPrefs.SetInt(store + "_int", 42);
        PlayerPrefs.SetFloat(store + "_float", 0.25f);
        PlayerPrefs.SetString(store + "_text", "kept");
        PlayerPrefs.Save();
        break;
    default:
        Console.Error.WriteLine("unknown store kind " + args[0]);
        return 2;
}

Console.Out.WriteLine("written");
Console.Out.Flush();
Environment.FailFast("store probe: dying on purpose after the commit");
return 0;

static void WriteNative(NativePreferencesBase prefs)
{
    prefs.setString("text", "hello");
    prefs.setBool("flag", true);
    prefs.setInt("int", 3);
    prefs.setLong("long", 3_000_000_000L);
    prefs.setDouble("double", 2.5);
    prefs.flush();
}

// group i sets "n" and "at<i mod 64>" to i and "pad" to a text of i's letter in each of Player, MainBattle and Shop, up
// to the bytes given
static void WriteGroupsUntilKilled(string padding)
{
    Preferences.Initialize(true);
    Preferences[] stores = [new("Player"), new("MainBattle"), new("Shop")];
    var bytes = int.Parse(padding, System.Globalization.CultureInfo.InvariantCulture);
    for (var i = stores[0].GetInt("n", 0) + 1; ; i++)
    {
        // of varying length: a journal that refused one part has room for a smaller one
        var pad = new string((char)('a' + (i % 26)), (bytes / 2) + (i * 7919 % (bytes / 2)));
        var saved = Preferences.WriteTogether(() =>
        {
            foreach (var prefs in stores)
            {
                prefs.SetInt("n", i);
                prefs.SetString("pad", pad);
                prefs.SetInt("at" + (i % 64).ToString(System.Globalization.CultureInfo.InvariantCulture), i);
            }
        });
        Console.Out.WriteLine((saved ? "saved " : "unsaved ") + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}
