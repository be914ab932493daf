using Engine;

namespace Game;

/// <summary>
/// The start-up chain, run once right after the engine booted and before the first frame, by the program and by
/// the tests alike: main-thread dispatch, then the start scene, whose launcher takes it from there.
/// </summary>
public static class GameStartup
{
    public static void Run()
    {
        ZamoUtils.MainLoop.Initialize();
        SceneManager.LoadScene(Start.StartScene.Name);
    }
}
