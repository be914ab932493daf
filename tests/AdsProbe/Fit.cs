/*
 * Checks the layout of one screen by comparing boxes in window pixels. Report first collects the
 * visible texts with the part of their lines that the masks let through, then the active buttons,
 * and then compares them in pairs. Lines, Clip and ScreenBox produce the boxes, the first and last
 * through ToWindow, so that they can be compared directly. Faults gather in a list, which Print
 * writes out at the end and whose count becomes the result.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace AdsProbe;

/// <summary>
/// Whether a stand-in's screen stands whole in the window as drawn: every text's lines inside its own box and, where
/// a clip cuts them, inside a scroll area that brings them into view; no two texts' shown lines over each other or
/// over a button they are not the caption of; every button inside the window and clear of the others. Prints a line
/// for each fault (CUT, CLASH, OUTSIDE), then FIT screen count in WxH.
/// </summary>
internal static class Fit
{
    /// <summary>
    /// Returns the number of faults, 0 when the screen fits. A root that can't be found counts as
    /// one fault and ends the check, so a screen that never opened does not pass.
    /// </summary>
    public static int Report(string screen, string rootName)
    {
        var faults = new List<string>();
        if (GameObject.Find(rootName) is not { } root)
        {
            faults.Add("CUT " + screen + " " + rootName + " not shown");
            return Print(screen, faults);
        }

        var window = new Box(Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
        var texts = new List<(Engine.UI.Text Text, Box Shown)>();
        foreach (var text in root.GetComponentsInChildren<Engine.UI.Text>())
        {
            // Inactive, blank or practically transparent texts are left out altogether, so they
            // can't clash with anything later either. This also keeps texts without lines away
            // from Lines.
            if (!text.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(text.Text) || text.Color.A <= 0.01f)
            {
                continue;
            }

            var rect = (RectTransform)text.Transform;
            var lines = Lines(text);
            if (!lines.Inside(ScreenBox(rect)))
            {
                faults.Add($"CUT {screen} {PathOf(rect)} lines {lines} outside their box {ScreenBox(rect)}");
            }

            var (clip, scrolls) = Clip(rect);
            var shown = lines.Intersect(clip);
            // a clip may hide lines only where a scroll moves them into its view
            if (!scrolls && !lines.Inside(clip))
            {
                faults.Add($"CUT {screen} {PathOf(rect)} lines {lines} cut by {clip}");
            }

            // A text scrolled wholly out of view has an empty shown box. Its corners may be
            // inverted, so it must not be measured against the window.
            if (!shown.Empty && !shown.Inside(window))
            {
                faults.Add($"OUTSIDE {screen} {PathOf(rect)} {shown} of {Screen.Width}x{Screen.Height}");
            }

            texts.Add((text, shown));
        }

        // Buttons are measured by their whole rectangle; masks above them are not applied, as they
        // are for texts.
        var buttons = root.GetComponentsInChildren<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => (Button: b, Box: ScreenBox((RectTransform)b.Transform)))
            .ToList();
        for (var i = 0; i < buttons.Count; i++)
        {
            if (!buttons[i].Box.Inside(window))
            {
                faults.Add($"OUTSIDE {screen} {PathOf(buttons[i].Button.Transform)} {buttons[i].Box} of {Screen.Width}x{Screen.Height}");
            }

            // Starting after i visits each pair once and never compares a button with itself.
            for (var j = i + 1; j < buttons.Count; j++)
            {
                // A button nested in another necessarily overlaps it, so the pair is excused
                // whichever of the two is the ancestor.
                if (buttons[i].Box.Overlaps(buttons[j].Box) && !Holds(buttons[i].Button.Transform, buttons[j].Button.Transform)
                    && !Holds(buttons[j].Button.Transform, buttons[i].Button.Transform))
                {
                    faults.Add($"CLASH {screen} {PathOf(buttons[i].Button.Transform)} {PathOf(buttons[j].Button.Transform)}");
                }
            }
        }

        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                if (texts[i].Shown.Overlaps(texts[j].Shown))
                {
                    faults.Add($"CLASH {screen} {PathOf(texts[i].Text.Transform)} {PathOf(texts[j].Text.Transform)}");
                }
            }

            foreach (var (button, box) in buttons)
            {
                // A text under the button counts as its caption. The excuse holds for that button
                // only: the same caption reaching over a neighbouring button is still a clash.
                if (texts[i].Shown.Overlaps(box) && !Holds(button.Transform, texts[i].Text.Transform))
                {
                    faults.Add($"CLASH {screen} {PathOf(texts[i].Text.Transform)} {PathOf(button.Transform)}");
                }
            }
        }

        return Print(screen, faults);
    }

    private static int Print(string screen, List<string> faults)
    {
        foreach (var fault in faults)
        {
            Console.WriteLine(fault);
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "FIT {0} {1} in {2}x{3}", screen, faults.Count,
            Screen.Width, Screen.Height));
        return faults.Count;
    }

    // the box of the text's laid-out lines, where the drawer puts them
    private static Box Lines(Engine.UI.Text text)
    {
        var rect = (RectTransform)text.Transform;
        var layout = text.GetLayout(text.WrapWidth);
        var r = rect.Rect;
        // Reversed extremes, so that the first line sets both edges. The text needs at least one
        // line, or these values would end up in the box.
        var (left, right) = (float.MaxValue, float.MinValue);
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var start = r.X + layout.LineOffset(i, text.HorizontalAlignment, r.Width);
            (left, right) = (MathF.Min(left, start), MathF.Max(right, start + layout.Lines[i].Width));
        }

        // Local y grows upwards while the block offset counts down from the top edge. With y -20,
        // height 40, offset 10 and a block 20 high, the lines reach from 10 down to -10.
        var top = r.Y + r.Height - layout.BlockOffset(text.VerticalAlignment, r.Height);
        return ToWindow(rect, new Vector2(left, top - layout.Size.Y), new Vector2(right, top));
    }

    // what the masks above let show, and whether a scroll area among them moves the text
    private static (Box Clip, bool Scrolls) Clip(RectTransform rect)
    {
        // Starts without bounds, so a text under no mask keeps its full box after the
        // intersection.
        var clip = new Box(new Vector2(float.MinValue), new Vector2(float.MaxValue));
        var scrolls = false;
        // Walks from the parent to the root, narrowing the clip at each active mask, so nested
        // masks leave only their common part.
        for (var t = rect.Parent; t is not null; t = t.Parent)
        {
            if (t.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } mask)
            {
                clip = clip.Intersect(ScreenBox(mask.RectTransform));
            }

            // Being below a scroll rectangle is not enough: the text must sit inside its content,
            // since only that moves. A fixed label beside the content still has to fit its clip.
            if (t.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true, Content: { } content } && Holds(content, rect))
            {
                scrolls = true;
            }
        }

        return (clip, scrolls);
    }

    private static Box ScreenBox(RectTransform rect) => ToWindow(rect, rect.Rect.Min, rect.Rect.Max);

    // the stand-ins draw on overlay canvases: world units are window pixels
    private static Box ToWindow(RectTransform rect, Vector2 localMin, Vector2 localMax)
    {
        var a = rect.TransformPoint(new Vector3(localMin, 0f));
        var b = rect.TransformPoint(new Vector3(localMax, 0f));
        // Sorting the two corners again keeps Min below Max even if a negative scale has swapped
        // them. Two opposite corners are enough as long as the rectangle is not rotated.
        return new Box(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)),
            Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
    }

    /// <summary>
    /// The transform itself counts as held, so a text on the button's own object is a caption too.
    /// </summary>
    private static bool Holds(Transform ancestor, Transform t)
    {
        for (Transform? up = t; up is not null; up = up.Parent)
        {
            if (up == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Joins the names from the root down, as in Root/Panel/Title, so a fault line shows where to
    /// look.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// Covers zero width or height as well as the inverted box that Intersect returns for boxes
        /// that do not meet.
        /// </summary>
        public bool Empty => Min.X >= Max.X || Min.Y >= Max.Y;

        // a pixel's slack for rounding
        public bool Inside(Box outer) =>
            Min.X >= outer.Min.X - 1f && Min.Y >= outer.Min.Y - 1f && Max.X <= outer.Max.X + 1f && Max.Y <= outer.Max.Y + 1f;

        /// <summary>
        /// Boxes must share more than one pixel on both axes. On x, 0 to 10 and 9.5 to 20 do not
        /// count, because 9.5 is not below 10 - 1; a second box starting at 8 does.
        /// </summary>
        public bool Overlaps(Box other) =>
            !Empty && !other.Empty && Min.X < other.Max.X - 1f && other.Min.X < Max.X - 1f && Min.Y < other.Max.Y - 1f
            && other.Min.Y < Max.Y - 1f;

        /// <summary>
        /// Does not check for a common area: 0 to 10 with 20 to 30 gives Min 20 and Max 10, which
        /// Empty recognises.
        /// </summary>
        public Box Intersect(Box other) => new(Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max));

        /// <summary>
        /// The invariant culture keeps a dot as the decimal sign, since a comma already separates x
        /// from y.
        /// </summary>
        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "{0:0.#},{1:0.#}..{2:0.#},{3:0.#}", Min.X, Min.Y, Max.X, Max.Y);
    }
}
