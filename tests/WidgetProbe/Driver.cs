/*
 * Runs the gallery's widgets through a timetable counted in updates and prints what they show,
 * ending with pixel samples and a screenshot. Setup and SetupMore hand over the widgets and must
 * both run before Update reaches the steps that use them, since nothing there checks for null.
 * Update starts the typewriter, bar and switch together, reads them midway, changes the language,
 * and reads everything again once there has been time to settle. The cases are not written in
 * running order; only the value of _frame decides when each takes effect.
 */
using System.Numerics;
using Common.UI.View;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Text;
using Engine.UI;
using ZamoL10n;
using ZamoUI;
using static WidgetProbe.Program;

namespace WidgetProbe;

internal sealed class Driver : ScriptBehaviour
{
    /// <summary>
    /// Without its colour tags 22 characters remain, which is why progress is compared with the
    /// visible length and not with the string's own length.
    /// </summary>
    public const string TypewriterText = "The <color=#3050c0>kraken</color> wakes below";

    private RaylibDrawing _drawing = null!;
    private List<BetterTextMeshPro> _texts = null!;
    private BetterTextMeshPro _typewriter = null!;
    private ProgressBar _bar = null!;
    private SwitchButton _switch = null!;
    private RoundedRectMaskRawImage _rounded = null!;
    private ZamoUI.BetterLayout.View _mirrorView = null!;
    private Engine.Rendering.Texture2D _white = null!;
    private Language _then;
    private string _shot = string.Empty;
    /// <summary>
    /// Raised before the switch, so the first update is frame 1.
    /// </summary>
    private int _frame;
    private int _changes;

    /// <summary>
    /// Subscribes to ValueChanged, so a second call would count each change twice. Gallery sets the
    /// switch's starting state before calling this, which keeps that out of _changes.
    /// </summary>
    public void Setup(RaylibDrawing drawing, List<BetterTextMeshPro> texts, BetterTextMeshPro typewriter, ProgressBar bar,
        SwitchButton toggle, RoundedRectMaskRawImage rounded, Language then, string shot)
    {
        (_drawing, _texts, _typewriter, _bar, _switch, _rounded, _then, _shot) = (drawing, texts, typewriter, bar, toggle, rounded, then, shot);
        _switch.ValueChanged += _ => _changes++;
    }

    public void SetupMore(ZamoUI.BetterLayout.View mirrorView, Engine.Rendering.Texture2D white) => (_mirrorView, _white) = (mirrorView, white);

    protected override void Update()
    {
        _frame++;
        switch (_frame)
        {
            // Turns the view right-to-left only after two updates, so the mirroring has to follow
            // a change on a live widget.
            case 3:
                _mirrorView.LayoutDirection = ZamoUI.BetterLayout.LayoutDirectionMode.ForceRightToLeft;
                break;
            case 10:
                // a child the mask has not seen: the next frame clips it to the rounded corner
                var added = new GameObject("AddedLater").AddComponent<RectTransform>();
                added.SetParent(_rounded.Transform, false);
                // With anchors and pivot all at (1, 1), the image's top-right corner sits on the
                // mask's, so it covers the rounded corner that added_corner samples.
                added.AnchorMin = added.AnchorMax = added.Pivot = Vector2.One;
                added.SizeDelta = new Vector2(70, 60);
                added.AnchoredPosition = Vector2.Zero;
                var image = added.GameObject.AddComponent<BetterImage>();
                image.Sprite = Sprite.Create(_white);
                image.Color = new Color(0.85f, 0.1f, 0.85f);
                break;
            case 5:
                // Prints the texts in the starting language; frame 34 prints them again, four
                // updates after the switch to the other one.
                PrintTexts();
                var duration = _typewriter.SetTextWithAnim(TypewriterText, 0.05f);
                PrintF($"TYPESTART {duration:0.00}");
                _bar.SetProgress(0.4f);
                _switch.OnClick();
                break;
            case 7:
                _switch.OnClick(); // during the slide: ignored
                // Two updates after the first click, the knob should be between its ends and the
                // change count still 1.
                PrintF($"KNOB mid {Knob():0.0} changes {_changes} on {_switch.IsOn}");
                PrintBar("mid");
                break;
            case 40:
                // Full compares the whole string, tags included, so it can be true while only some
                // characters are visible.
                PrintF($"TYPE mid {_typewriter.MaxVisibleCharacters} {Engine.Text.RichText.VisibleLength(TypewriterText)} full {_typewriter.Text == TypewriterText}");
                break;
            case 30:
                L10n.SwitchLang(_then);
                break;
            case 34:
                PrintTexts();
                break;
            case 70:
                PrintF($"KNOB end {Knob():0.0} changes {_changes} on {_switch.IsOn}");
                PrintBar("end");
                // Ends any animation still running, so the line below reports the final count
                // whatever the typing speed.
                _typewriter.SkipTextAnim();
                PrintF($"TYPE end {_typewriter.MaxVisibleCharacters} {Engine.Text.RichText.VisibleLength(TypewriterText)} full {_typewriter.Text == TypewriterText}");
                foreach (var text in _texts)
                {
                    // Prints none when the text has no draw info, and builtin for an entry whose
                    // font is null.
                    var fonts = _drawing.Texts.TryGetDrawInfo(text, out var info) && info is not null
                        ? string.Join('|', info.Fonts.Select(f => f?.FamilyName ?? "builtin"))
                        : "none";
                    Console.WriteLine($"FONT {text.GetWordingKey()} {fonts}");
                }

                Pixels();
                if (!_drawing.Renderer.TrySaveScreenshot(_shot))
                {
                    Console.Error.WriteLine("ERROR screenshot not saved");
                }

                break;
        }
    }

