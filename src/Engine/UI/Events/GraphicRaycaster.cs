/*
 * Finds the graphics under the pointer by walking the canvas layer that this canvas draws in.
 * Raycast picks the layer with LayerOf, Visit walks it parent first while numbering graphics, and
 * the hits are sorted by that number and appended to the caller's list, which
 * EventSystem.RaycastAll then sorts across raycasters. Visit may cover more than this canvas, and
 * its collecting flag tells which part may produce hits. The hit list and depth counter are
 * scratch state for a single Raycast call.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Hits the graphics of its canvas: active raycast targets whose rectangle holds the point and whose filters
/// (canvas groups, rect masks, alpha tests) let it through. A nested canvas with its own raycaster is left to it.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<RaycastResult> _hits = [];
    /// <summary>
    /// The number the next graphic will take; reset for each walk.
    /// </summary>
    private int _depth;

    public Canvas? Canvas => GetComponent<Canvas>();

    public override Camera? EventCamera => Canvas?.EventCamera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled)
        {
            return;
        }

        var camera = canvas.EventCamera;
        var point = eventData.Position;
        // A point outside the camera's part of the screen can hit nothing here, so the walk is
        // skipped.
        if (camera is not null && !camera.PixelRect.Contains(point))
        {
            return;
        }

        _hits.Clear();
        _depth = 0;
        // depth counts every graphic of the layer, so hits of nested raycasters compare with ours
        var layer = LayerOf(canvas);
        // Collecting starts on only if this canvas is the layer itself; otherwise Visit turns it
        // on upon reaching this canvas.
        Visit(layer.Transform, layer, canvas, camera, point, ReferenceEquals(layer, canvas));
        RaycastSort.Sort(_hits, TopmostFirst.Instance);
        for (var i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            // Index counts from the start of the shared list: with 3 hits already there, ours
            // begin at 3. ResultOrder uses it as the last tie-break.
            hit.Index = results.Count;
            results.Add(hit);
        }

        _hits.Clear();
    }

    private void Visit(Transform t, Canvas layer, Canvas own, Camera? camera, Vector2 point, bool collecting)
    {
        var go = t.GameObject;
        // An inactive object ends the walk for its whole subtree, and graphics in there take no
        // number.
        if (!go.ActiveSelf)
        {
            return;
        }

        var components = go.ComponentList;
        // The layer's own object skips these checks, or its sorting override would end the walk at
        // the first step.
        if (!ReferenceEquals(t, layer.Transform))
        {
            if (ReferenceEquals(t, own.Transform))
            {
                collecting = true;
            }
            else
            {
                for (var i = 0; i < components.Count; i++)
                {
                    switch (components[i])
                    {
                        // A canvas that overrides sorting is a layer of its own, so its graphics
                        // are neither numbered nor hit here.
                        case Canvas { Enabled: true, OverrideSorting: true }:
                            return;
                        case GraphicRaycaster { IsActiveAndEnabled: true } other when !ReferenceEquals(other, this):
                            // The walk goes on without collecting, so that numbering stays the
                            // same for both raycasters. The flag is a by-value parameter, so
                            // siblings of this subtree keep theirs.
                            collecting = false;
                            break;
                    }
                }
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsRunning: true, RaycastTarget: true } graphic)
            {
                continue;
            }

            // Numbered before the hit tests, so misses count too. With panel 0, button 1 and label
            // 2, a point on the panel and label alone gives depths 0 and 2, and the label comes
            // first.
            var depth = _depth++;
            if (!collecting ||
                !RectTransformUtility.RectangleContainsScreenPoint(graphic.RectTransform, point, camera) ||
                !graphic.Raycast(point, camera))
            {
                continue;
            }

            var distance = 0f;
            if (camera is not null)
            {
                // Distance along the view direction, negative behind the camera. With the camera
                // at z -10 looking along +z, a graphic at z 5 gives 15 and one at z -12 gives -2,
                // which is dropped.
                distance = Vector3.Dot(camera.Transform.Forward, graphic.Transform.Position - camera.Transform.Position);
                if (distance < 0f)
                {
                    continue;
                }
            }

            _hits.Add(new RaycastResult
            {
                GameObject = go,
                Module = this,
                Distance = distance,
                Depth = depth,
                SortingOrder = layer.EffectiveSortingOrder,
                RenderOrder = layer.RenderOrder,
                ScreenPosition = point,
            });
        }

        // Children come after the object's own graphics and so get higher numbers, which puts them
        // on top.
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), layer, own, camera, point, collecting);
        }
    }

    /// <summary>
    /// Climbs to the nearest canvas, starting with this one, that is a root or overrides sorting. A
    /// plain nested canvas therefore shares its parent's layer.
    /// </summary>
    private static Canvas LayerOf(Canvas canvas)
    {
        for (Canvas? c = canvas; c is not null; c = c.ParentCanvas)
        {
            if (c.IsRootCanvas || c.OverrideSorting)
            {
                return c;
            }
        }

        return canvas;
    }

    private sealed class TopmostFirst : IComparer<RaycastResult>
    {
        public static readonly TopmostFirst Instance = new();

        /// <summary>
        /// Swapped operands put the highest depth first. Depth is enough, since hits of one walk
        /// share a layer and no two share a number.
        /// </summary>
        public int Compare(RaycastResult a, RaycastResult b) => b.Depth.CompareTo(a.Depth);
    }
}
