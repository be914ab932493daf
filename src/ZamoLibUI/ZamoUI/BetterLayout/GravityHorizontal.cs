/*
 * Names horizontal placements; FrameLayout treats NoGravity as Start.
 */
namespace ZamoUI.BetterLayout;

public enum GravityHorizontal
{
    Start = 0,
    Center = 1,
    End = 2,
    NoGravity = 3,
}
