using System.Globalization;

namespace ZamoUtils;

/// <summary>Extension operations on plain values, collections, vectors and grids.</summary>
public static partial class Extend
{
    /// <summary>en-US: every parse and format here uses it, and start-up installs it on the main thread.</summary>
    public static CultureInfo CultureInfo { get; } = CultureInfo.GetCultureInfo("en-US");
}
