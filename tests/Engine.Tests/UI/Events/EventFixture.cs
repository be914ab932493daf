/*
 * Gives pointer tests a ready scene and records the events that arrive in it. The helpers script
 * the pointer through the host's input, and each following step lets the event system turn that
 * input into events. HandlerLog and ClickOnly are put on scene objects and write what they receive
 * as text lines, which a test compares with an expected sequence.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI.Events;

/// <summary>A 400×800 headless screen with an overlay canvas that takes pointer hits, and an event system.</summary>
public abstract class EventFixture : IDisposable
{
    /// <summary>
    /// The host comes first because the objects after it live in its engine. The closing step takes
    /// the canvas and event system through one frame before a test adds its own objects.
    /// </summary>
    protected EventFixture()
    {
        Host = new HeadlessHost(400, 800);
        Canvas = UIFixture.OverlayCanvas();
        Canvas.GameObject.AddComponent<GraphicRaycaster>();
        System = new GameObject("events").AddComponent<EventSystem>();
        Host.Step();
    }

    protected HeadlessHost Host { get; }

    protected Canvas Canvas { get; }

    protected EventSystem System { get; }

    protected ScriptedInput Pointer => Host.Input;

    public void Dispose() => Host.Dispose();

    protected Image Box(Transform parent, string name, Vector2 size, Vector2? at = null) =>
        UIFixture.Add<Image>(parent, name, size, at);

    /// <summary>Press at from, move to to in the given frames, release; one frame each.</summary>
    protected void DragFrames(Vector2 from, Vector2 to, int frames)
    {
        Pointer.Press(from);
        Host.Step();
        // Counting from 1 makes the last move land exactly on the target: 40 pixels in 4 frames
        // gives 10, 20, 30, 40. With zero frames the pointer is released where it was pressed.
        for (var k = 1; k <= frames; k++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, (float)k / frames));
            Host.Step();
        }

        Pointer.Release();
        Host.Step();
    }

    /// <summary>
    /// Press and release get a frame each, so one call advances the host by two frames.
    /// </summary>
    protected void Click(Vector2 at)
    {
        Pointer.Press(at);
        Host.Step();
        Pointer.Release();
        Host.Step();
    }
}

/// <summary>Logs every pointer event it takes as "name:Event".</summary>
public sealed class HandlerLog : ScriptBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Settable so that several handlers can write to one list, which then shows the order of
    /// events across objects.
    /// </summary>
    public List<string> Lines { get; set; } = [];

    /// <summary>
    /// Holds the event object itself, not a copy, so later changes to it show here. It is updated
    /// for folded drags too.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => Add("Enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Add("Exit", eventData);

    public void OnPointerDown(PointerEventData eventData) => Add("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Add("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Add("Click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Add("BeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Add("Drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Add("EndDrag", eventData);

    public void OnScroll(PointerEventData eventData) => Add("Scroll", eventData);

    private void Add(string what, PointerEventData data)
    {
        Last = data;
        // consecutive drags fold into one line so sequences stay readable
        var line = Name + ":" + what;
        // Only the very last line is compared, so with a shared list a line from another object in
        // between starts a new Drag line.
        if (what == "Drag" && Lines.Count > 0 && Lines[^1] == line)
        {
            return;
        }

        Lines.Add(line);
    }
}

/// <summary>Clicks only: a handler for press and release but not drag.</summary>
public sealed class ClickOnly : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Lines { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Lines.Add(Name + ":Down");

    public void OnPointerUp(PointerEventData eventData) => Lines.Add(Name + ":Up");

    public void OnPointerClick(PointerEventData eventData) => Lines.Add(Name + ":Click");
}
