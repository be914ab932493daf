using System.Numerics;
using Common.UI;
using Engine;
using Engine.UI;
using MainBattle.UI;
using TestSupport;

namespace Game.Tests.MainBattle.UI;

/// <summary>The game booted headless with the battle UI director created: the HUD and the joystick on the common layer.</summary>
public sealed class HudFixture : IDisposable
{
    public HudFixture()
    {
        global::App.ScenarioRouter.Instance.CurrentScenario = null;
        Game = new HeadlessGame();
        try
        {
            Game.RunToBattle();
            UIRootManager.Instance.Init();
            Director = new MainBattleUIDirector(-1, 1001);
            Game.Host.Await(Director.Create(), 10);
            Game.Step(3);
        }
        catch
        {
            // a failed set-up must not leave its game running under the next test
            Game.Dispose();
            throw;
        }
    }

    public HeadlessGame Game { get; }

    public MainBattleUIDirector Director { get; }

    public MainBattleMainViewController Hud => Director.MainViewController!;

    public MainBattleJoystickViewController Joystick => Director.JoystickViewController!;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>The screen point (pixels, origin bottom-left) at the centre of a UI element.</summary>
    public static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = UIRootManager.Instance.UICamera;
        var a = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var b = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        return (a + b) * 0.5f;
    }

    public static float ScreenWidth(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = UIRootManager.Instance.UICamera;
        return Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, corners[2]).X
               - Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, corners[0]).X;
    }

    public void Dispose()
    {
        Game.Host.Await(Director.Destroy(), 10);
        Game.Dispose();
    }
}
