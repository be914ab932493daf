/*
 * Reaches members and types by name at run time. Invoke looks a method up on the object's runtime
 * type, and GetSonNames loads a library and lists what can be assigned to a base type, answering
 * with an empty array when the library cannot be loaded.
 */
using System.Reflection;

namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>Calls a non-public instance method by name and drops its result.</summary>
    public static void Invoke(this object obj, string methodName, params object?[]? objs)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // Public methods are not matched, nor are private ones declared on a base class. Several
        // overloads of one name raise AmbiguousMatchException.
        var method = obj.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.NonPublic)
                     ?? throw new MissingMethodException(obj.GetType().FullName, methodName);
        // An exception thrown by the called method arrives wrapped in TargetInvocationException.
        method.Invoke(obj, objs);
    }

    /// <summary>Full names of the concrete classes of that library deriving from the base, sorted.</summary>
    public static string[] GetSonNames(this Type typeBase, string assemblyName)
    {
        Assembly? assembly;
        try
        {
            assembly = Assembly.Load(assemblyName);
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or ArgumentException)
        {
            return [];
        }

        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load are null here; the property pattern in the filter below
            // drops them, so the loadable ones are still listed.
            types = e.Types;
        }

        var names = types
            .Where(t => t is { IsClass: true, IsAbstract: false } && t != typeBase && typeBase.IsAssignableFrom(t))
            .Select(t => t!.FullName!)
            .ToArray();
        // The order follows the current thread's culture.
        Array.Sort(names, StringComparer.CurrentCulture);
        return names;
    }
}
