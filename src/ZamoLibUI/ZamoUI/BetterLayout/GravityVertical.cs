/*
 * Names vertical placements; FrameLayout treats NoGravity as Top.
 */
namespace ZamoUI.BetterLayout;

public enum GravityVertical
{
    Top = 0,
    Center = 1,
    Bottom = 2,
    NoGravity = 3,
}
