using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Conversions between screen pixels (origin bottom-left) and rectangles. A null camera means an overlay canvas.</summary>
public static class RectTransformUtility
{
    /// <summary>Where the screen point's ray meets the rectangle's plane, in world space; false when it misses.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = default;
        Vector3 origin;
        Vector3 direction;
        if (cam is null || cam.IsDestroyed)
        {
            origin = new Vector3(screenPoint, -1000f);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = cam.ScreenPointToRay(new Vector3(screenPoint, 0f));
            origin = ray.Origin;
            direction = ray.Direction;
        }

        var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        var denom = Vector3.Dot(normal, direction);
        if (MathF.Abs(denom) < 1e-8f)
        {
            return false;
        }

        var t = Vector3.Dot(rect.Position - origin, normal) / denom;
        if (t < 0f && cam is not null)
        {
            return false;
        }

        worldPoint = origin + direction * t;
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (its pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world))
        {
            return false;
        }

        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.Rect.Contains(local);

    /// <summary>A world point in screen pixels; with no camera the point's x and y are already pixels.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint) => WorldToScreenPoint(cam, worldPoint, out _);

    /// <summary>As above; <paramref name="behindCamera"/> tells a point behind the camera, whose pixel is mirrored.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint, out bool behindCamera)
    {
        if (cam is null || cam.IsDestroyed)
        {
            behindCamera = false;
            return new Vector2(worldPoint.X, worldPoint.Y);
        }

        var p = cam.WorldToScreenPoint(worldPoint);
        behindCamera = p.Z < 0f;
        return new Vector2(p.X, p.Y);
    }
}
