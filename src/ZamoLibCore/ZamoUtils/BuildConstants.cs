using System.Reflection;

namespace ZamoUtils;

/// <summary>Facts the build writes into the app, read from the generated class when it is there.</summary>
public static class BuildConstants
{
    private const string GeneratedTypeName = "ZamoUtils.Generated.BuildConstantsGenerated";

    private static volatile Type? _buildConstantsGeneratedType;

    /// <summary>The build moment (UTC ticks in the generated class), in local time; 0001-01-01 UTC without it.</summary>
    public static DateTime BuildTime => new DateTime(GetFieldValue<long>("BuildTime"), DateTimeKind.Utc).ToLocalTime();

    /// <summary>A public static field of the generated class, or the type's zero value when either is missing.</summary>
    public static T? GetFieldValue<T>(string field)
    {
        var type = _buildConstantsGeneratedType ??= typeof(BuildConstants).Assembly.GetType(GeneratedTypeName);
        var info = type?.GetField(field, BindingFlags.Public | BindingFlags.Static);
        return info is null ? default : (T?)info.GetValue(null);
    }
}
