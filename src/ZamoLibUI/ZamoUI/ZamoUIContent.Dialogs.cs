using Engine;

namespace ZamoUI;

public static partial class ZamoUIContent
{
    private static void RegisterDialogs(ContentRegistry registry)
    {
    }
}
