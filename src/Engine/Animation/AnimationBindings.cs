using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The properties a player drives under one root, resolved once per clip. Every bound property owns slots in a
/// flat value array (three for a position, rotation or scale, one otherwise), so poses can be sampled, blended and
/// written without allocating. Components of a vector that no clip animates keep their live value.
/// </summary>
internal sealed class AnimationBindings
{
    private readonly Transform _root;
    private readonly Dictionary<SlotKey, int> _slotIndex = [];
    private readonly Dictionary<AnimationClip, ClipMap> _maps = new(ReferenceEqualityComparer.Instance);
    private Slot[] _slots = new Slot[8];
    private int _slotCount;
    private float[] _defaults = new float[24];
    private bool[] _animated = new bool[24];

    public AnimationBindings(Transform root)
    {
        _root = root;
    }

    public int ValueCount { get; private set; }

    public void CopyDefaults(float[] into) => Array.Copy(_defaults, into, ValueCount);

    /// <summary>The clip's curve-to-slot map, resolved on first use and again after the clip's curves change.</summary>
    public ClipMap Map(AnimationClip clip)
    {
        if (_maps.TryGetValue(clip, out var map) && map.Version == clip.Version)
        {
            return map;
        }

        map = Resolve(clip);
        _maps[clip] = map;
        return map;
    }

    /// <summary>Writes the clip's values at <paramref name="time"/> into its slots, blended by weight over what is there.</summary>
    public void Sample(AnimationClip clip, ClipMap map, float time, float[] into, float weight)
    {
        var curves = clip.Curves;
        var indices = map.ValueOfCurve;
        var n = System.Math.Min(curves.Count, indices.Length);
        for (var i = 0; i < n; i++)
        {
            var at = indices[i];
            if (at < 0)
            {
                continue;
            }

            var v = curves[i].Curve.Evaluate(time);
            into[at] = weight >= 1f ? v : into[at] + (v - into[at]) * weight;
        }
    }

    /// <summary>Writes the slots the clip drives.</summary>
    public void Apply(float[] values, ClipMap map)
    {
        foreach (var s in map.Slots)
        {
            Write(s, values);
        }
    }

    /// <summary>Writes every slot.</summary>
    public void ApplyAll(float[] values)
    {
        for (var i = 0; i < _slotCount; i++)
        {
            Write(i, values);
        }
    }

    private void Write(int slotIndex, float[] v)
    {
        ref var s = ref _slots[slotIndex];
        var o = s.Offset;
        var t = s.Transform;
        if (t.IsDestroyed)
        {
            return;
        }

        switch (s.Kind)
        {
            case SlotKind.Position:
                {
                    var p = Merge(t.LocalPosition, v, o);
                    if (p != t.LocalPosition)
                    {
                        t.LocalPosition = p;
                    }

                    break;
                }
            case SlotKind.Euler:
                {
                    var euler = Merge(LiveEuler(ref s, t), v, o);
                    var r = QuaternionX.Euler(euler);
                    if (r != t.LocalRotation)
                    {
                        t.LocalRotation = r;
                    }

                    s.WrittenEuler = euler;
                    s.WrittenRotation = t.LocalRotation;
                    s.HasWritten = true;
                    break;
                }
            case SlotKind.Scale:
                {
                    var sc = Merge(t.LocalScale, v, o);
                    if (sc != t.LocalScale)
                    {
                        t.LocalScale = sc;
                    }

                    break;
                }
            case SlotKind.Active:
                {
                    var on = v[o] >= 0.5f;
                    if (t.GameObject.ActiveSelf != on)
                    {
                        t.GameObject.SetActive(on);
                    }

                    break;
                }
            case SlotKind.MaterialFloat:
                {
                    if (s.Renderer is { IsDestroyed: false } renderer && renderer.SharedMaterial is not null &&
                        renderer.Material is { } material && material.GetFloat(s.PropertyId) != v[o])
                    {
                        material.SetFloat(s.PropertyId, v[o]);
                    }

                    break;
                }
        }
    }

    /// <summary>
    /// The angles of the components no clip animates. A rotation has two angle triples, (x, y, z) and
    /// (180 − x, y + 180, z + 180), and is read back as the one with |x| ≤ 90: after an animated x past 90 that
    /// would turn the other axes half round and flip the pose on every write. So the triple last written stands
    /// while nothing else turned the node. A node turned meanwhile is read afresh, as the triple nearer the one last
    /// written, so a script's turn about another axis survives the next write.
    /// </summary>
    private Vector3 LiveEuler(ref Slot s, Transform t)
    {
        var o = s.Offset;
        if (_animated[o] && _animated[o + 1] && _animated[o + 2])
        {
            return default;
        }

        if (!s.HasWritten)
        {
            return t.LocalEulerAngles;
        }

        if (t.LocalRotation == s.WrittenRotation)
        {
            return s.WrittenEuler;
        }

        var read = t.LocalEulerAngles;
        var other = new Vector3(180f - read.X, read.Y + 180f, read.Z + 180f);
        return Gap(other, s.WrittenEuler) < Gap(read, s.WrittenEuler) ? other : read;
    }

    // how far apart two angle triples lie, in degrees round the circle, summed over the axes
    private static float Gap(Vector3 a, Vector3 b)
    {
        var gap = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var d = (a[axis] - b[axis]) % 360f;
            gap += MathF.Abs(d < -180f ? d + 360f : d > 180f ? d - 360f : d);
        }

