/*
 * Base cameras get their own pass; overlays draw through a stack.
 */
namespace Engine.Rendering;

public enum CameraRenderType
{
    Base,
    Overlay,
}
