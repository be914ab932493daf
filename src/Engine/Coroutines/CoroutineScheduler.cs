/*
 * Holds the scheduled routines in one array, in the order they were added, and steps those whose
 * wait is over. Add appends; each Resume pass visits the slots present at its start, empties those
 * of finished routines and then lets Compact close the gaps. The static state has no lock, so
 * calls must not overlap between threads.
 */
namespace Engine;

/// <summary>Resumes waiting routines in the phase their wait belongs to, in start order.</summary>
internal static class CoroutineScheduler
{
    private static Coroutine?[] s_items = new Coroutine?[64];
    private static int s_count;
    private static int s_holes;

    public static int ActiveCount => s_count - s_holes;

    public static void Reset()
    {
        for (var i = 0; i < s_count; i++)
        {
            s_items[i]?.Stop();
        }

        Array.Clear(s_items, 0, s_count);
        s_count = 0;
        s_holes = 0;
    }

    public static void Add(Coroutine c)
    {
        if (c.Scheduled || c.IsDone)
        {
            return;
        }

        if (s_count == s_items.Length)
        {
            Array.Resize(ref s_items, s_items.Length * 2);
        }

        c.Scheduled = true;
        s_items[s_count++] = c;
    }

    public static void ResumeUpdate() => Resume(null);

    public static void ResumeFixedUpdate() => Resume(WaitKind.FixedUpdate);

    public static void ResumeEndOfFrame() => Resume(WaitKind.EndOfFrame);

    private static void Resume(WaitKind? kind)
    {
        // routines started during this pass wait for the next one
        var n = s_count;
        for (var i = 0; i < n; i++)
        {
            // Read through the field, as a routine that starts another can make Add swap in a
            // larger array.
            var c = s_items[i];
            if (c is null)
            {
                continue;
            }

            if (!c.IsDone)
            {
                var ready = kind is null ? c.ReadyInUpdate() : c.Wait == kind;
                if (ready)
                {
                    c.Step();
                }
            }

            if (c.IsDone)
            {
                c.Scheduled = false;
                c.Owner?.Forget(c);
                // Emptied rather than shifted, so the indexes of this walk stay valid.
                s_items[i] = null;
                s_holes++;
            }
        }

        Compact();
    }

    private static void Compact()
    {
        if (s_holes == 0)
        {
            return;
        }

        // Packs in order: A, null, B, null, C becomes A, B, C with j = 3. Routines stopped after
        // their visit in this pass are dropped here too.
        var j = 0;
        for (var i = 0; i < s_count; i++)
        {
            var c = s_items[i];
            if (c is not null && !c.IsDone)
            {
                s_items[j++] = c;
            }
            else if (c is not null)
            {
                c.Scheduled = false;
            }
        }

        Array.Clear(s_items, j, s_count - j);
        s_count = j;
        s_holes = 0;
    }
}