        return gap;
    }

    private Vector3 Merge(Vector3 live, float[] v, int o) => new(
        _animated[o] ? v[o] : live.X,
        _animated[o + 1] ? v[o + 1] : live.Y,
        _animated[o + 2] ? v[o + 2] : live.Z);

    private ClipMap Resolve(AnimationClip clip)
    {
        var curves = clip.Curves;
        var valueOfCurve = new int[curves.Count];
        var slots = new List<int>();
        for (var i = 0; i < curves.Count; i++)
        {
            valueOfCurve[i] = -1;
            var c = curves[i];
            var target = c.Path.Length == 0 ? _root : _root.Find(c.Path);
            if (target is null)
            {
                Debug.LogWarning($"Animation '{clip.Name}': no object at '{c.Path}' under '{_root.Name}'");
                continue;
            }

            var (kind, component) = KindOf(c.Property);
            Renderer? renderer = null;
            var propertyId = 0;
            if (kind == SlotKind.MaterialFloat)
            {
                renderer = target.GetComponent<Renderer>();
                if (renderer is null)
                {
                    Debug.LogWarning($"Animation '{clip.Name}': no renderer at '{c.Path}' for '{c.MaterialProperty}'");
                    continue;
                }

                propertyId = Shader.PropertyToID(c.MaterialProperty);
            }

            var slot = SlotFor(target, kind, renderer, propertyId);
            var at = _slots[slot].Offset + component;
            _animated[at] = true;
            valueOfCurve[i] = at;
            if (!slots.Contains(slot))
            {
                slots.Add(slot);
            }
        }

        return new ClipMap(clip.Version, valueOfCurve, [.. slots]);
    }

    private int SlotFor(Transform target, SlotKind kind, Renderer? renderer, int propertyId)
    {
        var key = new SlotKey(target, kind, propertyId);
        if (_slotIndex.TryGetValue(key, out var existing))
        {
            return existing;
        }

        var width = kind is SlotKind.Position or SlotKind.Euler or SlotKind.Scale ? 3 : 1;
        var offset = ValueCount;
        Grow(offset + width);
        ValueCount += width;
        switch (kind)
        {
            case SlotKind.Position:
                Store(offset, target.LocalPosition);
                break;
            case SlotKind.Euler:
                Store(offset, target.LocalEulerAngles);
                break;
            case SlotKind.Scale:
                Store(offset, target.LocalScale);
                break;
            case SlotKind.Active:
                _defaults[offset] = target.GameObject.ActiveSelf ? 1f : 0f;
                break;
            case SlotKind.MaterialFloat:
                _defaults[offset] = renderer?.SharedMaterial?.GetFloat(propertyId) ?? 0f;
                break;
        }

        if (_slotCount == _slots.Length)
        {
            Array.Resize(ref _slots, _slotCount * 2);
        }

        _slots[_slotCount] = new Slot(kind, offset, target, renderer, propertyId);
        _slotIndex[key] = _slotCount;
        return _slotCount++;
    }

    private void Store(int offset, Vector3 v)
    {
        _defaults[offset] = v.X;
        _defaults[offset + 1] = v.Y;
        _defaults[offset + 2] = v.Z;
    }

    private void Grow(int size)
    {
        if (size <= _defaults.Length)
        {
            return;
        }

        var n = System.Math.Max(size, _defaults.Length * 2);
        Array.Resize(ref _defaults, n);
        Array.Resize(ref _animated, n);
    }

    private static (SlotKind, int) KindOf(AnimatedProperty p) => p switch
    {
        AnimatedProperty.LocalPositionX => (SlotKind.Position, 0),
        AnimatedProperty.LocalPositionY => (SlotKind.Position, 1),
        AnimatedProperty.LocalPositionZ => (SlotKind.Position, 2),
        AnimatedProperty.LocalEulerX => (SlotKind.Euler, 0),
        AnimatedProperty.LocalEulerY => (SlotKind.Euler, 1),
        AnimatedProperty.LocalEulerZ => (SlotKind.Euler, 2),
        AnimatedProperty.LocalScaleX => (SlotKind.Scale, 0),
        AnimatedProperty.LocalScaleY => (SlotKind.Scale, 1),
        AnimatedProperty.LocalScaleZ => (SlotKind.Scale, 2),
        AnimatedProperty.Active => (SlotKind.Active, 0),
        _ => (SlotKind.MaterialFloat, 0),
    };

    private enum SlotKind
    {
        Position,
        Euler,
        Scale,
        Active,
        MaterialFloat,
    }

    private readonly record struct SlotKey(Transform Target, SlotKind Kind, int PropertyId);

    private record struct Slot(SlotKind Kind, int Offset, Transform Transform, Renderer? Renderer, int PropertyId)
    {
        // an angle slot's last write: the rotation it gave the node and the angles it came from
        public bool HasWritten;
        public Vector3 WrittenEuler;
        public Quaternion WrittenRotation;
    }

    /// <summary>Where each curve of one clip writes (-1: unbound) and which slots it touches.</summary>
    internal sealed class ClipMap(int version, int[] valueOfCurve, int[] slots)
    {
        public int Version { get; } = version;

        public int[] ValueOfCurve { get; } = valueOfCurve;

        public int[] Slots { get; } = slots;
    }
}
