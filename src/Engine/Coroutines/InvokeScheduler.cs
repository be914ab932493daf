/*
 * Keeps one static list of delayed calls to parameterless methods, found by name through
 * reflection. Schedule resolves the method and appends an entry; RunDue walks the list in
 * insertion order, invokes what is due and re-arms repeating entries. Cancelling only sets a flag,
 * which RunDue skips and sweeps out at the end of its pass, so a called method can cancel or
 * schedule without shifting the entries being walked.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Named delayed calls on behaviours, on game time, run in the Update phase in due order.</summary>
internal static class InvokeScheduler
{
    private sealed class Entry
    {
        public required ScriptBehaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means the entry runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly List<Entry> Entries = [];
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static void Reset() => Entries.Clear();

    public static void Schedule(ScriptBehaviour owner, string methodName, float delay, float repeat)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        // A failed lookup is cached as null too, so a wrong name costs one search per type but
        // logs on each call.
        var method = Methods.GetOrAdd((owner.GetType(), methodName), Find);
        if (method is null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.", owner);
            return;
        }

        Entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Method = method,
            Due = Time.TimeAsDouble + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    private static MethodInfo? Find((Type Type, string Name) key)
    {
        // DeclaredOnly plus this walk finds private methods of base classes, which reflection on
        // the derived type leaves out; the most derived match wins.
        for (var t = key.Type; t is not null && t != typeof(EngineObject); t = t.BaseType)
        {
            var m = t.GetMethod(key.Name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m is not null)
            {
                return m;
            }
        }

        return null;
    }

    public static void Cancel(ScriptBehaviour owner, string methodName)
    {
        foreach (var e in Entries)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName)
            {
                e.Cancelled = true;
            }
        }
    }

    public static void CancelAll(ScriptBehaviour owner)
    {
        foreach (var e in Entries)
        {
            if (ReferenceEquals(e.Owner, owner))
            {
                e.Cancelled = true;
            }
        }
    }

    public static bool IsInvoking(ScriptBehaviour owner, string? methodName)
    {
        foreach (var e in Entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call that is due (calls scheduled meanwhile wait for the next pass).</summary>
    public static void RunDue()
    {
        if (Entries.Count == 0)
        {
            return;
        }

        var now = Time.TimeAsDouble + Time.TimerSlack;
        // Entries appended by the called methods land past this count and wait, even with zero
        // delay.
        var n = Entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = Entries[i];
            if (e.Cancelled || e.Due > now)
            {
                continue;
            }

            if (e.Owner.IsGone)
            {
                e.Cancelled = true;
                continue;
            }

            if (e.Repeat > 0f)
            {
                // Stepping from the old due time keeps the rhythm: due 1.0, repeat 0.5, now 1.2
                // gives 1.5. At now 3.0, 1.5 is already past, so the next is 3.5.
                e.Due += e.Repeat;
                if (e.Due <= now)
                {
                    // long frame: one call per pass, no catch-up burst
                    e.Due = now + e.Repeat;
                }
            }
            else
            {
                // Set before the call, so inside the method IsInvoking no longer counts this entry
                // and a new Schedule is kept.
                e.Cancelled = true;
            }

            try
            {
                e.Method.Invoke(e.Owner, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                // Reflection wraps what the method throws; the inner exception is logged and the
                // loop goes on.
                Debug.LogException(ex.InnerException, e.Owner);
            }
        }

        Entries.RemoveAll(static e => e.Cancelled);
    }
}
