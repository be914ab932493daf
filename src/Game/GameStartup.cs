using Engine;

namespace Game;

/// <summary>
/// The start-up chain, run once right after the engine booted and before the first frame, by the program and by
/// the tests alike. A new start-up step goes here, in the order it needs.
/// </summary>
public static class GameStartup
{
    public static void Run()
    {
        ZamoUtils.MainLoop.Initialize();
        ZamoLog.FileLog.Instance.Initialize();
        Application.Quitting += ZamoLog.FileLog.Instance.Shutdown;
        Debug.Log(Application.ProductName + " " + Application.Version + ", user data in " + Application.PersistentDataPath);
        SceneManager.LoadScene(Start.StartScene.Name);
    }
}
