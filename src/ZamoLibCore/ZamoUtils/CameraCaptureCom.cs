using Engine;

namespace ZamoUtils;

/// <summary>Marks the object a camera capture is taken from; it has no behaviour of its own.</summary>
public sealed class CameraCaptureCom : ScriptBehaviour
{
}
