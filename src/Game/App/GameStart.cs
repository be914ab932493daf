using System.Globalization;
using Engine;
using ZamoLog;
using ZamoUtils;

namespace App;

/// <summary>The start scene's launcher: culture, the file log and the banner, then the game's start-up, once per run.</summary>
public sealed class GameStart : ScriptBehaviour
{
    public const string Banner =
        "========================================> Game Start <========================================";

    private static bool s_launched;

    static GameStart() => EngineRuntime.StateReset += static () => s_launched = false;

    protected override void Start()
    {
        if (s_launched)
        {
            return;
        }

        s_launched = true;
        // posted: the culture changes once this routine has returned, for the main thread and every thread after it
        EngineRuntime.Current?.SynchronizationContext.Post(static _ =>
        {
            CultureInfo.DefaultThreadCurrentCulture = Extend.CultureInfo;
            CultureInfo.DefaultThreadCurrentUICulture = Extend.CultureInfo;
            CultureInfo.CurrentCulture = Extend.CultureInfo;
            CultureInfo.CurrentUICulture = Extend.CultureInfo;
        }, null);
        FileLog.Instance.Initialize();
        AppLifecycle.Instance.OnAppQuiting += FileLog.Instance.Shutdown;
        Log.I(Banner);
        Debug.Log(Application.ProductName + " " + Application.Version + ", user data in " + Application.PersistentDataPath);
        GameManager.Instance.Init();
    }
}
