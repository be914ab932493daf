namespace Engine.Raylib;

/// <summary>What a window run did.</summary>
/// <param name="Frames">Frames run.</param>
/// <param name="ScreenshotSaved">True when a screenshot was asked for and written.</param>
/// <param name="WindowClosed">True when the run ended by the window's close button.</param>
public sealed record RaylibHostResult(int Frames, bool ScreenshotSaved, bool WindowClosed);
