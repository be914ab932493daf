using System.Numerics;
using ZamoUI.MVP;

namespace MainBattle.UI;

/// <summary>The joystick's two sides: the controller reports directions and releases, the presenter moves the hero.</summary>
public static class MainBattleJoystickContract
{
    public interface IV : IUIViewWithPresenter
    {
        event Action<Vector2>? DirectionChanged;

        event Action? Released;

        void SetHandle(Vector2 direction);

        void ResetHandle();
    }

    public interface IP : IUIPresenter
    {
        void BindMove(Action<Vector2>? onMove, Action? onStop);
    }
}
