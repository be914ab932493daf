namespace Engine.Animation;

/// <summary>
/// A float over time, through keys joined by cubic Hermite segments. Before the first key and after the last the
/// end values hold. An infinite tangent makes a step: the segment keeps its left key's value. Keys stay sorted by time;
/// two keys never share a time.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    [SerializeField] private Keyframe[] _keys = [];

    public AnimationCurve()
    {
    }

    /// <summary>A curve through the given keys (sorted by time; a later key at a taken time is dropped).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys;
    }

    /// <summary>A copy of the keys; setting replaces them all.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = [];
            if (value is null)
            {
                return;
            }

            var sorted = new List<Keyframe>(value.Length);
            foreach (var k in value)
            {
                if (!float.IsFinite(k.Time) || IndexOfTime(sorted, k.Time) >= 0)
                {
                    continue;
                }

                sorted.Add(k);
            }

            sorted.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            _keys = [.. sorted];
        }
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }

        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Smooth start and stop between two points (flat tangents at both ends).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a flat key; the index it landed at, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || IndexOfTime(_keys, key.Time) >= 0)
        {
            return -1;
        }

        var index = InsertionIndex(key.Time);
        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, keys, index);
        keys[index] = key;
        Array.Copy(_keys, index, keys, index + 1, _keys.Length - index);
        _keys = keys;
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; the index it moved to, or the old one when the time is taken.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _keys.Length);
        var clash = IndexOfTime(_keys, key.Time);
        if (!float.IsFinite(key.Time) || (clash >= 0 && clash != index))
        {
            // keep the old time, take the rest
            key.Time = _keys[index].Time;
        }

        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _keys.Length);
        var keys = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, keys, index);
        Array.Copy(_keys, index + 1, keys, index, _keys.Length - index - 1);
        _keys = keys;
    }

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        var n = keys.Length;
        if (n == 0)
        {
            return 0f;
        }

        if (n == 1 || !(time > keys[0].Time))
        {
            // NaN lands here too: the first value is the safest answer
            return keys[0].Value;
        }

        if (time >= keys[n - 1].Time)
        {
            return keys[n - 1].Value;
        }

        var lo = 0;
        var hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        var span = b.Time - a.Time;
        if (!float.IsFinite(a.OutTangent) || !float.IsFinite(b.InTangent))
        {
            return a.Value;
        }

        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    /// <summary>Time of the last key; 0 without keys.</summary>
    internal float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    private int InsertionIndex(float time)
    {
        var i = 0;
        while (i < _keys.Length && _keys[i].Time < time)
        {
            i++;
        }

        return i;
    }

    private static int IndexOfTime(IReadOnlyList<Keyframe> keys, float time)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i].Time == time)
            {
                return i;
            }
        }

        return -1;
    }
}
