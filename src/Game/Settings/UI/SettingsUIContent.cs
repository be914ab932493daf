/*
 * Supplies the content registry with the face and button sprites and the two dialog templates,
 * each under its resource path. Register only hands over delegates; the drawing and building
 * happen when those are run. Both builders add the dialog component, let DialogFrame make the
 * panel, fill it row by row, and store the finished parts in the component's properties, from
 * which SettingsDialogController takes them. The helpers at the end build the repeated pieces:
 * icon pairs, sliders, switches, buttons and labels.
 */
using System.Numerics;
using Common.UI;
using Common.UI.View;
using Engine;
using Engine.Content;
using Engine.Text;
using Engine.UI;
using Generated;
using ZamoL10n;
using ZamoUI;
using ZamoUI.BetterLayout;
using static Common.UI.UINodes;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace Settings.UI;

/// <summary>The settings dialog, the rate dialog, the developer password prompt and their sprites, built in code.</summary>
public static class SettingsUIContent
{
    private const string FontFamily = "DejaVu Sans";
    private const float PanelWidth = 330f;

    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        for (var star = 1; star <= 5; star++)
        {
            // The loop variable is shared by the lambdas made in a for loop. Without this copy,
            // each face drawn after the loop would be asked for star 6. The path needs no copy,
            // because it is worked out at once.
            var captured = star;
            registry.Asset(RateDialogController.FacePath(star), () => SettingsArt.Face(captured));
        }

