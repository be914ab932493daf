/*
 * Chooses between following the hierarchy's layout direction and forcing one.
 */
namespace ZamoUI.BetterLayout;

public enum LayoutDirectionMode
{
    FollowHierarchy = 0,
    ForceLeftToRight = 1,
    ForceRightToLeft = 2,
}
