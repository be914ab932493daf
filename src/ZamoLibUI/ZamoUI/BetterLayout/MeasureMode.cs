namespace ZamoUI.BetterLayout;

/// <summary>How a parent bounds a child's size along one axis; the mode sits in the top two bits of a packed spec.</summary>
#pragma warning disable CA1008, CA1028 // the values are bit patterns of the packed spec
public enum MeasureMode
{
    Exactly = 0x40000000,
    AtMost = unchecked((int)0x80000000),
}
#pragma warning restore CA1008, CA1028
