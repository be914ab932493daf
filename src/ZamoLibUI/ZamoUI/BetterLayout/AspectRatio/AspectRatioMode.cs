/*
 * Chooses which axis supplies the length that the ratio multiplies.
 */
namespace ZamoUI.BetterLayout.AspectRatio;

public enum AspectRatioMode
{
    WidthDecidesHeight = 0,
    HeightDecidesWidth = 1,
}