    /// <summary>
    /// Gallery sets the ends of this range: -22 is off and 22 is on.
    /// </summary>
    private float Knob() => _switch.SwitchIcon!.RectTransform.AnchoredPosition.X;

    /// <summary>
    /// Prints both layer widths, since the middle layer trails the foreground after a decrease and
    /// the gap shows in the mid reading.
    /// </summary>
    private void PrintBar(string when) =>
        PrintF($"BAR {when} {_bar.ForegroundImage!.RectTransform.SizeDelta.X:0.0} {_bar.MiddleImage!.RectTransform.SizeDelta.X:0.0} progress {_bar.Progress:0.00}");

    private void PrintTexts()
    {
        foreach (var text in _texts)
        {
            Console.WriteLine($"TEXT {text.GetWordingKey()} {text.Text}");
        }
    }

    private void Pixels()
    {
        var frame = _drawing.Renderer.Capture();
        if (frame is null)
        {
            Console.WriteLine("ERROR no capture");
            return;
        }

        // Reads the pixel at a fraction of the named object's rectangle, measured from its
        // lower-left corner: corner 0 is lower left and corner 2 upper right, so (0.5, 0.95) is
        // near the top. The object is found by name, so renaming it in Gallery breaks the lookup.
        void Pixel(string name, string path, Vector2 at)
        {
            var rect = (RectTransform)GameObject.Find(path)!.Transform;
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            var min = new Vector2(corners[0].X, corners[0].Y);
            var size = new Vector2(corners[2].X, corners[2].Y) - min;
            var point = min + at * size;
            var c = frame.GetPixelAtScreenPoint(point.X, point.Y, Screen.Width, Screen.Height);
            PrintF($"PIXEL {name} {c.R} {c.G} {c.B}");
        }

        Pixel("sliced_border", "Sliced", new Vector2(0.02f, 0.5f));
        Pixel("sliced_center", "Sliced", new Vector2(0.5f, 0.5f));
        Pixel("radial_left", "Radial", new Vector2(0.15f, 0.5f));
        Pixel("radial_lower_right", "Radial", new Vector2(0.8f, 0.2f));
        Pixel("inside_top", "AspectBox1", new Vector2(0.5f, 0.95f));
        Pixel("inside_middle", "AspectBox1", new Vector2(0.5f, 0.5f));
        Pixel("crop_top", "AspectBox2", new Vector2(0.5f, 0.95f));
        Pixel("stretch_top", "AspectBox0", new Vector2(0.5f, 0.95f));
        // The bar was set to 0.4, so 0.2 falls on the filled part and 0.8 beyond it.
        Pixel("bar_low", "HpBar", new Vector2(0.2f, 0.5f));
        Pixel("bar_high", "HpBar", new Vector2(0.8f, 0.5f));
        Pixel("rounded_corner", "Rounded", new Vector2(0.02f, 0.97f));
        Pixel("rounded_center", "Rounded", new Vector2(0.5f, 0.5f));
        Pixel("rounded_edge", "Rounded", new Vector2(0.02f, 0.5f));
        // In the 90-wide track this is 67.5 from the left. The knob's centre is at 67 when on and
        // 23 when off, so the sample meets the knob only when on.
        Pixel("knob", "SwitchTrack", new Vector2(0.75f, 0.5f));
        Pixel("unmirrored_left", "Unmirrored", new Vector2(0.2f, 0.5f));
        Pixel("mirrored_left", "Mirrored", new Vector2(0.2f, 0.5f));
        Pixel("added_inside", "AddedLater", new Vector2(0.4f, 0.5f));
        // In the 200 by 140 mask this is 3 from the right and 3.5 from the top, outside a corner
        // arc of radius 40, so the added image should be cut away here.
        Pixel("added_corner", "Rounded", new Vector2(0.985f, 0.975f));
        Pixel("multi_low", "MultiBar", new Vector2(0.25f, 0.5f));
        Pixel("multi_high", "MultiBar", new Vector2(0.75f, 0.5f));
        // the preview: 64 × 64 from (313, 356), y down; its centre, and its left border beside the guide at x 15
        var centre = frame.GetPixelAtScreenPoint(345, Height - 388, Screen.Width, Screen.Height);
        PrintF($"PIXEL preview_center {centre.R} {centre.G} {centre.B}");
        // Screen points count y upwards, so the preview's middle row, 356 + 32 = 388 from the top,
        // becomes Height - 388. x 318 is 5 in from the left edge at 313.
        var border = frame.GetPixelAtScreenPoint(318, Height - 388, Screen.Width, Screen.Height);
        PrintF($"PIXEL preview_border {border.R} {border.G} {border.B}");
    }
}
