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
