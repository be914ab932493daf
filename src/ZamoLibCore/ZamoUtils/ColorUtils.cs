using Engine;

namespace ZamoUtils;

public static class ColorUtils
{
    /// <summary>A colour from a packed 0xAARRGGBB value, each channel divided by 255.</summary>
    public static Color FromHex(uint hex) => new(
        ((hex >> 16) & 0xFF) / 255f,
        ((hex >> 8) & 0xFF) / 255f,
        (hex & 0xFF) / 255f,
        ((hex >> 24) & 0xFF) / 255f);
}
