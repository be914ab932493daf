using Engine;
using Engine.Rendering;

namespace MainBattle;

/// <summary>The cameras; until the battle is built only the UI camera is kept.</summary>
public sealed class CameraManager
{
    private CameraManager()
    {
    }

    public static CameraManager Instance { get; } = new();

    public Camera? UICamera { get; private set; }

    public void Init()
    {
    }

    public void SetUICamera(Camera? uiCamera) => UICamera = uiCamera;
}
