using Engine.Text;

namespace Engine.Raylib.Text;

/// <summary>What the last frame drew for one text: its screen box and the fonts that served its characters.</summary>
/// <param name="ScreenRect">Box in screen pixels, origin bottom-left.</param>
/// <param name="Fonts">Distinct fonts of the visible characters in first-use order; null stands for the built-in font.</param>
public sealed record TextDrawInfo(Rect ScreenRect, IReadOnlyList<FontAsset?> Fonts);
