/*
 * Opens and closes the mini-map and lets the player pan it while open. A click on the map button
 * grows the background to the root's size, and the shrink button or a tap on the open map reverses
 * it; each way is a tween sequence, or an immediate jump when the duration is zero or less, and
 * ends in OnExpanded or OnShrunk. The expanded flag is set when growth ends and cleared when
 * shrinking starts, so together with the transition flag it blocks clicks and new drags while the
 * map is moving. Dragging moves the map through ApplyMapPosition, which clamps it to the drag
 * area.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Rendering;
using Engine.UI;
using ZamoUI;

namespace MainBattle.UI;

public sealed partial class MiniMapNode
{
    public void OnMapButtonClicked()
    {
        if (_mapExpanded || _isMapTransitioning || !mapBg.Exists())
        {
            return;
        }

        // Brings pending layout up to date, so the root size read next is the current one.
        Canvas.ForceUpdateCanvases();
        ReadExpandedSize();
        // Leaves before any state has changed, so the map simply stays collapsed. A size read on
        // an earlier click is still good enough to go on.
        if (!_hasExpandedMapBgSize)
        {
            return;
        }

        // From here until OnExpanded both buttons are off and the guards reject further clicks.
        _isMapTransitioning = true;
        _mapManuallyDragged = false;
        SetMapButtonEnabled(false);
        SetShrinkButtonEnabled(false);
        SetShrinkIcon(ZoomOutPath);
        ExpansionTransitionStarted?.Invoke(true);

        KillTransition();
        // Without a duration the end values are written directly and the completion step is called
        // by hand, so both routes finish in the same state.
        if (mapSizeTweenDuration <= 0f)
        {
            mapBg.SizeDelta = _expandedMapBgSize;
            ApplyShrinkButtonLayout(ShrinkButtonExpandedPosition, ShrinkButtonExpandedSize);
            ApplyIslandIconLayout(true);
            OnExpanded();
            return;
        }

        var sequence = Tweens.Sequence();
        sequence.Join(Tween(() => mapBg.SizeDelta, v => mapBg.SizeDelta = v, _expandedMapBgSize));
        JoinShrinkButton(sequence, ShrinkButtonExpandedPosition, ShrinkButtonExpandedSize);
        JoinIslandIcons(sequence, true);
        sequence.OnComplete = OnExpanded;
        _mapTransitionTween = sequence;
    }

    public void OnShrinkButtonClicked()
    {
        if (!_mapExpanded || _isMapTransitioning || !mapBg.Exists())
        {
            return;
        }

        // Cleared at the start, not the end, so no new press or drag qualifies during the shrink.
        // A drag already under way is stopped by its own flag, the one OnDrag checks.
        _mapExpanded = false;
        _isMapTransitioning = true;
        _isMapDragging = false;
        SetMapButtonEnabled(false);
        SetShrinkButtonEnabled(false);
        SetShrinkIcon(ZoomInPath);
        ExpansionTransitionStarted?.Invoke(false);

        // Moves the map opposite to the followed target, which brings the target to the centre
        // where the arrow is also sent. A target at (120, -40) on the map gives a map position of
        // (-120, 40). Without a valid projection, map or target the map goes to zero.
        var target = _hasValidMapProjection && map.Exists() && _target.Exists()
            ? -GetMapPosition(_target.Position)
            : Vector2.Zero;
        KillTransition();
        if (mapSizeTweenDuration <= 0f)
        {
            mapBg.SizeDelta = _collapsedMapBgSize;
            ApplyShrinkButtonLayout(ShrinkButtonCollapsedPosition, ShrinkButtonCollapsedSize);
            ApplyIslandIconLayout(false);
            if (map.Exists())
            {
                map.AnchoredPosition = target;
            }

            if (player.Exists())
            {
                player.AnchoredPosition = Vector2.Zero;
            }

            OnShrunk();
            return;
        }

        var sequence = Tweens.Sequence();
        sequence.Join(Tween(() => mapBg.SizeDelta, v => mapBg.SizeDelta = v, _collapsedMapBgSize));
        JoinShrinkButton(sequence, ShrinkButtonCollapsedPosition, ShrinkButtonCollapsedSize);
        JoinIslandIcons(sequence, false);
        if (map.Exists())
        {
            // The tween's lambdas run on later frames, so they capture the rect that was checked
            // here, not the field.
            var mapRect = map;
            sequence.Join(Tween(() => mapRect.AnchoredPosition, v => mapRect.AnchoredPosition = v, target));
        }

        if (player.Exists())
        {
            var arrow = player;
            sequence.Join(Tween(() => arrow.AnchoredPosition, v => arrow.AnchoredPosition = v, Vector2.Zero));
        }

        sequence.OnComplete = OnShrunk;
        _mapTransitionTween = sequence;
    }

    /// <summary>
    /// Remembers a press that may turn out to be a tap on the open map; OnPointerUp decides. A
    /// press that does not qualify drops an earlier candidate.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (QualifiesForMapPress(eventData.Position, eventData.PressEventCamera))
        {
            _canShrinkMapOnPointerUp = true;
            _mapReleaseShrinkPointerId = eventData.PointerId;
            _mapReleaseShrinkPressPosition = eventData.Position;
        }
        else
        {
            ClearShrinkCandidate();
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Tested at the point where the press began, not where the drag was recognised, so a drag
        // that started on the shrink button does not pan the map. The check also guarantees that
        // the map exists for the code below.
        if (!QualifiesForMapPress(eventData.PressPosition, eventData.PressEventCamera)
            || map!.Parent is not RectTransform parent
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.Position,
                eventData.PressEventCamera, out var local))
        {
            return;
        }

        _lastDragLocalPosition = local;
        // Once the pointer drags, its release must not count as a tap.
        ClearShrinkCandidate();
        _mapManuallyDragged = true;
        // Clamps the map where it stands, so that the drag starts from a permitted position.
        ApplyMapPosition(map.AnchoredPosition);
        _isMapDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_isMapDragging || !map.Exists() || map.Parent is not RectTransform parent
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.Position,
                eventData.PressEventCamera, out var local))
        {
            return;
        }

        ClearShrinkCandidate();
        // Moves by the pointer's step since the last event, in the parent's coordinates: from (10,
        // 5) to (16, 3) asks for (6, -2), which is then clamped.
        ApplyMapPosition(map.AnchoredPosition + (local - _lastDragLocalPosition));
        // Stored even when the clamp held the map back, so travel beyond the edge does not add up
        // and the map follows at once when the pointer turns round.
        _lastDragLocalPosition = local;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _isMapDragging = false;
        ClearShrinkCandidate();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // A release by another pointer also discards the candidate, so a second finger lifting
        // cancels the tap.
        if (!_canShrinkMapOnPointerUp || _mapReleaseShrinkPointerId != eventData.PointerId)
        {
            ClearShrinkCandidate();
            return;
        }

        // Clears the flag and pointer id but not the press position, which the distance check
        // below still needs.
        ClearShrinkCandidate();
        // With a threshold of 10 pixels the squared distance may be up to 100. Without an event
        // system the release must be exactly at the press point.
        var threshold = EventSystem.Current is { } events ? (float)events.PixelDragThreshold : 0f;
        if (QualifiesForMapPress(eventData.Position, eventData.PressEventCamera)
            && Vector2.DistanceSquared(eventData.Position, _mapReleaseShrinkPressPosition) <= threshold * threshold)
        {
            OnShrinkButtonClicked();
        }
    }

    /// <summary>Keeps the content over the viewport: a smaller side is centred, a larger one never shows a gap.</summary>
    public Vector2 ClampMapPosition(Vector2 target)
    {
        // With nothing to measure against, the target is returned unclamped.
        if (!map.Exists() || !mapDragArea.Exists() || map.Parent is not RectTransform parent)
        {
            return target;
        }

        var content = BoundsIn(parent, map, _mapWorldCorners);
        var viewport = BoundsIn(parent, mapDragArea, _maskWorldCorners);
        // The bounds were measured at the map's present position; this shift carries them to the
        // target without moving the map. It works because both are in the parent's space.
        var shift = target - map.AnchoredPosition;
        var min = content.Min + shift;
        var max = content.Max + shift;
        return target + new Vector2(Correct(min.X, max.X, viewport.Min.X, viewport.Max.X),
            Correct(min.Y, max.Y, viewport.Min.Y, viewport.Max.Y));
    }

    /// <summary>
    /// Returns the correction for one axis. With a view of -100 to 100, content from 0 to 100 fits
    /// and is centred by -50; content from -80 to 280 leaves a gap at the low side and gets -20;
    /// -300 to 60 gets +40; -150 to 210 covers the view and gets 0.
    /// </summary>
    private static float Correct(float min, float max, float viewMin, float viewMax)
    {
        if (max - min <= viewMax - viewMin)
        {
            return (viewMin + viewMax) * 0.5f - (min + max) * 0.5f;
        }

        if (min > viewMin)
        {
            return viewMin - min;
        }

        return max < viewMax ? viewMax - max : 0f;
    }

    /// <summary>
    /// Takes the smallest upright box around the four corners in the given space, so scale and
    /// rotation between the two rects are accounted for. The corners array is a scratch buffer that
    /// is overwritten and needs room for four entries.
    /// </summary>
    private static Rect BoundsIn(RectTransform space, RectTransform rect, Vector3[] corners)
    {
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < 4; i++)
        {
            var local = space.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }

        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    private void ApplyMapPosition(Vector2 target)
    {
        var clamped = ClampMapPosition(target);
        // The arrow is shifted by the distance the map really moved after clamping, not the one
        // requested, so it stays over the same spot on the map. Callers must have checked that the
        // map exists.
        var moved = clamped - map!.AnchoredPosition;
        map.AnchoredPosition = clamped;
        if (player.Exists())
        {
            player.AnchoredPosition += moved;
        }
    }

    /// <summary>
    /// A point on the visible shrink button is excluded, as the button handles its own clicks; a
    /// hidden button does not block the map beneath it.
    /// </summary>
    private bool QualifiesForMapPress(Vector2 screenPoint, Camera? camera) =>
        _mapExpanded && !_isMapTransitioning && map.Exists() && mapDragArea.Exists()
        && !(shrinkBtnRect.Exists() && shrinkBtnRect.GameObject.ActiveInHierarchy
                                    && RectTransformUtility.RectangleContainsScreenPoint(shrinkBtnRect, screenPoint, camera))
        && RectTransformUtility.RectangleContainsScreenPoint(mapDragArea, screenPoint, camera);

    private void ClearShrinkCandidate()
    {
        _canShrinkMapOnPointerUp = false;
        _mapReleaseShrinkPointerId = int.MinValue;
    }

    private void OnExpanded()
    {
        _mapTransitionTween = null;
        _mapManuallyDragged = false;
        _mapExpanded = true;
        _isMapTransitioning = false;
        // The map button stays disabled while the map is open; OnShrunk turns it on again.
        SetShrinkButtonEnabled(true);
        // Comes last so that the player refresh sees the final flags.
        RefreshDynamicPlayer(true);
    }

    private void OnShrunk()
    {
        _mapTransitionTween = null;
        _isMapTransitioning = false;
        _mapManuallyDragged = false;
        // The shrink button was switched off when the shrink began and stays off until the next
        // expansion ends.
        SetMapButtonEnabled(true);
        RefreshDynamicPlayer(true);
    }

    private void ReadExpandedSize()
    {
        if (!root.Exists())
        {
            return;
        }

        var size = root.Rect.Size;
        // A root too small on either side is ignored, and the last usable size, if there is one,
        // is kept.
        if (size.X > MinRangeSize && size.Y > MinRangeSize)
        {
            _expandedMapBgSize = size;
            _hasExpandedMapBgSize = true;
        }
    }

    /// <summary>
    /// Called before a new transition takes over, so two sequences do not drive the same rects.
    /// </summary>
    private void KillTransition()
    {
        if (_mapTransitionTween is { IsActive: true } tween)
        {
            tween.Kill();
        }

        _mapTransitionTween = null;
    }

    /// <summary>
    /// All parts get the same duration and ease, so those joined into one sequence start and finish
    /// together.
    /// </summary>
    private Tweener<Vector2> Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 end)
    {
        var tween = Tweens.To(getter, setter, end, mapSizeTweenDuration);
        tween.Ease = mapSizeTweenEase;
        tween.Target = this;
        return tween;
    }

    private void JoinShrinkButton(Sequence sequence, Vector2 position, Vector2 size)
    {
        if (shrinkBtnRect.Exists())
        {
            var rect = shrinkBtnRect;
            sequence.Join(Tween(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position));
            sequence.Join(Tween(() => rect.SizeDelta, v => rect.SizeDelta = v, size));
        }
    }

    /// <summary>
    /// Uses the same end values as ApplyIslandIconLayout, the version without animation; change
    /// both together or the result will depend on the duration setting.
    /// </summary>
    private void JoinIslandIcons(Sequence sequence, bool expanded)
    {
        var size = expanded ? IslandWeaponExpandedSize : IslandWeaponCollapsedSize;
        JoinIcon(sequence, islandEnemyWeapon,
            expanded ? IslandEnemyWeaponExpandedPosition : IslandEnemyWeaponCollapsedPosition, size);
        JoinIcon(sequence, islandWeaknessWeapon,
            expanded ? IslandWeaknessWeaponExpandedPosition : IslandWeaknessWeaponCollapsedPosition, size);
    }

    private void JoinIcon(Sequence sequence, Image? icon, Vector2 position, Vector2 size)
    {
        if (icon.Exists() && icon.Transform is RectTransform rect)
        {
            sequence.Join(Tween(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position));
            sequence.Join(Tween(() => rect.SizeDelta, v => rect.SizeDelta = v, size));
        }
    }

    private void ApplyShrinkButtonLayout(Vector2 position, Vector2 size)
    {
        if (shrinkBtnRect.Exists())
        {
            shrinkBtnRect.AnchoredPosition = position;
            shrinkBtnRect.SizeDelta = size;
        }
    }

    private void ApplyIslandIconLayout(bool expanded)
    {
        var size = expanded ? IslandWeaponExpandedSize : IslandWeaponCollapsedSize;
        Place(islandEnemyWeapon, expanded ? IslandEnemyWeaponExpandedPosition : IslandEnemyWeaponCollapsedPosition, size);
        Place(islandWeaknessWeapon,
            expanded ? IslandWeaknessWeaponExpandedPosition : IslandWeaknessWeaponCollapsedPosition, size);
    }

    private static void Place(Image? icon, Vector2 position, Vector2 size)
    {
        if (icon.Exists() && icon.Transform is RectTransform rect)
        {
            rect.AnchoredPosition = position;
            rect.SizeDelta = size;
        }
    }

    /// <summary>
    /// Disabling also removes the listener, so a disabled button holds no click action.
    /// </summary>
    private void SetMapButtonEnabled(bool enabled) => SetButton(mapBtn, enabled, enabled ? _onMapClicked : null);

    private void SetShrinkButtonEnabled(bool enabled) =>
        SetButton(shrinkBtn, enabled, enabled ? _onShrinkClicked : null);

    private static void SetButton(BetterButton? button, bool enabled, Action? click)
    {
        if (!button.Exists())
        {
            return;
        }

        button.Interactable = enabled;
        button.SetOnClickListener(click);
        // a disabled button takes no touches, so the expanded map under it can still be panned and tapped
        if (button.TargetGraphic is { } graphic)
        {
            graphic.RaycastTarget = enabled;
        }
    }
}
