using System.Numerics;
using Engine;
using Engine.InputSystem;

namespace MainBattle;

/// <summary>
/// Steers the hero with a held mouse button or finger until the battle's joystick is drawn: the drag from where the
/// press began is the joystick's deflection, full at <see cref="FullDeflectionPixels"/>.
/// </summary>
public sealed class MainBattleDragSteering : ScriptBehaviour
{
    public const float FullDeflectionPixels = 60f;

    private Vector2 _pressedAt;
    private bool _isDragging;

    public MainBattleUIDirector? UIDirector { get; set; }

    protected override void Update()
    {
        var ui = UIDirector;
        if (ui is null)
        {
            return;
        }

        var held = Input.GetMouseButton(0) && ui.IsMainBattleInputEnabled;
        if (!held)
        {
            if (_isDragging)
            {
                _isDragging = false;
                ui.JoystickStop?.Invoke();
            }

            return;
        }

        var pointer = Input.MousePosition;
        if (!_isDragging)
        {
            _isDragging = true;
            _pressedAt = pointer;
        }

        var deflection = (pointer - _pressedAt) / FullDeflectionPixels;
        if (deflection.LengthSquared() > 1f)
        {
            deflection = Vector2.Normalize(deflection);
        }

        ui.JoystickMove?.Invoke(deflection);
    }
}