        registry.Asset(RImagesExtension.Path_re_Common_btn_yellow, () => SettingsArt.Button(UIPalette.Gold));
        registry.Asset(RImagesExtension.Path_re_Common_btn_purple, () => SettingsArt.Button(SettingsArt.Plum));
        registry.Asset(RImagesExtension.Path_re_Common_btn_grey, () => SettingsArt.Button(UIPalette.Grey));
        registry.Asset(RImagesExtension.Path_re_Common_btn_green, () => SettingsArt.Button(UIPalette.Leaf));
        registry.Template(RPrefabsExtension.Path_UI_Settings_SettingsDialog, BuildSettingsDialog);
        registry.Template(RPrefabsExtension.Path_UI_RateUs_RateDialog, BuildRateDialog);
    }

    private static void BuildSettingsDialog(GameObject root)
    {
        // The component comes first because DialogFrame takes it as an argument along with the
        // root.
        var dialog = root.AddComponent<SettingsDialog>();
        var panel = DialogFrame(root, dialog);

        var header = Row(panel, "Header", 52f);
        var title = Label(header, "Title", "Settings", 26, "settings_title", weight: 1f);
        // the hidden developer button is the title itself, on a long press
        title.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        // The image above has alpha 0, so it gives the press an area to land on without showing.
        // The controller ties this button to the developer console.
        var gm = title.GameObject.AddComponent<BetterButton>();
        gm.SetLongPressMode(BetterButton.LongPressMode.Classic);
        dialog.GmBtn = gm;
        dialog.CloseButton = IconButton(header, "CloseButton", SettingsArt.Close(), 44f);

        (dialog.MusicOnIcon, dialog.MusicOffIcon) = IconPair(panel, "Music", SettingsArt.Music, out var musicRow);
        // IconPair has already made the row and placed the icon in it, so the slider is added
        // after the icon and takes the width left over.
        dialog.MusicSlider = Slider(musicRow, "MusicSlider");
        (dialog.SoundOnIcon, dialog.SoundOffIcon) = IconPair(panel, "Sound", SettingsArt.Sound, out var soundRow);
        dialog.SoundSlider = Slider(soundRow, "SoundSlider");
        (dialog.VibrationOnIcon, dialog.VibrationOffIcon) =
            IconPair(panel, "Vibration", SettingsArt.Vibration, out var vibrationRow);
        Label(vibrationRow, "Label", "Vibration", 20, "settings_vibration_title", weight: 1f);
        dialog.VibrationSwitchButton = Switch(vibrationRow, "VibrationSwitch");
        (dialog.QualityOnIcon, dialog.QualityOffIcon) = IconPair(panel, "Quality", SettingsArt.Quality, out var qualityRow);
        Label(qualityRow, "Label", "Quality", 20, "settings_quality_title", weight: 1f);
        dialog.QualitySwitchButton = Switch(qualityRow, "QualitySwitch");

        var versionRow = Row(panel, "VersionRow", 30f);
        // "V" and the empty id below are only starting texts; the controller writes the real ones
        // on awake. Both labels pass a null key, so no localisation component is attached that
        // could replace them.
        dialog.Version = Label(versionRow, "Version", "V", 16, null, weight: 1f);
        var idRow = Row(panel, "IdRow", 40f);
        dialog.IDNumber = Label(idRow, "IdNumber", string.Empty, 12, null, weight: 1f);
        dialog.CopyButton = IconButton(idRow, "CopyButton", SettingsArt.Copy(), 36f);
    }

    private static void BuildRateDialog(GameObject root)
    {
        var dialog = root.AddComponent<RateDialog>();
        var panel = DialogFrame(root, dialog);

        var header = Row(panel, "Header", 48f);
        Label(header, "Title", "Enjoying Tentacle Isles?", 20, "rate_title", weight: 1f);
        // The rate dialog takes the close button's transform instead of the button, hence the
        // cast.
        dialog.CloseButtonTransform = (RectTransform)IconButton(header, "CloseButton", SettingsArt.Close(), 40f).Transform;

        var faceRow = Row(panel, "FaceRow", 100f);
        // The face has a fixed width of 96 and no weight, so the row must centre it; otherwise it
        // would not fill or balance the row. The stars below need the same.
        faceRow.GameObject.GetComponent<LinearLayout>()!.GravityHorizontal = GravityHorizontal.Center;
        var face = Leaf(faceRow, "Face", 96f, 96f);
        dialog.RateIcon = face.GameObject.AddComponent<Image>();

        Label(Row(panel, "DescRow", 30f), "Desc", "Tell us how we are doing!", 16, "rate_desc", weight: 1f);
        var stars = Row(panel, "Stars", 60f);
        stars.GameObject.GetComponent<LinearLayout>()!.GravityHorizontal = GravityHorizontal.Center;
        // The two arrays run in parallel, and index i belongs to star i + 1: index 0 is "Star1"
        // and index 4 is "Star5".
        var buttons = new BetterButton?[5];
        var marks = new GameObject?[5];
        for (var i = 0; i < 5; i++)
        {
            // Five stars of 56 take 280 units, which fits the panel's width of 330. Making them
            // bigger soon overflows the row.
            var star = Leaf(stars, "Star" + (i + 1), 56f, 56f);
            star.GameObject.AddComponent<Image>().Sprite = SettingsArt.Star(false);
            buttons[i] = star.GameObject.AddComponent<BetterButton>();
            // The filled star is a child stretched over the empty one, so switching this one
            // object on or off changes the look while the empty star and its button stay in place.
            var mark = Node(star, "Filled");
            Stretch(mark);
            mark.GameObject.AddComponent<Image>().Sprite = SettingsArt.Star(true);
            marks[i] = mark.GameObject;
        }

        dialog.StarButtons = buttons;
        dialog.StarIcons = marks;

        var rateRow = Row(panel, "RateRow", 64f);
        var rate = Leaf(rateRow, "RateButton", 0f, 56f, weight: 1f);
        // The vertical margins of 4 and 4 plus the button's height of 56 make up the row's 64.
        rate.GetComponent<LinearLayoutParameter>()!.Margin = new LayoutRect(30, 30, 4, 4);
        // The image gets its sliced type here but no sprite; it is handed out below as
        // RateButtonBackground.
        var background = rate.GameObject.AddComponent<Image>();
        background.Type = Image.ImageType.Sliced;
        rate.GameObject.AddComponent<BetterButton>().ButtonAnimationType = BetterButton.AnimationType.Scale;
        var label = Node(rate, "Label");
        Stretch(label);
        dialog.RateButtonText = TextOn(label.GameObject, "Rate", 22, Color.White);
        // keyed in the template: a text component added to the shown dialog would look its empty key up at once
        label.GameObject.AddComponent<L10nTextCom>().Key = RateDialogController.ButtonLabelKey(0);
        dialog.RateButtonTransform = rate;
        dialog.RateButtonBackground = background;
    }

    /// <summary>The mask and the animated content with its centred panel; returns the panel's column.</summary>
    private static RectTransform DialogFrame(GameObject root, AppDialog dialog) =>
        AppDialogFrame.Build(root, dialog, PanelWidth, new LayoutRect(18, 18, 14, 18), SettingsArt.Panel());

    /// <summary>
    /// Makes a row with two icons stacked in one 48-unit leaf; with margins of 4 above and below,
    /// they fill the row's 56. The row is returned through the out parameter so that the caller can
    /// add the control beside them.
    /// </summary>
    private static (GameObject On, GameObject Off) IconPair(RectTransform panel, string name,
        Func<bool, Sprite> sprite, out RectTransform row)
    {
        row = Row(panel, name + "Row", 56f);
        var icon = Leaf(row, name + "Icon", 48f, 48f);
        icon.GetComponent<LinearLayoutParameter>()!.Margin = new LayoutRect(0, 12, 4, 4);
        var on = Node(icon, name + "OnIcon");
        Stretch(on);
        on.GameObject.AddComponent<Image>().Sprite = sprite(true);
        var off = Node(icon, name + "OffIcon");
        Stretch(off);
        off.GameObject.AddComponent<Image>().Sprite = sprite(false);
        // Starts hidden so that the two don't overlap; the controller's RefreshView then picks the
        // right one.
        off.GameObject.SetActive(false);
        return (on.GameObject, off.GameObject);
    }

    /// <summary>
    /// Builds the parts first and adds the slider component last, when the fill and handle it needs
    /// exist. A width of 0 with weight 1 lets it take the space the icon leaves.
    /// </summary>
    private static Slider Slider(RectTransform row, string name)
    {
        var rect = Leaf(row, name, 0f, 40f, weight: 1f);
        rect.GetComponent<LinearLayoutParameter>()!.GravityVertical = GravityVertical.Center;
        var track = Node(rect, "Background");
        // The anchors cover the middle 30 percent of the 40-unit height, a bar 12 units high. The
        // fill area below uses the same anchors so that the two bars line up.
        Anchor(track, new Vector2(0, 0.35f), new Vector2(1, 0.65f));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Sprite = SettingsArt.Pill(new Color(0.85f, 0.82f, 0.75f));
        trackImage.Type = Image.ImageType.Sliced;

        var fillArea = Node(rect, "FillArea");
        Anchor(fillArea, new Vector2(0, 0.35f), new Vector2(1, 0.65f));
        var fill = Node(fillArea, "Fill");
        Anchor(fill, Vector2.Zero, Vector2.One);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = SettingsArt.Pill(UIPalette.Sea);
        fillImage.Type = Image.ImageType.Sliced;

        var handleArea = Node(rect, "HandleSlideArea");
        Anchor(handleArea, Vector2.Zero, Vector2.One);
        // The handle's centre travels between points 14 units in from each end. As the handle is
        // 32 wide, it sticks out by only 2 units at the extremes.
        handleArea.OffsetMin = new Vector2(14, 0);
        handleArea.OffsetMax = new Vector2(-14, 0);
        var handle = Node(handleArea, "Handle");
        handle.AnchorMin = new Vector2(0, 0.5f);
        handle.AnchorMax = new Vector2(0, 0.5f);
        // the slider stretches the handle over the track's height; 8 units shorter leaves a round knob
        handle.SizeDelta = new Vector2(32, -8);
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Sprite = SettingsArt.Knob();

        var slider = rect.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The controller passes volumes to and from the slider unscaled, so this range is also the
        // range of values that SettingsManager receives.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }

    private static SwitchButton Switch(RectTransform row, string name)
    {
        var rect = Leaf(row, name, 72f, 36f);
        rect.GetComponent<LinearLayoutParameter>()!.GravityVertical = GravityVertical.Center;
        var track = rect.GameObject.AddComponent<Image>();
        track.Sprite = SettingsArt.SwitchTrack();
        track.Type = Image.ImageType.Sliced;
        var button = rect.GameObject.AddComponent<BetterButton>();
        var knob = Node(rect, "Knob");
        knob.AnchorMin = knob.AnchorMax = new Vector2(0.5f, 0.5f);
        knob.SizeDelta = new Vector2(30f, 30f);
        var knobImage = knob.GameObject.AddComponent<Image>();
        // Lets a press on the knob go through to the track, whose object carries the button.
        knobImage.RaycastTarget = false;
        var toggle = rect.GameObject.AddComponent<SwitchButton>();
        toggle.Button = button;
        toggle.SwitchIcon = knobImage;
        toggle.OnSprite = SettingsArt.SwitchKnob(true);
        toggle.OffSprite = SettingsArt.SwitchKnob(false);
        // On the 72-wide track the centre is at 36, so the 30-wide knob covers 39 to 69 when on
        // and 3 to 33 when off. That leaves a gap of 3 at the ends, the same as above and below in
        // the height of 36. A change to the track or knob size needs new offsets.
        toggle.OnPositionX = 18f;
        toggle.OffPositionX = -18f;
        return toggle;
    }

    /// <summary>
    /// The size is used for both width and height and has no weight, so the button keeps its square
    /// shape while a weighted label beside it takes up the rest of the row.
    /// </summary>
    private static BetterButton IconButton(RectTransform row, string name, Sprite sprite, float size)
    {
        var rect = Leaf(row, name, size, size);
        rect.GetComponent<LinearLayoutParameter>()!.GravityVertical = GravityVertical.Center;
        rect.GameObject.AddComponent<Image>().Sprite = sprite;
        var button = rect.GameObject.AddComponent<BetterButton>();
        button.ButtonAnimationType = BetterButton.AnimationType.Scale;
        return button;
    }

    private static BetterButton TextButton(RectTransform row, string text, Color colour)
    {
        var rect = Leaf(row, text + "Button", 0f, 52f, weight: 1f);
        rect.GetComponent<LinearLayoutParameter>()!.Margin = new LayoutRect(6, 6, 4, 4);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = SettingsArt.Button(colour);
        image.Type = Image.ImageType.Sliced;
        var label = Node(rect, "Label");
        Stretch(label);
        TextOn(label.GameObject, text, 20, Color.White);
        var button = rect.GameObject.AddComponent<BetterButton>();
        button.ButtonAnimationType = BetterButton.AnimationType.Scale;
        return button;
    }

    /// <summary>
    /// Takes its height from the row's own layout parameter, so the centred text sits mid-row. The
    /// row must therefore carry that parameter, as a null here would throw.
    /// </summary>
    private static Text Label(RectTransform row, string name, string text, float fontSize, string? key, float weight)
    {
        var leaf = Leaf(row, name, 0f, row.GetComponent<LinearLayoutParameter>()!.IntrinsicHeight, weight);
        var label = TextOn(leaf.GameObject, text, fontSize, UIPalette.Ink);
        // With a key, the given text is only the starting value and the localisation component
        // looks up the shown one. A null key leaves the text to the code.
        if (key is not null)
        {
            leaf.GameObject.AddComponent<L10nTextCom>().Key = key;
        }

        return label;
    }

    private static Text TextOn(GameObject go, string text, float fontSize, Color colour)
    {
        var label = go.AddComponent<Text>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        // The cast drops any fraction, so a size of 16.5 would get a font asset made for 16 while
        // FontSize stays 16.5. The sizes passed in here are whole numbers.
        label.Font = FontEngine.CreateFontAsset(FontFamily, "Bold", (int)fontSize);
        label.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        label.VerticalAlignment = VerticalAlignmentOptions.Middle;
        return label;
    }
}
