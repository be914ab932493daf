/*
 * Works out which ScriptBehaviour hooks a type really overrides, so that callers can skip scripts
 * without a given hook. For returns a cached set of flags per type, and on a miss Detect walks the
 * type's base classes and matches overriding methods against the Hooks table.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Each value is a separate bit so that one number can hold a type's whole set.
/// </summary>
[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    ApplicationPause = 8,
    ApplicationFocus = 16,
    ApplicationQuit = 32,
    Trigger = 64,
    Start = 128,
}

/// <summary>Which hooks a script type overrides, found by reflection once per type.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookFlags> Cache = new();

    /// <summary>
    /// The three trigger hooks share one flag, so overriding any of them sets it.
    /// </summary>
    private static readonly (string Name, HookFlags Flag)[] Hooks =
    [
        ("Update", HookFlags.Update),
        ("FixedUpdate", HookFlags.FixedUpdate),
        ("LateUpdate", HookFlags.LateUpdate),
        ("OnApplicationPause", HookFlags.ApplicationPause),
        ("OnApplicationFocus", HookFlags.ApplicationFocus),
        ("OnApplicationQuit", HookFlags.ApplicationQuit),
        ("OnTriggerEnter", HookFlags.Trigger),
        ("OnTriggerStay", HookFlags.Trigger),
        ("OnTriggerExit", HookFlags.Trigger),
        ("Start", HookFlags.Start),
    ];

    public static HookFlags For(Type type) => Cache.GetOrAdd(type, Detect);

    private static HookFlags Detect(Type type)
    {
        var flags = HookFlags.None;
        // Stops before ScriptBehaviour, whose own declarations of the hooks are not overrides.
        for (var t = type; t is not null && t != typeof(ScriptBehaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public |
                                           BindingFlags.DeclaredOnly))
            {
                // Keeps only real overrides: a method that merely has the name Update, or hides it
                // with new, has a different base definition and sets no flag.
                if (!m.IsVirtual || m.GetBaseDefinition().DeclaringType != typeof(ScriptBehaviour))
                {
                    continue;
                }

                foreach (var (name, flag) in Hooks)
                {
                    if (m.Name == name)
                    {
                        // Flags add up over the levels: Update overridden in a class and
                        // LateUpdate in its base give 1 | 4 = 5.
                        flags |= flag;
                    }
                }
            }
        }

        return flags;
    }
}
