using System.Text.Json.Serialization;

namespace Engine.Rendering;

/// <summary>
/// Per-camera pipeline data: whether the camera is a base or an overlay, and the overlays a base camera draws on
/// top of itself in list order. Plain fields so it can be copied through JSON; the stack holds live cameras and
/// is left out of that copy.
/// </summary>
[Serializable]
public sealed class CameraAdditionalData
{
    public CameraRenderType RenderType = CameraRenderType.Base;

    public bool RenderPostProcessing;

    public bool RenderShadows = true;

    [NonSerialized]
    [JsonIgnore]
    public List<Camera> Stack = [];
}
