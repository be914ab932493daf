/*
 * Compares the contacts of this step with those of the step before and sends the differences to
 * scripts. RunTriggerPass sorts the enabled colliders by minimum X, collects touching pairs in
 * s_current, and derives Events from the two dictionaries. It swaps the dictionaries before
 * calling Deliver, so script code runs only once the comparison is finished. The buffers are
 * static and reused, so references left in them must be cleared.
 */
namespace Engine.Physics;

public static partial class Physics
{
    /// <summary>
    /// s_entries stays in collider order; s_keys and s_order are sorted together, and s_order leads
    /// from a sorted place back to its entry. The three arrays must keep equal lengths.
    /// </summary>
    private static Entry[] s_entries = new Entry[64];
    private static float[] s_keys = new float[64];
    private static int[] s_order = new int[64];
    private static Dictionary<long, Contact> s_current = new(64);
    private static Dictionary<long, Contact> s_previous = new(64);
    private static readonly List<Contact> Events = new(64);

    private struct Entry
    {
        public Collider Collider;
        public Rigidbody? Body;
        public Bounds Bounds;
    }

    private struct Contact
    {
        public Collider A;
        public Collider B;
        public int GenerationA;
        public int GenerationB;
        public TriggerEvent Kind;

        /// <summary>
        /// False once either collider has been enabled again since the contact was stored, because
        /// enabling raises Generation.
        /// </summary>
        public readonly bool SameLife => GenerationA == A.Generation && GenerationB == B.Generation;
    }

    private static void ResetTriggers()
    {
        s_current.Clear();
        s_previous.Clear();
        Events.Clear();
        Array.Clear(s_entries);
    }

    /// <summary>
    /// Finds trigger pairs (a trigger and any collider, one of them with a body) and reports enter, stay and exit
    /// against the previous step. A pair that ends because a collider was switched off or destroyed reports nothing.
    /// </summary>
    private static void RunTriggerPass()
    {
        var n = Colliders.Count;
        // With no colliders but old contacts the pass still runs, so that the swap below drops
        // them.
        if (n == 0 && s_previous.Count == 0)
        {
            return;
        }

        if (s_entries.Length < n)
        {
            // At least doubles: 65 colliders take 64 slots to 128. Nothing is copied, as the loop
            // below refills the arrays.
            var size = System.Math.Max(n, s_entries.Length * 2);
            s_entries = new Entry[size];
            s_keys = new float[size];
            s_order = new int[size];
        }

        for (var i = 0; i < n; i++)
        {
            var c = Colliders[i];
            var bounds = c.Bounds;
            s_entries[i] = new Entry { Collider = c, Body = c.AttachedRigidbody, Bounds = bounds };
            s_keys[i] = bounds.Min.X;
            s_order[i] = i;
        }

        // sweep along X: only boxes whose X ranges overlap reach the exact test
        Array.Sort(s_keys, s_order, 0, n);
        for (var a = 0; a < n; a++)
        {
            ref readonly var ea = ref s_entries[s_order[a]];
            var maxX = ea.Bounds.Max.X;
            // Keys are sorted, so the first box that starts beyond maxX ends the search; later
            // ones start no earlier.
            for (var b = a + 1; b < n && s_keys[b] <= maxX; b++)
            {
                ref readonly var eb = ref s_entries[s_order[b]];
                if (!IsCandidate(ea, eb) || !ea.Bounds.Intersects(eb.Bounds)
                    || !ShapeMath.Overlap(ea.Collider.Shape, eb.Collider.Shape))
                {
                    continue;
                }

                // Ordering by Serial gives a pair the same key whichever collider comes first in
                // the sweep.
                var (first, second) = ea.Collider.Serial < eb.Collider.Serial
                    ? (ea.Collider, eb.Collider)
                    : (eb.Collider, ea.Collider);
                s_current[Key(first, second)] = new Contact
                {
                    A = first,
                    B = second,
                    GenerationA = first.Generation,
                    GenerationB = second.Generation,
                };
            }
        }

        // Drops the references, so the static array does not keep removed colliders alive.
        for (var i = 0; i < n; i++)
        {
            s_entries[i] = default;
        }

        foreach (var (key, contact) in s_current)
        {
            // A collider switched off and on between steps has a new Generation, so a pair still
            // touching reads as Enter, not Stay.
            var kind = s_previous.TryGetValue(key, out var before) && before.SameLife
                ? TriggerEvent.Stay
                : TriggerEvent.Enter;
            Events.Add(contact with { Kind = kind });
        }

        foreach (var (key, contact) in s_previous)
        {
            if (!s_current.ContainsKey(key) && Live(contact.A) && Live(contact.B) && contact.SameLife)
            {
                Events.Add(contact with { Kind = TriggerEvent.Exit });
            }
        }

        (s_previous, s_current) = (s_current, s_previous);
        s_current.Clear();

        for (var i = 0; i < Events.Count; i++)
        {
            // Both sides are told, each with the other collider as the argument.
            var e = Events[i];
            Deliver(e.Kind, e.A, e.B);
            Deliver(e.Kind, e.B, e.A);
        }

        Events.Clear();
    }

    /// <summary>
    /// Rejects pairs by trigger flag and body before the costlier geometry tests.
    /// </summary>
    private static bool IsCandidate(in Entry a, in Entry b)
    {
        if (!a.Collider.IsTrigger && !b.Collider.IsTrigger)
        {
            return false;
        }

        if (a.Body is null && b.Body is null)
        {
            return false;
        }

        // parts of one body do not touch each other
        return a.Body is null || !ReferenceEquals(a.Body, b.Body);
    }

    /// <summary>
    /// The uint cast stops a sign extension from overwriting the upper half; serials 3 and 7 give 3
    /// * 2^32 + 7.
    /// </summary>
    private static long Key(Collider first, Collider second) => ((long)first.Serial << 32) | (uint)second.Serial;

    private static bool Live(Collider c) => !c.IsDestroyed && c.IsRunning;

    private static void Deliver(TriggerEvent kind, Collider self, Collider other)
    {
        // Checked at delivery because a handler called earlier in the loop may have destroyed
        // either collider.
        if (self.IsDestroyed || other.IsDestroyed)
        {
            return;
        }

        var go = self.GameObject;
        ScriptBehaviour.SendTrigger(go, kind, other);
        var body = self.AttachedRigidbody;
        // A body on a parent object hears of it too; one on the collider's own object was already
        // reached above.
        if (body is not null && !ReferenceEquals(body.GameObject, go))
        {
            ScriptBehaviour.SendTrigger(body.GameObject, kind, other);
        }
    }
}
