/*
 * Keeps one callback list per phase and runs the whole list when the frame reaches that phase.
 * Register wraps a callback in a handle and appends it; Run walks the list and logs an exception
 * from one callback so the rest still run. Disposing a handle only flags it, and the list drops
 * flagged entries after its next pass, so positions do not shift during the walk.
 */
namespace Engine;

/// <summary>
/// Lets subsystems plug per-frame work into the frame without the loop knowing them. Callbacks of a phase run in
/// registration order; one added while its phase runs starts with the next frame. Registrations outlive a runtime
/// (they are wiring, not state); dispose the handle to remove one.
/// </summary>
public static class PlayerLoop
{
    private static readonly PhaseList[] Phases = CreatePhases();

    private static PhaseList[] CreatePhases()
    {
        // The enum value is used as the array index, so phases must stay numbered from 0 without
        // gaps.
        var values = Enum.GetValues<PlayerLoopPhase>();
        var phases = new PhaseList[values.Length];
        for (var i = 0; i < phases.Length; i++)
        {
            phases[i] = new PhaseList();
        }

        return phases;
    }

    public static IDisposable Register(PlayerLoopPhase phase, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var registration = new Registration(Phases[(int)phase], callback);
        Phases[(int)phase].Add(registration);
        return registration;
    }

    internal static void Run(PlayerLoopPhase phase) => Phases[(int)phase].Run();

    private sealed class Registration(PhaseList owner, Action callback) : IDisposable
    {
        public readonly Action Callback = callback;
        public bool Removed;

        public void Dispose()
        {
            // A second Dispose does nothing, so one registration counts as one hole.
            if (Removed)
            {
                return;
            }

            Removed = true;
            owner.MarkHole();
        }
    }

    private sealed class PhaseList
    {
        private readonly Lock _lock = new();
        private Registration[] _items = new Registration[8];
        private int _count;
        private int _holes;

        public void Add(Registration r)
        {
            lock (_lock)
            {
                if (_count == _items.Length)
                {
                    Array.Resize(ref _items, _count * 2);
                }

                _items[_count++] = r;
            }
        }

        public void MarkHole()
        {
            lock (_lock)
            {
                _holes++;
            }
        }

        public void Run()
        {
            // Fixing the count and array here keeps callbacks added during the pass out of it,
            // even when Add grows into a new array.
            var n = _count;
            var items = _items;
            for (var i = 0; i < n; i++)
            {
                var r = items[i];
                // Checked per item, so a callback disposed by an earlier one in the same pass is
                // skipped at once.
                if (r.Removed)
                {
                    continue;
                }

                try
                {
                    r.Callback();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }

            if (_holes > 0)
            {
                Compact();
            }
        }

        /// <summary>
        /// Slides survivors down in order: A, removed B, C becomes A, C with count 2. Clearing the
        /// tail lets go of the leftover references.
        /// </summary>
        private void Compact()
        {
            lock (_lock)
            {
                var j = 0;
                for (var i = 0; i < _count; i++)
                {
                    if (!_items[i].Removed)
                    {
                        _items[j++] = _items[i];
                    }
                }

                Array.Clear(_items, j, _count - j);
                _count = j;
                _holes = 0;
            }
        }
    }
}
