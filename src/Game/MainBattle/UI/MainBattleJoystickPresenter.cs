/*
 * Sits between the joystick's view and the hero's movement. OnAwake subscribes to the view's two
 * events, and each one is answered twice: first the knob is drawn through the view, then the
 * callbacks given to BindMove are told. Without bound callbacks the knob still moves and nothing
 * else happens.
 */
using System.Numerics;
using ZamoUI.MVP;

namespace MainBattle.UI;

/// <summary>Hands the joystick's direction to the hero's move input, and a zero move and a stop on release.</summary>
public sealed class MainBattleJoystickPresenter : UIBasePresenter<MainBattleJoystickContract.IV>, MainBattleJoystickContract.IP
{
    private readonly Action<Vector2> _onDirectionChanged;
    private readonly Action _onReleased;
    private Action<Vector2>? _onMove;
    private Action? _onStop;

    public MainBattleJoystickPresenter()
    {
        // Kept in fields so that OnAwake and OnDestroy add and remove the same delegate objects.
        _onDirectionChanged = OnDirectionChanged;
        _onReleased = OnReleased;
    }

    public void BindMove(Action<Vector2>? onMove, Action? onStop)
    {
        // Replaces the earlier pair outright; passing nulls unbinds both.
        _onMove = onMove;
        _onStop = onStop;
    }

    public override void OnAwake()
    {
        if (View is { } view)
        {
            view.DirectionChanged += _onDirectionChanged;
            view.Released += _onReleased;
        }
    }

    public override void OnDestroy()
    {
        if (View is { } view)
        {
            view.DirectionChanged -= _onDirectionChanged;
            view.Released -= _onReleased;
        }
    }

    private void OnDirectionChanged(Vector2 direction)
    {
        // Only vectors longer than 1 are scaled down: (3, 4) has length 5 and becomes (0.6, 0.8),
        // while (0.5, 0) passes unchanged and keeps its partial tilt.
        if (direction.LengthSquared() > 1f)
        {
            var length = direction.Length();
            direction = length > 0.00001f ? direction / length : Vector2.Zero;
        }

        View?.SetHandle(direction);
        _onMove?.Invoke(direction);
    }

    private void OnReleased()
    {
        View?.ResetHandle();
        // The zero move goes out before the stop, so a listener that remembers the last direction
        // has already cleared it when the stop arrives.
        _onMove?.Invoke(Vector2.Zero);
        _onStop?.Invoke();
    }
}
