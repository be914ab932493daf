namespace Engine.Rendering;

/// <summary>One camera's turn in a frame; overlays draw over their base camera and clear depth only.</summary>
public readonly record struct CameraPass(Camera Camera, bool IsOverlay);
