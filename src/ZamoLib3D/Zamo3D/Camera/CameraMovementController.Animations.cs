/*
 * Runs the camera's timed zooms, moves and shakes as tweens. A zoom keeps its tween in its own
 * slot, while moves and shakes share one slot and the _isMoving flag. The point-based moves turn
 * the world point into a camera position with PositionFocusing and hand it to MoveToTarget; the
 * one following an object runs its own tween and aims again as the object moves. Without a current
 * camera the animated calls return without invoking their callbacks.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Zamo3D;

public sealed partial class CameraMovementController
{
    /// <summary>
    /// Zoom factors closer than this count as equal, so 0.5 and 0.5005 need no temporary zoom
    /// change.
    /// </summary>
    private const float ZoomMatch = 0.001f;
    /// <summary>
    /// Compared with a squared distance: 1e-10 is 0.00001 squared, so a target counts as moved from
    /// 0.00001 units on.
    /// </summary>
    private const float TargetMovedSq = 1e-10f;

    /// <summary>Zooms to the factor over the duration with a sine ease; works while locked too.</summary>
    public void ZoomAnimated(float factor, float duration = 0.2f, Action? onComplete = null)
    {
        factor = Math.Clamp(factor, 0f, 1f);
        if (CurrentCamera is not { } camera)
        {
            return;
        }

        // a zoom still running would fight this one and could end on its own target
        _currentZoomTween?.Kill();
        _currentZoomTween = null;
        // With no time to animate, the zoom is set and the callback runs before this method
        // returns.
        if (duration <= 0f)
        {
            ApplyZoomValue(camera, ZoomValue(factor));
            onComplete?.Invoke();
            return;
        }

        // The tween slot is already empty here, so this call only ends a pinch by clearing its
        // flag.
        StopZoomAnimated(false);
        var current = CurrentZoomFactor;
        // The tween advances its own local value instead of reading the camera back. The camera is
        // captured, so the zoom stays on the one it started with.
        _currentZoomTween = Tweens.To(() => current, v =>
            {
                current = v;
                ApplyZoomValue(camera, ZoomValue(Math.Clamp(v, 0f, 1f)));
            }, factor, duration)
            .SetEase(Ease.InOutSine)
            .SetOnComplete(() =>
            {
                // State is cleared before the callback, so a new zoom started from inside it keeps
                // its handle.
                _currentZoomTween = null;
                _isZooming = false;
                onComplete?.Invoke();
            });
    }

    /// <summary>During a pinch only: stops the animated zoom (completing it first by default).</summary>
    public void StopZoomAnimated(bool complete = true)
    {
        if (!_isZooming)
        {
            return;
        }

        var tween = _currentZoomTween;
        // Emptied before the kill, because completing the tween may run a callback that stores a
        // new zoom here.
        _currentZoomTween = null;
        tween?.Kill(complete);
        _isZooming = false;
    }

    /// <summary>Shakes the camera, 10 vibrations fading out, and calls back when it is over.</summary>
    public void ShakeAnimated(float duration, Vector3 strength, Action? onFinish)
    {
        if (CurrentCamera is null)
        {
            return;
        }

        _isMoving = true;
        // Declared before the tween is built so that the completion callback can compare itself
        // with the slot.
        Tween? shake = null;
        shake = _cameraTransform!.DOShakePosition(duration, strength, 10, 90f, true)
            .SetOnComplete(() =>
            {
                // A newer move may have taken the slot by the time this ends; its handle must then
                // stay, or it could no longer be stopped.
                if (ReferenceEquals(_currentMoveTween, shake))
                {
                    _currentMoveTween = null;
                }

                _isMoving = false;
                onFinish?.Invoke();
            });
        _currentMoveTween = shake;
    }

    /// <summary>Moves the camera so that the point lies under the viewport point.</summary>
    public void MoveAnimated(Vector3 worldPoint, float duration, Vector2 viewportPoint, Action? onFinish)
    {
        if (CurrentCamera is null)
        {
            return;
        }

        _targetPosition = PositionFocusing(worldPoint, viewportPoint);
        MoveToTarget(duration, onFinish);
    }

    /// <summary>As the plain form, aiming where the camera would be at the target zoom; the zoom itself stays.</summary>
    public void MoveAnimated(Vector3 worldPoint, float targetZoom, float duration, Vector2 viewportPoint, Action? onFinish)
    {
        if (CurrentCamera is not { } camera)
        {
            return;
        }

        var current = CurrentZoomFactor;
        if (MathF.Abs(current - targetZoom) > ZoomMatch)
        {
            // The aim depends on the zoom, so the camera is put at the target zoom just for the
            // calculation and set back within the same call. Going from 0.2 to 0.8, it aims at 0.8
            // and returns to 0.2.
            SetBothZoomValues(camera, ZoomValue(Math.Clamp(targetZoom, 0f, 1f)));
            _targetPosition = PositionFocusing(worldPoint, viewportPoint);
            var back = ZoomValue(Math.Clamp(current, 0f, 1f));
            SetBothZoomValues(camera, back);
            // Only the restored value is announced; the temporary one raises no event.
            OnCameraZoomChanged?.Invoke(back);
        }
        else
        {
            _targetPosition = PositionFocusing(worldPoint, viewportPoint);
        }

        MoveToTarget(duration, onFinish);
    }

    /// <summary>Follows a target that may move, arriving after the duration.</summary>
    public void MoveAnimated(GameObject target, float duration, Vector2 viewportPoint, Action? onFinish)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (CurrentCamera is null)
        {
            return;
        }

        // Stays the target's starting position throughout. While the target is away from it, the
        // aim is worked out anew on each update.
        var remembered = target.Transform.Position;
        _targetPosition = PositionFocusing(remembered, viewportPoint);
        if (duration == 0f)
        {
            SetCameraPosition(_targetPosition);
            onFinish?.Invoke();
            return;
        }

        _isMoving = true;
        var remaining = duration;
        // The end can be reached from the update, when time runs out, and from the tween's own
        // completion. This guard makes the callback run only once.
        var done = false;
        Tweener<Vector3>? tween = null;
        void Finish()
        {
            if (done)
            {
                return;
            }

            done = true;
            tween!.Kill();
            if (ReferenceEquals(_currentMoveTween, tween))
            {
                _currentMoveTween = null;
            }

            _isMoving = false;
            onFinish?.Invoke();
        }

        tween = Tweens.To(() => _cameraTransform!.Position, v => _cameraTransform!.Position = v, _targetPosition, duration)
            .SetEase(Ease.OutQuad);
        tween.OnUpdate = () =>
        {
            if (done)
            {
                return;
            }

            // Each new end value restarts the tween from where the camera is, so the trip needs
            // its own clock. For a 1 s move, after 0.25 s the tween is given the 0.75 s that
            // remain.
            remaining -= Time.DeltaTime;
            if (target.Exists() && Vector3.DistanceSquared(target.Transform.Position, remembered) >= TargetMovedSq)
            {
                _targetPosition = PositionFocusing(target.Transform.Position, viewportPoint);
            }

            if (remaining > 0f && tween.IsActive)
            {
                tween.ChangeEndValue(_targetPosition, remaining, snapStart: true);
            }

            // The tween writes the transform directly, so each step is also passed through
            // SetCameraPosition, as the instant move does.
            SetCameraPosition(_cameraTransform!.Position);
            if (remaining <= 0f)
            {
                Finish();
            }
        };
        tween.OnComplete = Finish;
        _currentMoveTween = tween;
    }

    /// <summary>While a move or shake runs: stops it (completing it first by default).</summary>
    public void StopMoveAnimated(bool complete = true)
    {
        if (!_isMoving)
        {
            return;
        }

        var tween = _currentMoveTween;
        _currentMoveTween = null;
        tween?.Kill(complete);
        _isMoving = false;
    }

    private void MoveToTarget(float duration, Action? onFinish)
    {
        if (duration == 0f)
        {
            SetCameraPosition(_targetPosition);
            onFinish?.Invoke();
            return;
        }

        // A running move is dropped where it is, without completing, so its callback does not run.
        // The new one starts from the camera's present position.
        StopMoveAnimated(false);
        _isMoving = true;
        Tween? move = null;
        move = _cameraTransform!.DOMove(_targetPosition, duration)
            .SetEase(Ease.InOutSine)
            .SetOnComplete(() =>
            {
                if (ReferenceEquals(_currentMoveTween, move))
                {
                    _currentMoveTween = null;
                }

                // Cleared before the callback, so that a move started from inside it keeps its
                // flag.
                _isMoving = false;
                onFinish?.Invoke();
            });
        _currentMoveTween = move;
    }

    private void ApplyZoomValue(Engine.Rendering.Camera camera, float value)
    {
        if (camera.Orthographic)
        {
            camera.OrthographicSize = value;
        }
        else
        {
            camera.FieldOfView = value;
        }

        // Listeners get the lens value that was set, a size or an angle depending on the
        // projection, not the 0..1 factor.
        OnCameraZoomChanged?.Invoke(value);
    }

    /// <summary>
    /// Sets both lenses so that the result holds for either projection, and raises no event; the
    /// caller announces the final value.
    /// </summary>
    private static void SetBothZoomValues(Engine.Rendering.Camera camera, float value)
    {
        camera.FieldOfView = value;
        camera.OrthographicSize = value;
    }
}
