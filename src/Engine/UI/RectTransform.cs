using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle placed against its parent's rectangle: anchors as fractions of the parent, a pivot as a fraction of
/// itself, and offsets in canvas units. Y is up. The local position follows from these; writing the local position
/// directly moves the anchored position to match.
/// </summary>
public sealed partial class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Rect _rect = new(-50f, -50f, 100f, 100f);

    // what this rectangle last wrote into the local position, and the parent it was placed against
    [SerializeField] private Vector2 _writtenLocal = new(float.NaN, float.NaN);
    private Transform? _placedIn;
    private Rect _placedInRect;
    private bool _placedOnce;
    private bool _placing;

    internal RectTransform()
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetValue(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetValue(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetValue(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the point the anchors and pivot name in the parent.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            SetValue(ref _anchoredPosition, value);
        }
    }

    /// <summary>Size beyond the span between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetValue(ref _sizeDelta, value);
    }

    /// <summary>The rectangle in local space: x = −pivot.x × width, y = −pivot.y × height.</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            return _rect;
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - (AnchoredPosition - SizeDelta * Pivot);
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - (AnchoredPosition + SizeDelta * (Vector2.One - Pivot));
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var local = LocalPosition;
            if (local.Z != value.Z)
            {
                LocalPosition = local with { Z = value.Z };
                _writtenLocal = new Vector2(LocalPosition.X, LocalPosition.Y);
            }
        }
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed", nameof(corners));
        }

        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    public void GetLocalCorners(Vector3[] corners) => GetLocalCorners(corners.AsSpan());

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Makes the size along an axis the given one, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parent = ParentSize();
        var delta = _sizeDelta;
        Set(ref delta, i, size - parent[i] * (_anchorMax[i] - _anchorMin[i]));
        SizeDelta = delta;
    }

    /// <summary>Anchors to one edge of the parent, at an inset from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        Sync();
        var min = _anchorMin;
        var max = _anchorMax;
        var delta = _sizeDelta;
        var position = _anchoredPosition;
        Set(ref min, axis, anchor);
        Set(ref max, axis, anchor);
        Set(ref delta, axis, size);
        Set(ref position, axis, end ? -inset - size * (1f - _pivot[axis]) : inset + size * _pivot[axis]);
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = delta;
        _anchoredPosition = position;
        Place(true);
    }

    /// <summary>Places this rectangle and those below it now, with size-change hooks, instead of on next use.</summary>
    public void ForceUpdateRectTransforms() => Place(true);

    internal static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    private void SetValue(ref Vector2 field, Vector2 value)
    {
        if (field == value || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            return;
        }

        Sync();
        field = value;
        Place(true);
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;

    /// <summary>Re-places this rectangle when it has never been placed, its parent changed rectangle or identity,
    /// or someone wrote its local position.</summary>
    internal void Sync() => Sync(Parent is RectTransform p ? p.Rect : default);

    /// <summary>As on use, but trusting the parent's last placement: for walks that place parents first.</summary>
    internal void SyncUnderPlacedParent() => Sync(Parent is RectTransform p ? p._rect : default);

    // the parent's whole rectangle counts: a new pivot moves its corners without changing its size
    private void Sync(Rect parentRect)
    {
        if (_placing)
        {
            return;
        }

        var parent = Parent;
        var parentChanged = !ReferenceEquals(parent, _placedIn);
        if (!_placedOnce || parentChanged || parentRect != _placedInRect || LocalXY() != _writtenLocal)
        {
            Place(true);
            if (parentChanged && _placedOnce)
            {
                NotifyParentChanged();
            }
        }
    }

    private Vector2 LocalXY()
    {
        var p = LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    private void Place(bool pushToChildren)
    {
        if (_placing)
        {
            return;
        }

        _placing = true;
        try
        {
            var parentRect = Parent is RectTransform p ? p.Rect : default;
            var parentMin = parentRect.Min;
            var parentSize = parentRect.Size;
            var anchorMinPoint = parentMin + _anchorMin * parentSize;
            var anchorMaxPoint = parentMin + _anchorMax * parentSize;
            var anchorPivot = Vector2.Lerp(anchorMinPoint, anchorMaxPoint, _pivot);

            // a direct write of the local position moves the anchored position
            var local = LocalXY();
            if (local != _writtenLocal && !float.IsNaN(local.X))
            {
                _anchoredPosition = local - anchorPivot;
            }

            var size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
            var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var sizeChanged = !_placedOnce || rect != _rect;
            _rect = rect;
            _placedIn = Parent;
            _placedInRect = parentRect;
            _placedOnce = true;

            var position = anchorPivot + _anchoredPosition;
            if (position != local)
            {
                LocalPosition = new Vector3(position, LocalPosition.Z);
            }

            _writtenLocal = LocalXY();
            if (sizeChanged)
            {
                NotifyDimensionsChanged();
            }
        }
        finally
        {
            _placing = false;
        }

        if (pushToChildren)
        {
            var children = ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                {
                    child.Sync();
                }
            }
        }
    }

    private void NotifyDimensionsChanged()
    {
        if (!IsAttached)
        {
            return;
        }

        var components = GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour { IsRunning: true } ui)
            {
                ui.RunRectTransformDimensionsChange();
            }
        }
    }

    private void NotifyParentChanged()
    {
        var components = GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour { IsRunning: true } ui)
            {
                ui.RunTransformParentChanged();
            }
        }
    }
}
