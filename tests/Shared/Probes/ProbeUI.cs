using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.UI;

namespace TestSupport;

/// <summary>
/// A window probe's finger and eye on the UI: presses found by the event system's raycast where a finger would
/// be, screen rectangles of elements, and pixels of the drawn frame.
/// </summary>
public static class ProbeUI
{
    /// <summary>A press and release at the screen point; prints MISS when nothing is hit.</summary>
    public static void Tap(Vector2 screen)
    {
        if (Aim(screen) is not { } data)
        {
            return;
        }

        var target = data.PointerPressRaycast.GameObject;
        var pressed = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerDownHandler);
        var clicked = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        data.PointerPress = pressed ?? clicked;
        data.EligibleForClick = true;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        if (clicked is not null && (pressed is null || pressed == clicked))
        {
            ExecuteEvents.Execute(clicked, data, ExecuteEvents.PointerClickHandler);
        }
    }

    /// <summary>A left-button pointer at the screen point with the event system's first hit as its raycasts, or
    /// null after a MISS line (naming <paramref name="what"/> when given) when nothing is there.</summary>
    public static PointerEventData? Aim(Vector2 screen, string? what = null)
    {
        var system = EventSystem.Current!;
        var data = new PointerEventData(system) { Button = PointerEventData.InputButton.Left, Position = screen, PressPosition = screen };
        var hits = new List<RaycastResult>();
        system.RaycastAll(data, hits);
        if (hits.Count == 0)
        {
            Console.WriteLine(what is null ? "MISS " + screen : "MISS " + what + " " + screen);
            return null;
        }

        data.PointerCurrentRaycast = hits[0];
        data.PointerPressRaycast = hits[0];
        return data;
    }

    /// <summary>Puts the finger down on an aimed pointer; <see cref="Up"/> lifts it later, for a long press.</summary>
    public static PointerEventData Down(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var target = data.PointerPressRaycast.GameObject;
        data.PointerPress = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        data.EligibleForClick = true;
        return data;
    }

    /// <summary>Lifts the finger: a click when what is under it now is what took the press.</summary>
    public static void Up(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clicked = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.PointerPressRaycast.GameObject);
        if (clicked is not null && clicked == data.PointerPress)
        {
            ExecuteEvents.Execute(clicked, data, ExecuteEvents.PointerClickHandler);
        }
    }

    /// <summary>Screen pixels of the element's rectangle corners as the camera sees them.</summary>
    public static Vector3[] Corners(Component c, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(camera);
        var corners = new Vector3[4];
        ((RectTransform)c.Transform).GetWorldCorners(corners);
        for (var i = 0; i < 4; i++)
        {
            corners[i] = camera.WorldToScreenPoint(corners[i]);
        }

        return corners;
    }

    public static Vector2 Centre(Component c, Camera camera)
    {
        var corners = Corners(c, camera);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    /// <summary>
    /// Prints an OVERFLOW line for every shown text under a canvas whose widest laid-out line is wider than its
    /// rectangle (measured as drawn), then TEXTS screen count; returns the count. Hidden texts (inactive, see-through,
    /// under a faded group, nothing to show) are not looked at. Given <paramref name="heldToWindow"/>, each text it
    /// holds to the window whose box, as far as the clips above it show it, does not lie inside the window is an
    /// OUTSIDE line (a label over a monster, which walks off the edge with it, is one to leave out).
    /// </summary>
    public static int ReportTextOverflows(string screen, Func<Transform, bool>? heldToWindow = null)
    {
        var count = 0;
        foreach (var text in Engine.Text.TextWidget.ActiveTexts.ToList())
        {
            // a text drawn in screen pixels (a device toast) has the window for its box
            if (text.Canvas is null && text.GameObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(text.Text)
                && text.PreferredWidth > Screen.Width)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "OVERFLOW {0} {1} \"{2}\" {3:0.#} > {4}", screen,
                    PathOf(text.Transform), text.Text, text.PreferredWidth, Screen.Width));
                count++;
            }

            if (text.Canvas is null || text.Transform is not RectTransform rect || !text.GameObject.ActiveInHierarchy
                || string.IsNullOrWhiteSpace(text.Text) || text.Color.A <= 0.01f || text.MaxVisibleCharacters == 0
                || Faded(text.Transform))
            {
                continue;
            }

            var layout = text.GetLayout(text.WrapWidth);
            var widest = layout.Lines.Count == 0 ? 0f : layout.Lines.Max(l => l.Width);
            var quoted = "\"" + text.Text.Replace('\n', ' ') + "\"";
            if (widest > rect.Rect.Width + 1f)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "OVERFLOW {0} {1} {2} {3:0.#} > {4:0.#}", screen,
                    PathOf(text.Transform), quoted, widest, rect.Rect.Width));
                count++;
            }

            if (heldToWindow?.Invoke(text.Transform) == true && OutsideWindow(rect) is { } box)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "OUTSIDE {0} {1} {2} {3:0.#},{4:0.#}..{5:0.#},{6:0.#} of {7}x{8}",
                    screen, PathOf(text.Transform), quoted, box.Min.X, box.Min.Y, box.Max.X, box.Max.Y, Screen.Width, Screen.Height));
                count++;
            }

            if (CoveringImage(text, rect, layout) is { } cover)
            {
                Console.WriteLine("COVERED " + screen + " " + PathOf(text.Transform) + " " + quoted + " by " + PathOf(cover.Transform));
                count++;
            }
        }

        Console.WriteLine("TEXTS " + screen + " " + count.ToString(CultureInfo.InvariantCulture));
        return count;
    }

    /// <summary>The element's rectangle in window pixels (origin bottom-left) as its canvas draws it.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenBox(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var camera = rect.GameObject.GetComponentInParent<Canvas>(true)?.RootCanvas.EventCamera;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var corner in corners)
        {
            var p = RectTransformUtility.WorldToScreenPoint(camera, corner);
            (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
        }

        return (min, max);
    }

    /// <summary>
    /// Prints an OVERLAP line for every two of the named elements whose boxes cross and an OUTSIDE line for each not
    /// inside the window (a pixel's slack for rounding), then APART screen count; returns the count.
    /// </summary>
    public static int ReportOverlaps(string screen, IReadOnlyList<(string Name, RectTransform Rect)> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        var count = 0;
        var boxes = pieces.Select(p => (p.Name, Box: ScreenBox(p.Rect))).ToList();
        for (var i = 0; i < boxes.Count; i++)
        {
            var (name, (min, max)) = boxes[i];
            if (!InsideWindow(min, max))
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "OUTSIDE {0} {1} {2:0.#},{3:0.#}..{4:0.#},{5:0.#} of {6}x{7}",
                    screen, name, min.X, min.Y, max.X, max.Y, Screen.Width, Screen.Height));
                count++;
            }

            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (other, (otherMin, otherMax)) = boxes[j];
                if (min.X < otherMax.X - 1f && otherMin.X < max.X - 1f && min.Y < otherMax.Y - 1f && otherMin.Y < max.Y - 1f)
                {
                    Console.WriteLine("OVERLAP " + screen + " " + name + " " + other);
                    count++;
                }
            }
        }

        Console.WriteLine("APART " + screen + " " + count.ToString(CultureInfo.InvariantCulture));
        return count;
    }

    // the part of the box the clips above it let show, when that is not inside the window; null when it is, or when
    // a clip hides all of it (a row scrolled out of its list). A list's viewport hides only what is scrolled past it:
    // a column cut at its side is cut all the same.
    private static (Vector2 Min, Vector2 Max)? OutsideWindow(RectTransform rect)
    {
        var (min, max) = ScreenBox(rect);
        for (var t = rect.Parent; t is not null; t = t.Parent)
        {
            if (t.GetComponent<RectMask2D>() is not { IsActiveAndEnabled: true } mask)
            {
                continue;
            }

            var (clipMin, clipMax) = ScreenBox(mask.RectTransform);
            var scroll = t.GetComponent<ScrollRect>() ?? t.Parent?.GetComponent<ScrollRect>();
            var (alongX, alongY) = scroll is null ? (true, true) : (scroll.Horizontal, scroll.Vertical);
            (min, max) = (new Vector2(alongX ? MathF.Max(min.X, clipMin.X) : min.X, alongY ? MathF.Max(min.Y, clipMin.Y) : min.Y),
                new Vector2(alongX ? MathF.Min(max.X, clipMax.X) : max.X, alongY ? MathF.Min(max.Y, clipMax.Y) : max.Y));
        }

        return min.X >= max.X || min.Y >= max.Y || InsideWindow(min, max) ? null : (min, max);
    }

    /// <summary>Moves every scroll list under <paramref name="screen"/> to its end (the bottom of a vertical list, the
    /// right of a horizontal one), as far as a player's drag or wheel takes it.</summary>
    public static void ScrollListsToEnd(GameObject screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        foreach (var scroll in screen.GetComponentsInChildren<ScrollRect>())
        {
            scroll.StopMovement();
            if (scroll.Vertical)
            {
                scroll.VerticalNormalizedPosition = 0f;
            }

            if (scroll.Horizontal)
            {
                scroll.HorizontalNormalizedPosition = 1f;
            }
        }
    }

    /// <summary>
    /// Judges the last drawn frame of a screen whose lists were moved to their end (<see cref="ScrollListsToEnd"/>):
    /// every part the screen draws must show whole. Prints an UNDER line for each part over which something outside it
    /// is drawn later (another screen's bar, or, for a row of a list, a part of the screen beside the list), a CUT line
    /// for each part of a scroll list its viewport cuts on the list's far side or across it (no scrolling shows it
    /// whole; outside a scroll list, any clip), an OUTSIDE line for each part that leaves the window, then ROWS screen
    /// count; returns the count. A part spanning the whole window (the dimming mask) and see-through parts are not
    /// looked at.
    /// </summary>
    public static int ReportHiddenRows(string name, GameObject screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var commands = UIDrawList.Current.Commands.ToArray();
        var vertices = UIDrawList.Current.Vertices;
        var boxes = new (Transform Owner, Rect Whole, Rect Shown, bool Visible)[commands.Length];
        for (var i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            var owner = c.Graphic?.Transform ?? c.Text!.Transform;
            var whole = c.ScreenRect;
            var alpha = c.Alpha;
            if (!c.IsText)
            {
                var (min, max, opaque) = (new Vector2(float.MaxValue), new Vector2(float.MinValue), 0);
                foreach (var v in vertices.Slice(c.VertexStart, c.VertexCount))
                {
                    (min, max) = (Vector2.Min(min, new Vector2(v.Position.X, v.Position.Y)), Vector2.Max(max, new Vector2(v.Position.X, v.Position.Y)));
                    opaque = Math.Max(opaque, (int)v.Color.A);
                }

                whole = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
                alpha = opaque / 255f;
            }

            var shown = c.Clipped ? Intersect(whole, c.ClipRect) : whole;
            boxes[i] = (owner, whole, shown, alpha > 0.01f && shown.Width > 0.5f && shown.Height > 0.5f);
        }

        var root = screen.Transform;
        var lists = boxes.Select(b => b.Owner.IsChildOf(root) ? ListAbove(b.Owner, root).Scope : null).ToArray();
        var count = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            var (owner, whole, shown, visible) = boxes[i];
            if (!visible || !owner.IsChildOf(root) || (shown.Width >= Screen.Width - 1f && shown.Height >= Screen.Height - 1f))
            {
                continue;
            }

            var what = PathOf(owner);
            if (!InsideWindow(shown.Min, shown.Max))
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "OUTSIDE {0} {1} {2}", name, what, shown));
                count++;
            }

            // a row of a list is judged against everything outside the list; the screen's other parts against other
            // screens and against the rows of a list spilling over them
            var (scope, scroll) = ListAbove(owner, root);
            // outside a scroll list no scrolling can show what a clip hides
            if ((scroll is null ? Clipped(whole, shown) : EndCut(scroll, whole, shown)) is { } cut)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "CUT {0} {1} {2} of {3}", name, what, cut, whole));
                count++;
            }

            for (var j = i + 1; j < commands.Length; j++)
            {
                var other = boxes[j];
                var over = !other.Owner.IsChildOf(scope)
                           || (scope == root && lists[j] is { } rows && rows != root && !rows.IsChildOf(owner));
                if (other.Visible && over && Overlap(shown, other.Shown) is var (w, h) && w > 1f && h > 1f)
                {
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "UNDER {0} {1} by {2} {3:0.#}x{4:0.#}", name, what,
                        PathOf(other.Owner), w, h));
                    count++;
                    break;
                }
            }
        }

        // a part its clip hides whole is not drawn at all: past a list's end, or in no scroll list, no scrolling shows it
        foreach (var graphic in screen.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.IsActiveAndEnabled || !graphic.CanvasRenderer.Cull || graphic.Color.A <= 0.01f || Faded(graphic.Transform)
                || graphic.Transform is not RectTransform rect || ClipAbove(rect) is not { } clip)
            {
                continue;
            }

            var (min, max) = ScreenBox(rect);
            var (_, scroll) = ListAbove(rect, root);
            var scrolledPast = scroll is not null && ((scroll.Vertical && min.Y >= clip.Max.Y - 1f) || (scroll.Horizontal && max.X <= clip.Min.X + 1f));
            if (!scrolledPast)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "CUT {0} {1} hidden {2:0.#},{3:0.#}..{4:0.#},{5:0.#}", name,
                    PathOf(rect), min.X, min.Y, max.X, max.Y));
                count++;
            }
        }

        Console.WriteLine("ROWS " + name + " " + count.ToString(CultureInfo.InvariantCulture));
        return count;
    }

    // the screen box of the nearest clip above a part
    private static (Vector2 Min, Vector2 Max)? ClipAbove(RectTransform rect)
    {
        for (var t = rect.Parent; t is not null; t = t.Parent)
        {
            if (t.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } mask)
            {
                return ScreenBox(mask.RectTransform);
            }
        }

        return null;
    }

    // the list a part is a row of within the screen (the outermost scroll list's content or grid of tiles), with its
    // scroll view; the screen itself when it is in none
    private static (Transform Scope, ScrollRect? Scroll) ListAbove(Transform part, Transform root)
    {
        var found = (Scope: root, Scroll: (ScrollRect?)null);
        for (var t = part.Parent; t is not null && t != root.Parent; t = t.Parent)
        {
            if (t.GetComponent<ScrollRect>() is { Content: { } content } scroll && part.IsChildOf(content))
            {
                found = (content, scroll);
            }
            else if (t.GetComponent<GridLayoutGroup>() is not null && found.Scroll is null)
            {
                found = (t, null);
            }
        }

        return found;
    }

    // at the list's end, the part of a row its viewport still hides on the far side or across the list: the top of a
    // vertical list hides only what was scrolled past
    private static string? EndCut(ScrollRect scroll, Rect whole, Rect shown)
    {
        var cutLeft = shown.XMin > whole.XMin + 1f && !scroll.Horizontal;
        var cutRight = shown.XMax < whole.XMax - 1f;
        var cutBottom = shown.YMin > whole.YMin + 1f;
        var cutTop = shown.YMax < whole.YMax - 1f && !scroll.Vertical;
        return cutLeft || cutRight || cutBottom || cutTop
            ? (cutBottom ? "bottom " : string.Empty) + (cutTop ? "top " : string.Empty) + (cutLeft ? "left " : string.Empty)
              + (cutRight ? "right " : string.Empty) + shown
            : null;
    }

    private static string? Clipped(Rect whole, Rect shown) =>
        shown.XMin > whole.XMin + 1f || shown.XMax < whole.XMax - 1f || shown.YMin > whole.YMin + 1f || shown.YMax < whole.YMax - 1f
            ? "clipped " + shown
            : null;

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X > min.X && max.Y > min.Y ? Rect.MinMaxRect(min.X, min.Y, max.X, max.Y) : default;
    }

    private static (float W, float H) Overlap(Rect a, Rect b) =>
        (MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin), MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin));

    private static bool InsideWindow(Vector2 min, Vector2 max) =>
        min.X >= -1f && min.Y >= -1f && max.X <= Screen.Width + 1f && max.Y <= Screen.Height + 1f;

    /// <summary>
    /// A shown image drawn over the text (a later sibling's or the text's own) that crosses the box of the text's drawn
    /// lines without spanning all of it: an icon in the way of some letters, not a veil over the whole text.
    /// </summary>
    private static Graphic? CoveringImage(Engine.Text.TextWidget text, RectTransform rect, Engine.Text.TextLayout layout)
    {
        if (layout.Lines.Count == 0 || text.Transform.Parent is not { } parent)
        {
            return null;
        }

        var box = rect.Rect;
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var start = box.X + layout.LineOffset(i, text.HorizontalAlignment, box.Width);
            left = MathF.Min(left, start);
            right = MathF.Max(right, start + layout.Lines[i].Width);
        }

        var top = box.Y + box.Height - layout.BlockOffset(text.VerticalAlignment, box.Height);
        var drawn = World(rect, new Vector2(left, top - layout.Size.Y), new Vector2(right, top));
        // half a canvas unit, in world units
        var e = 0.5f * (drawn.Max.X - drawn.Min.X) / MathF.Max(right - left, 0.001f);
        foreach (var image in parent.GetComponentsInChildren<Graphic>())
        {
            if (!image.IsActiveAndEnabled || image.Color.A <= 0.01f || image.Transform is not RectTransform other
                || Faded(image.Transform) || IsAncestorOf(image.Transform, text.Transform)
                || !DrawnAfter(image.Transform, text.Transform, parent))
            {
                continue;
            }

            var corners = new Vector3[4];
            other.GetWorldCorners(corners);
            var (min, max) = (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
            // a plate, a bar or a veil under or over all of the drawn lines is the text's ground, not in its way
            var contains = min.X <= drawn.Min.X + e && min.Y <= drawn.Min.Y + e && max.X >= drawn.Max.X - e
                           && max.Y >= drawn.Max.Y - e;
            var crosses = min.X < drawn.Max.X - e && max.X > drawn.Min.X + e && min.Y < drawn.Max.Y - e
                          && max.Y > drawn.Min.Y + e;
            if (!contains && crosses)
            {
                return image;
            }
        }

        return null;
    }

    // the canvas draws in hierarchy order: an image before the text lies under it (a badge's ground, a bar's fill),
    // one after it on top
    private static bool DrawnAfter(Transform image, Transform text, Transform parent)
    {
        var branch = image;
        while (branch.Parent is { } up && up != parent)
        {
            branch = up;
        }

        return branch == text || branch.GetSiblingIndex() > text.GetSiblingIndex();
    }

    private static (Vector2 Min, Vector2 Max) World(RectTransform rect, Vector2 localMin, Vector2 localMax)
    {
        var a = rect.TransformPoint(new Vector3(localMin, 0f));
        var b = rect.TransformPoint(new Vector3(localMax, 0f));
        return (Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
    }

    private static bool IsAncestorOf(Transform candidate, Transform of)
    {
        for (var t = of; t is not null; t = t.Parent)
        {
            if (t == candidate)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Faded(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f })
            {
                return true;
            }
        }

        return false;
    }

    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>Prints PIXEL name r g b for the drawn frame at the screen point.</summary>
    public static void Pixel(RaylibRenderer renderer, string name, Vector2 at)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var frame = renderer.Capture();
        if (frame is null)
        {
            Console.WriteLine("ERROR no capture");
            return;
        }

        var c = frame.GetPixelAtScreenPoint(at.X, at.Y, Screen.Width, Screen.Height);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "PIXEL {0} {1} {2} {3}", name, c.R, c.G, c.B));
    }
}
