using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A headless engine to host rendering components; disposing tears the engine state down.</summary>
internal sealed class RenderingWorld : IDisposable
{
    public const int ScreenWidth = 450;
    public const int ScreenHeight = 950;

    private readonly HeadlessHost _host = new(ScreenWidth, ScreenHeight);

    // one frame so the screen size is sampled before any projection
    public RenderingWorld() => _host.Step();

    public static Camera MakeCamera(Vector3 position, Quaternion rotation, string name = "Camera")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go.AddComponent<Camera>();
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    public void Dispose() => _host.Dispose();
}
