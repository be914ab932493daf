using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Camera
{
    private Matrix4x4? _customProjection;

    /// <summary>World to camera space: the inverse of the camera's unscaled pose, then Z mirrored so the view looks down −Z.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(WorldToCameraMatrix, out var m);
            return m;
        }
    }

    /// <summary>OpenGL-style projection (clip z −1..1) from the camera settings, unless one was assigned.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _customProjection ?? (Orthographic
            ? OrthographicMatrix(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
            : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, FarClipPlane));
        set => _customProjection = value;
    }

    public void ResetProjectionMatrix() => _customProjection = null;

    public static Matrix4x4 PerspectiveMatrix(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 180f) * 0.5f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (size * aspect);
        m.M22 = 1f / size;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Normalised viewport point (0..1, bottom-left) with z = distance in front of the camera in world units.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = clip.W == 0f ? 1e-20f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    /// <summary>Screen pixel (origin bottom-left) with z = distance in front of the camera in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width == 0f ? 0f : (screen.X - r.X) / r.Width,
            r.Height == 0f ? 0f : (screen.Y - r.Y) / r.Height,
            screen.Z);
    }

    /// <summary>World point under a viewport point at distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        Matrix4x4.Invert(ProjectionMatrix, out var inverseProjection);
        var near = Unproject(ndcX, ndcY, -1f, inverseProjection);
        var far = Unproject(ndcX, ndcY, 1f, inverseProjection);

        // walk the line through the near and far points to the requested view depth (view z = −depth)
        var dz = far.Z - near.Z;
        var t = dz == 0f ? 0f : (-viewport.Z - near.Z) / dz;
        var view = Vector3.Lerp(near, far, t);
        return Vector3.Transform(view, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        var through = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane + 1f));
        return new Ray(origin, through - origin);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    private static Vector3 Unproject(float x, float y, float z, Matrix4x4 inverseProjection)
    {
        var v = Vector4.Transform(new Vector4(x, y, z, 1f), inverseProjection);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
