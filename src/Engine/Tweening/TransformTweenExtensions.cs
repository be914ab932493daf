/*
 * Wraps position, rotation and scale in getter and setter closures for Tweens.To, with the
 * transform as the tween's target. Single-axis moves share Axis, which picks world or local space
 * and leaves the other two components as they are. Shakes and paths pass a third closure that
 * computes the value from the start value and the progress, using a ShakeOffsets or TweenPath
 * built when the method is called. A null transform throws at the call, before a tween is made.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tween shortcuts on transforms. Each tween targets its transform, so it stops when the object is destroyed.</summary>
public static class TransformTweenExtensions
{
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);
    }

    /// <summary>
    /// Writes X alone, so it can run beside DOMoveY and DOMoveZ on the same transform, which DOMove
    /// cannot because it sets the whole vector.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform transform, float end, float duration) =>
        Axis(transform, 0, end, duration, world: true);

    public static Tweener<float> DOMoveY(this Transform transform, float end, float duration) =>
        Axis(transform, 1, end, duration, world: true);

    public static Tweener<float> DOMoveZ(this Transform transform, float end, float duration) =>
        Axis(transform, 2, end, duration, world: true);

    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration)
            .SetTarget(transform);
    }

    public static Tweener<float> DOLocalMoveX(this Transform transform, float end, float duration) =>
        Axis(transform, 0, end, duration, world: false);

    public static Tweener<float> DOLocalMoveY(this Transform transform, float end, float duration) =>
        Axis(transform, 1, end, duration, world: false);

    public static Tweener<float> DOLocalMoveZ(this Transform transform, float end, float duration) =>
        Axis(transform, 2, end, duration, world: false);

    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);
    }

    /// <summary>
    /// Scales all three axes to the same value; the null check is made by the overload it calls.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float end, float duration) =>
        transform.DOScale(new Vector3(end), duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endEuler"/> (degrees).</summary>
    public static Tween DOLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // Angles are tweened as plain numbers here, so 0 to 720 about one axis makes two full
        // turns. As a quaternion, 720 is the same orientation as 0 and nothing would seem to move.
        if (mode == RotateMode.FastBeyond360)
        {
            return Tweens.To(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, endEuler, duration)
                .SetTarget(transform);
        }

        return Tweens.To(() => transform.LocalRotation, v => transform.LocalRotation = v, QuaternionX.Euler(endEuler), duration)
            .SetTarget(transform);
    }

    /// <summary>
    /// Sets the world rotation, unlike DOLocalRotate, which works relative to the parent.
    /// </summary>
    public static Tweener<Quaternion> DORotateQuaternion(this Transform transform, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.Rotation, v => transform.Rotation = v, end, duration).SetTarget(transform);
    }

    /// <summary>
    /// Shakes the local position around where it is when the tween starts, up to <paramref name="strength"/> per axis,
    /// <paramref name="vibrato"/> times a second, and ends back there.
    /// </summary>
    public static Tweener<Vector3> DOShakePosition(
        this Transform transform,
        float duration,
        Vector3 strength,
        int vibrato = 10,
        float randomness = 90f,
        bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // The offsets are drawn once, here, so replaying or looping this tween repeats the same
        // shake. With 0.5 s and vibrato 10 there are 5 intervals and 6 keys, the first and last of
        // them zero. Randomness 90 gives a chaos of 0.5: each axis keeps its side a quarter of the
        // time, and amounts stay between 0.75 and 1 of the strength before fading.
        var offsets = new ShakeOffsets(duration, strength, vibrato, randomness, fadeOut, System.Random.Shared);
        // The end value passed here only fills the parameter: the evaluator ignores it and adds an
        // offset to the start, and the final zero key brings the transform back.
        return Tweens.To(
                () => transform.LocalPosition,
                v => transform.LocalPosition = v,
                transform.LocalPosition,
                duration,
                (start, _, t) => offsets.Evaluate(start, t))
            .SetTarget(transform)
            .SetEase(Ease.Linear);
    }

    /// <summary>
    /// Uses one strength for all three axes, Z included. Calls that leave the strength out bind to
    /// this overload, since the Vector3 one requires it.
    /// </summary>
    public static Tweener<Vector3> DOShakePosition(this Transform transform, float duration, float strength = 1f,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Moves the world position from where it is when the tween starts through <paramref name="path"/> at constant
    /// speed; <paramref name="resolution"/> is the number of samples per curved segment.
    /// </summary>
    public static Tweener<Vector3> DOPath(this Transform transform, Vector3[] path, float duration,
        PathType pathType = PathType.Linear, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(path);
        var walk = new TweenPath(path, pathType, resolution);
        // The evaluator ignores this end value and asks the path instead. An empty path has no
        // last point, so the position at the time of the call stands in and indexing does not
        // throw.
        Vector3 end = path.Length > 0 ? path[^1] : transform.Position;
        return Tweens.To(
                () => transform.Position,
                v => transform.Position = v,
                end,
                duration,
                (start, _, t) => walk.Evaluate(start, t))
            .SetTarget(transform);
    }

    private static Tweener<float> Axis(Transform transform, int axis, float end, float duration, bool world)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(
                () => Component(world ? transform.Position : transform.LocalPosition, axis),
                v =>
                {
                    // Reads the position afresh on each step so that changes made to the other
                    // axes meanwhile are kept: with (1, 2, 3), axis 1 and value 5, it writes (1,
                    // 5, 3).
                    Vector3 p = world ? transform.Position : transform.LocalPosition;
                    p = WithComponent(p, axis, v);
                    if (world)
                    {
                        transform.Position = p;
                    }
                    else
                    {
                        transform.LocalPosition = p;
                    }
                },
                end,
                duration)
            .SetTarget(transform);
    }

    /// <summary>
    /// 0 is X and 1 is Y; any other index means Z, here and in WithComponent, so the two must stay
    /// in step.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
