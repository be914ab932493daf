namespace Engine.Animation;

/// <summary>
/// Keyframed animation of an object hierarchy: curves bound to relative paths and properties, a length, a wrap mode
/// and optional events. Its length is the longer of the set <see cref="Length"/> and the last key of any curve.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private List<AnimationClipCurve> _curves = [];
    private List<AnimationEvent> _events = [];
    private float _length;
    private WrapMode _wrapMode = WrapMode.Once;
    private float _frameRate = 60f;
    [NonSerialized] private int _version;

    public AnimationClip()
    {
    }

    public AnimationClip(string name)
    {
        Name = name;
    }

    /// <summary>Seconds.</summary>
    public float Length
    {
        get
        {
            var length = _length;
            foreach (var c in _curves)
            {
                length = System.Math.Max(length, c.Curve.EndTime);
            }

            return length;
        }
        set => _length = float.IsFinite(value) ? System.Math.Max(0f, value) : 0f;
    }

    public WrapMode WrapMode
    {
        get => _wrapMode;
        set => _wrapMode = value == WrapMode.Default ? WrapMode.Once : value;
    }

    public bool IsLooping => _wrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Keys per second the clip was authored at; informative.</summary>
    public float FrameRate
    {
        get => _frameRate;
        set => _frameRate = value > 0f && float.IsFinite(value) ? value : 60f;
    }

    public bool Empty => _curves.Count == 0;

    public IReadOnlyList<AnimationClipCurve> Curves => _curves;

    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Changes whenever curves are added, replaced or removed, so players re-bind.</summary>
    internal int Version => _version;

    /// <summary>Binds <paramref name="curve"/> to a property of the object at <paramref name="path"/>; null removes it.</summary>
    public void SetCurve(string path, AnimatedProperty property, AnimationCurve? curve) =>
        SetCurve(path, property, string.Empty, curve);

    /// <summary>Binds a curve to a float of the first material of the renderer at <paramref name="path"/>.</summary>
    public void SetMaterialCurve(string path, string materialProperty, AnimationCurve? curve)
    {
        ArgumentException.ThrowIfNullOrEmpty(materialProperty);
        SetCurve(path, AnimatedProperty.MaterialFloat, materialProperty, curve);
    }

    /// <summary>
    /// Binds a curve by property name: "localPosition.x", "localEulerAngles.y", "localScale.z", "active" or
    /// "material.NAME". False, with a warning, for a name it does not know.
    /// </summary>
    public bool TrySetCurve(string path, string propertyName, AnimationCurve? curve)
    {
        if (!TryParseProperty(propertyName, out var property, out var material))
        {
            Debug.LogWarning($"AnimationClip '{Name}': unknown animated property '{propertyName}'");
            return false;
        }

        SetCurve(path, property, material, curve);
        return true;
    }

    public void ClearCurves()
    {
        _curves.Clear();
        _version++;
    }

    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        var i = 0;
        while (i < _events.Count && _events[i].Time <= evt.Time)
        {
            i++;
        }

        _events.Insert(i, evt);
    }

    public void ClearEvents() => _events.Clear();

    /// <summary>Poses the hierarchy under <paramref name="root"/> at <paramref name="time"/> seconds, now.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var bindings = new AnimationBindings(root.Transform);
        var map = bindings.Map(this);
        var values = new float[bindings.ValueCount];
        bindings.CopyDefaults(values);
        bindings.Sample(this, map, time, values, 1f);
        bindings.Apply(values, map);
    }

    /// <summary>
    /// Sends the events passed going from <paramref name="from"/> to <paramref name="to"/> seconds of unwrapped play
    /// time (a looping clip repeats them each cycle). Backwards play sends nothing.
    /// </summary>
    internal void FireEvents(GameObject target, float from, float to, bool looping, bool includeFrom)
    {
        if (_events.Count == 0 || !(to > from) && !(includeFrom && to == from))
        {
            return;
        }

        var length = Length;
        var firstCycle = 0;
        var lastCycle = 0;
        if (looping && length > 0f)
        {
            firstCycle = (int)MathF.Floor(from / length);
            lastCycle = System.Math.Min((int)MathF.Floor(to / length), firstCycle + 64);
        }

        for (var k = firstCycle; k <= lastCycle; k++)
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var t = e.Time + k * length;
                var passed = (t > from || (includeFrom && t == from)) && t <= to;
                if (passed && !string.IsNullOrEmpty(e.FunctionName) && target.ActiveInHierarchy)
                {
                    target.SendMessage(e.FunctionName, e.MessageValue, SendMessageOptions.DontRequireReceiver);
                }
            }
        }
    }

    private void SetCurve(string path, AnimatedProperty property, string material, AnimationCurve? curve)
    {
        path ??= string.Empty;
        var index = _curves.FindIndex(c => c.SameTarget(path, property, material));
        if (curve is null)
        {
            if (index >= 0)
            {
                _curves.RemoveAt(index);
                _version++;
            }

            return;
        }

        var entry = new AnimationClipCurve
        {
            Path = path,
            Property = property,
            MaterialProperty = property == AnimatedProperty.MaterialFloat ? material : string.Empty,
            Curve = curve,
        };
        if (index >= 0)
        {
            _curves[index] = entry;
        }
        else
        {
            _curves.Add(entry);
        }

        _version++;
    }

    private static bool TryParseProperty(string name, out AnimatedProperty property, out string material)
    {
        material = string.Empty;
        property = default;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        if (name.StartsWith("material.", StringComparison.Ordinal) && name.Length > "material.".Length)
        {
            property = AnimatedProperty.MaterialFloat;
            material = name["material.".Length..];
            return true;
        }

        switch (name)
        {
            case "active" or "m_IsActive":
                property = AnimatedProperty.Active;
                return true;
            case "localPosition.x": property = AnimatedProperty.LocalPositionX; return true;
            case "localPosition.y": property = AnimatedProperty.LocalPositionY; return true;
            case "localPosition.z": property = AnimatedProperty.LocalPositionZ; return true;
            case "localEulerAngles.x": property = AnimatedProperty.LocalEulerX; return true;
            case "localEulerAngles.y": property = AnimatedProperty.LocalEulerY; return true;
            case "localEulerAngles.z": property = AnimatedProperty.LocalEulerZ; return true;
            case "localScale.x": property = AnimatedProperty.LocalScaleX; return true;
            case "localScale.y": property = AnimatedProperty.LocalScaleY; return true;
            case "localScale.z": property = AnimatedProperty.LocalScaleZ; return true;
            default: return false;
        }
    }
}
