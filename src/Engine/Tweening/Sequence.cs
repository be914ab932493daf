/*
 * Keeps child tweens and callbacks in one list sorted by start time and plays them as the playhead
 * moves either way. Adding methods fill the list and stretch Duration; Render then turns eased
 * progress into a time, and RenderTime compares it with _lastTime to find what was crossed. A
 * firing step is cut at each boundary by NextBreak and goes span by span to RenderSpan, while a
 * silent one passes as a single span. LoopWrapped and ResetToStart reposition the children between
 * loops without firing events.
 */
namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Its children are played by the sequence, not by the runner; their start values
/// are read when the timeline first reaches them. The sequence's own ease (default Linear) warps the whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new(8);
    /// <summary>
    /// Start of the last tween added; callbacks and intervals leave it alone. After appending
    /// tweens of 2 s and 1 s it is 2, so a joined tween starts at 2.
    /// </summary>
    private float _lastStart;
    /// <summary>
    /// Last rendered time. -1 lies before every start, since Clean lets none below 0, so a callback
    /// at 0 still counts as crossed on the first step.
    /// </summary>
    private float _lastTime = -1f;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    /// <summary>Adds <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(Duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the last appended or inserted tween.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds.</summary>
    public Sequence Insert(float time, Tween tween) => Add(time, tween);

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (float.IsFinite(interval) && interval > 0f)
        {
            Duration += interval;
        }

        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback) => AddCallback(time, callback);

    private Sequence Add(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        // A child with two owners would have its time set by both, and a sequence holding itself
        // would recurse; such calls warn and change nothing.
        if (ReferenceEquals(tween, this) || tween.IsNested || tween.IsKilled || IsKilled)
        {
            Debug.LogWarning("[Tween] A tween that is killed, nested already or the sequence itself cannot be added");
            return this;
        }

        tween.MarkNested();
        float start = Clean(time);
        InsertSorted(new Entry(start, tween, null));
        _lastStart = start;
        // An inserted tween may end before the present end: 1 s at 0.5 in a 4 s sequence leaves
        // Duration at 4.
        Duration = Math.Max(Duration, start + tween.NestedLength);
        return this;
    }

    private Sequence AddCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsKilled)
        {
            return this;
        }

        float start = Clean(time);
        InsertSorted(new Entry(start, null, callback));
        Duration = Math.Max(Duration, start);
        return this;
    }

    /// <summary>
    /// Negative, NaN and infinite times all become 0.
    /// </summary>
    private static float Clean(float time) => float.IsFinite(time) && time > 0f ? time : 0f;

    private void InsertSorted(Entry entry)
    {
        // stable: equal start times keep the order they were added in
        int i = _entries.Count;
        // Scans from the back: with starts 0, 1, 3, a new entry at 1 passes only the 3 and lands
        // at index 2.
        while (i > 0 && _entries[i - 1].Start > entry.Start)
        {
            i--;
        }

        _entries.Insert(i, entry);
    }

    private protected override void CaptureStart()
    {
    }

    private protected override void Render(float eased, int loopIndex, bool fire) => RenderTime(eased * Duration, fire);

    private protected override void ResetToStart()
    {
        // Runs backwards so that, where children share a property, the earliest one is rewound
        // last and its start value stands.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Tween is { HasProgress: true } child)
            {
                child.NestedGoto(float.NegativeInfinity, fire: false);
            }
        }

        _lastTime = -1f;
    }

    private protected override void LoopWrapped(bool forward)
    {
        if (forward)
        {
            ResetToStart();
        }
        else
        {
            // Moves the children to the end of the timeline silently, so the next backward step
            // starts from Duration.
            RenderTime(Duration, fire: false);
        }
    }

    private protected override void Killed()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween?.KillSilently();
        }
    }

    private void RenderTime(float time, bool fire)
    {
        float from = _lastTime;
        _lastTime = time;
        if (!fire)
        {
            RenderSpan(from, time, fire: false);
            return;
        }

        // cut the step at every start, end and callback inside it, so events fire in time order
        float cur = from;
        // Each pass ends at a boundary strictly past cur or at the target itself, so the loop
        // finishes; a callback may kill the sequence midway, hence the second test.
        while (cur != time && !IsKilled)
        {
            float next = NextBreak(cur, time);
            RenderSpan(cur, next, fire: true);
            cur = next;
        }

        // A step that goes nowhere still renders its tweens once, but its span is empty, so no
        // callback fires.
        if (from == time && !IsKilled)
        {
            RenderSpan(from, time, fire: true);
        }
    }

    private float NextBreak(float cur, float time)
    {
        bool forward = time > cur;
        float best = time;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            Consider(e.Start, cur, forward, ref best);
            if (e.Tween is { } child)
            {
                Consider(e.Start + child.Delay, cur, forward, ref best);
                Consider(e.Start + child.NestedLength, cur, forward, ref best);
            }
        }

        return best;
    }

    private static void Consider(float at, float cur, bool forward, ref float best)
    {
        if (forward ? at > cur && at < best : at < cur && at > best)
        {
            best = at;
        }
    }

    /// <summary>
    /// A span excludes last and includes time in both directions, so a callback on a cut fires
    /// once: going 0 to 1 and then 1 to 2, one at 1 runs in the first span only.
    /// </summary>
    private void RenderSpan(float last, float time, bool fire)
    {
        if (time >= last)
        {
            for (int i = 0; i < _entries.Count && !IsKilled; i++)
            {
                Entry e = _entries[i];
                if (e.Tween is { } child)
                {
                    float end = e.Start + child.NestedLength;
                    // A child that ended by the start of the span is still visited until it is
                    // complete, so a long step cannot leave it short of its end value.
                    if (e.Start <= time && (end > last || !child.IsComplete))
                    {
                        child.NestedGoto(time - e.Start, fire);
                    }
                }
                else if (fire && last < e.Start && e.Start <= time)
                {
                    Fire(e.Callback);
                }
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && !IsKilled; i--)
            {
                Entry e = _entries[i];
                if (e.Tween is { } child)
                {
                    float end = e.Start + child.NestedLength;
                    if (end >= time && (e.Start < last || child.HasProgress))
                    {
                        child.NestedGoto(time - e.Start, fire);
                    }
                }
                else if (fire && time <= e.Start && e.Start < last)
                {
                    Fire(e.Callback);
                }
            }
        }
    }

    private readonly record struct Entry(float Start, Tween? Tween, Action? Callback);
}
