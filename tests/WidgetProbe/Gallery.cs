/*
 * Builds the widget scene that Driver later exercises and samples. Build runs from top to bottom:
 * languages and shaders first, because the texts and the mask material need them, then the dialog
 * with its panel of texts, images, bars and switch, and last the Show call and the Driver with its
 * references. Place and Anchor position nearly everything from the parent's top-left corner, and
 * Texture paints the small test images in code. Sizes, colours and object names are tied to
 * Driver, which finds objects by name and reads pixels at fixed fractions of them.
 */
using System.Numerics;
using Common.UI.View;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using ZamoL10n;
using ZamoUI;
using ZamoUI.BetterLayout;
using static WidgetProbe.Program;

namespace WidgetProbe;

internal static class Gallery
{
    /// <summary>
    /// The start language is active when the texts receive their keys; the then language is only
    /// passed on to Driver, which switches to it during the run.
    /// </summary>
    public static void Build(RaylibDrawing drawing, Language start, Language then, string shot)
    {
        Application.RunInBackground = true;
        FontFallbackManager.Instance?.SetFontOSFallback([Language.En, Language.Ru, Language.Zh]);
        L10n.Initialize([Language.En, Language.Ru, Language.Zh]);
        L10n.SwitchLang(start);
        // Must come before the mask material is made further down, since that looks the shader up
        // by name and takes the result as not null.
        RoundedRectMaskRawImage.RegisterShader();
        // A program that fails to compile is reported but does not stop the build, so the
        // remaining widgets can still be examined.
        if (!drawing.UI.TryRegisterShader(RoundedRectMaskRawImage.MaskShaderName, RoundedRectMaskRawImage.FragmentProgram))
        {
            Console.WriteLine("ERROR the mask program did not compile");
        }

        UIShader.RegisterFlipShader();
        if (!drawing.UI.TryRegisterShader(UIShader.FlipShader, UIShader.FlipFragmentProgram))
        {
            Console.WriteLine("ERROR the flip program did not compile");
        }

        var canvas = new GameObject("UIRoot").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var root = canvas.Transform;

        var dialogRect = Stretch(new GameObject("GalleryDialog").AddComponent<RectTransform>(), root);
        var dialog = dialogRect.GameObject.AddComponent<AppDialog>();

        var maskRect = Stretch(new GameObject("Mask").AddComponent<RectTransform>(), dialogRect);
        maskRect.GameObject.AddComponent<CanvasGroup>();
        maskRect.GameObject.AddComponent<Image>().Color = Color.Black;
        maskRect.GameObject.AddComponent<Button>();
        var mask = maskRect.GameObject.AddComponent<MaskView>();
        mask.OpenAnimDuration = 0.1f;

        var content = Stretch(new GameObject("Content").AddComponent<RectTransform>(), dialogRect);
        content.GameObject.AddComponent<CanvasGroup>();
        var animatable = content.GameObject.AddComponent<AnimatableView>();
        animatable.InAnimations = [AnimatableView.InAnimationType.FadeIn];
        animatable.InAnimationDuration = 0.15f;
        // The dialog needs both views before Show is called at the end.
        dialog.MaskView = mask;
        dialog.AnimatableView = animatable;

        // Leaves a margin of 20 on each side. Later coordinates count from the panel's corner, and
        // a text width of Width - 72 is the panel's Width - 40 less 16 on either side.
        var panel = Place<Image>(content, "Panel", 20, 20, Width - 40, Height - 40);
        panel.Color = new Color(0.93f, 0.93f, 0.95f);
        var p = panel.RectTransform;

        var texts = new List<BetterTextMeshPro>();
        // The key serves as both object name and wording key. Adding the text to the list is what
        // makes Driver print it and its fonts; the typewriter stays out because Driver gives it a
        // literal string.
        BetterTextMeshPro Keyed(string key, float y, float size, float height, bool wrap = false)
        {
            var text = Place<BetterTextMeshPro>(p, key, 16, y, Width - 72, height);
            text.FontSize = size;
            text.Color = new Color(0.12f, 0.12f, 0.16f);
            text.EnableWordWrapping = wrap;
            text.VerticalAlignment = VerticalAlignmentOptions.Middle;
            text.SetTextByKey(key);
            texts.Add(text);
            return text;
        }

        Keyed("gallery_title", 10, 30, 40).BetterHorizontalAlignment = HorizontalAlignmentOptions.Center;
        Keyed("gallery_latin", 56, 22, 30);
        Keyed("gallery_cyrillic", 88, 22, 30);
        Keyed("gallery_cjk", 120, 22, 30);
        Keyed("gallery_wrap", 152, 17, 64, wrap: true);
        var typewriter = Place<BetterTextMeshPro>(p, "Typewriter", 16, 220, Width - 72, 26);
        typewriter.FontSize = 18;
        typewriter.Color = new Color(0.2f, 0.3f, 0.6f);

        // images
        var frame = Texture(32, 32, (x, y) => x < 8 || y < 8 || x >= 24 || y >= 24 ? new Color(1f, 0.8f, 0f) : new Color(0.1f, 0.3f, 0.9f));
        var sliced = Place<BetterImage>(p, "Sliced", 16, 256, 170, 56);
        // The border of 8 matches the yellow edge painted into the 32 by 32 texture, so slicing
        // stretches only the blue middle and the edge keeps its width.
        sliced.Sprite = Sprite.Create(frame, new Vector4(8, 8, 8, 8));
        sliced.ImageType = BetterImage.Type.Sliced;

        var white = Texture(4, 4, (_, _) => Color.White);
        var radial = Place<BetterImage>(p, "Radial", 206, 250, 70, 70);
        radial.Sprite = Sprite.Create(white);
        radial.Color = new Color(0.1f, 0.7f, 0.3f);
        radial.ImageType = BetterImage.Type.Filled;
        radial.FillingMethod = BetterImage.FillMethod.Radial360;
        // Leaves 0.3 of the circle, 108 degrees, unfilled, so a sample can tell filled from empty.
        radial.FillAmount = 0.7f;

        // Twice as wide as high, so each mode looks different in a square box: fitted inside 64 by
        // 64 it is 64 by 32, leaving 16 of the box's grey above and below, while cropping fills
        // the box and loses the sides.
        var stripes = Sprite.Create(Texture(64, 32, (x, _) => x < 32 ? new Color(0.85f, 0.2f, 0.5f) : new Color(0.2f, 0.6f, 0.9f)));
        var modes = new[] { BetterImage.PreserveAspectType.None, BetterImage.PreserveAspectType.CenterInside, BetterImage.PreserveAspectType.CenterCrop };
        for (var i = 0; i < modes.Length; i++)
        {
            // The index follows the order of modes, and Driver relies on it: AspectBox0 stretches,
            // AspectBox1 fits inside and AspectBox2 crops.
            var box = Place<Image>(p, "AspectBox" + i, 16 + i * 90, 336, 64, 64);
            box.Color = new Color(0.3f, 0.3f, 0.34f);
            var image = Place<BetterImage>(box.RectTransform, "Aspect" + modes[i], 0, 0, 64, 64);
            image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            // With the pivot moved to the middle, (32, -32) from the top-left corner is the centre
            // of the 64 by 64 box.
            image.RectTransform.AnchoredPosition = new Vector2(32, -32);
            image.Sprite = stripes;
            image.PreserveAspect = modes[i];
        }

        // the HP bar: dark background, white chasing layer, red foreground
        var bar = Place<ProgressBar>(p, "HpBar", 16, 424, 300, 24);
        var layout = Place<RectTransform>(bar.Rect, "Layout", 0, 0, 300, 24);
        // Anchors each layer and its pivot at the lower left, so a change of width moves only the
        // right end and the bar empties towards the left.
        BetterImage Layer(string name, Color colour)
        {
            var image = Place<BetterImage>(layout, name, 0, 0, 300, 24);
            image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = Vector2.Zero;
            image.RectTransform.Pivot = Vector2.Zero;
            image.RectTransform.AnchoredPosition = Vector2.Zero;
            image.Sprite = Sprite.Create(white);
            image.Color = colour;
            return image;
        }

        Layer("BackgroundImage", new Color(0.15f, 0.15f, 0.18f)).RectTransform.AnchoredPosition = new Vector2(0, 0);
        // The lift of 3 agrees with the bar's Padding below.
        Layer("MiddleImage", Color.White).RectTransform.AnchoredPosition = new Vector2(0, 3);
        Layer("ForegroundImage", new Color(0.9f, 0.15f, 0.15f)).RectTransform.AnchoredPosition = new Vector2(0, 3);
        bar.ApplyUIConfigStyle = false;
        bar.NoAnimationWhenDecrease = false;
        bar.Padding = 3;
        bar.AnimatedTime = 0.6f;
        // Nothing here assigns the bar's image properties, so the named layers under Layout have
        // to exist before these lines read them.
        bar.ForegroundSprite = bar.ForegroundImage!.Sprite;
        bar.MiddleSprite = bar.MiddleImage!.Sprite;
        bar.BackgroundSprite = bar.BackgroundImage!.Sprite;
        bar.ForegroundColor = new Color(0.9f, 0.15f, 0.15f);
        bar.MiddleColor = Color.White;
        bar.BackgroundColor = new Color(0.15f, 0.15f, 0.18f);
        // Starts full with no animation, so that Driver's later change to 0.4 is a decrease, the
        // case in which the middle layer chases.
        bar.SetProgress(1f, ProgressBar.AnimationMode.None);

        // the switch: a track and a knob that slides between -22 and 22 around the track's middle
        var track = Place<Image>(p, "SwitchTrack", 16, 470, 90, 40);
        track.Color = new Color(0.55f, 0.55f, 0.6f);
        var knob = Place<BetterImage>(track.RectTransform, "Knob", 0, 0, 36, 36);
        knob.RectTransform.AnchorMin = knob.RectTransform.AnchorMax = knob.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        knob.Sprite = Sprite.Create(white);
        knob.Color = new Color(0.15f, 0.45f, 0.95f);
        var button = track.GameObject.AddComponent<BetterButton>();
        var toggle = track.GameObject.AddComponent<SwitchButton>();
        toggle.Button = button;
        toggle.SwitchIcon = knob;
        // Measured from the track's middle: the 36-wide knob at 22 spans 49 to 85 of the track's
        // 90, and at -22 it spans 5 to 41, leaving 5 free at either end.
        toggle.OnPositionX = 22;
        toggle.OffPositionX = -22;
        // Set once the button, icon and positions are known, and before Driver starts counting
        // changes.
        toggle.SetIsOn(false, false);

        // the rounded mask over a checker image
        var maskMaterial = new Material(Engine.Rendering.Shader.Find(RoundedRectMaskRawImage.MaskShaderName)!) { Name = "RoundedMask" };
        var roundedHost = new GameObject("Rounded");
        // Kept inactive until the texture, material, radius and child are in place, so the mask
        // never comes alive half set up. Place is not used because it makes an active object.
        roundedHost.SetActive(false);
        var roundedRect = roundedHost.AddComponent<RectTransform>();
        roundedRect.SetParent(p, false);
        Anchor(roundedRect, 150, 470, 200, 140);
        var rounded = roundedHost.AddComponent<RoundedRectMaskRawImage>();
        rounded.Texture = white;
        rounded.Color = new Color(1f, 1f, 1f, 0.02f);
        rounded.MaskMaterial = maskMaterial;
        rounded.Radius = 40;
        // Half of the mask's shorter side, 140 / 2, so the radius of 40 is stated for the size
        // used here.
        rounded.ReferenceMinHalfExtent = 70;
        // Cells are 4 pixels wide, four to a side: (0, 0) sums to 0 and is orange, (4, 0) sums to
        // 1 and is brown.
        var checker = Texture(16, 16, (x, y) => (x / 4 + y / 4) % 2 == 0 ? new Color(0.95f, 0.6f, 0.1f) : new Color(0.3f, 0.15f, 0.05f));
        var clipped = Place<BetterImage>(roundedRect, "Clipped", 0, 0, 200, 140);
        clipped.Sprite = Sprite.Create(checker);
        roundedHost.SetActive(true);

        // a red-then-blue image, once as it is and once mirrored by its right-to-left view
        var halves = Sprite.Create(Texture(16, 8, (x, _) => x < 8 ? new Color(0.9f, 0.1f, 0.1f) : new Color(0.1f, 0.2f, 0.9f)));
        var plain = Place<BetterImage>(p, "Unmirrored", 16, 530, 56, 30);
        plain.Sprite = halves;
        var mirrored = Place<BetterImage>(p, "Mirrored", 80, 530, 56, 30);
        // Inactive while the view is added and mirroring is turned on, so both are present when
        // the image is enabled. The left side should then turn from red to blue once Driver forces
        // the view right-to-left.
        mirrored.GameObject.SetActive(false);
        var mirrorView = mirrored.GameObject.AddComponent<View>();
        mirrored.Sprite = halves;
        mirrored.AutoMirrorWhenRTL = true;
        mirrored.GameObject.SetActive(true);

        // four filled layers restyled through the bar's own setters
        var multi = Place<MultiLayerProgressBar>(p, "MultiBar", 16, 630, 300, 20);
        multi.GameObject.AddComponent<View>();
        var multiLayout = Place<RectTransform>(multi.Rect, "Layout", 0, 0, 300, 20);
        // Creation order is drawing order, with later siblings on top, so the background has to
        // come first.
        foreach (var (name, colour) in new[]
                 {
                     ("BackgroundImage", new Color(0.15f, 0.15f, 0.18f)), ("MiddleImage", Color.White),
                     ("FollowImage", Color.White), ("ForegroundImage", Color.White),
                 })
        {
            var image = Place<BetterImage>(multiLayout, name, 0, 0, 300, 20);
            image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = image.RectTransform.Pivot = Vector2.Zero;
            image.RectTransform.AnchoredPosition = Vector2.Zero;
            image.Sprite = Sprite.Create(white);
            image.Color = colour;
            // These layers show progress through their fill amount, unlike the HP bar's, whose
            // widths change.
            image.ImageType = BetterImage.Type.Filled;
            image.FillingMethod = BetterImage.FillMethod.Horizontal;
        }

        // The three upper layers were created white, so any colour sampled on them shows that the
        // setters reached the images.
        multi.ForegroundColor = new Color(0.1f, 0.75f, 0.25f);
        multi.MiddleColor = new Color(0.95f, 0.8f, 0.1f);
        multi.FollowColor = new Color(0.95f, 0.8f, 0.1f);
        multi.SetProgress(1f, ProgressBar.AnimationMode.None);
        // Drops from full to half at once, putting Driver's samples at 0.25 and 0.75 on either
        // side of the edge.
        multi.SetProgress(0.5f, ProgressBar.AnimationMode.None);

        // the tools' sprite preview, drawn by the immediate GUI over the canvases, right of the aspect boxes
        ImmediateGui.Drawing += () => ZamoUI.Layout.SpriteDrawUtility.DrawSprite(sliced.Sprite, new Rect(300, 356, 90, 64),
            new Color(1f, 1f, 1f, 1f));

        dialog.Show(null);
        // Setup and SetupMore follow directly, so the driver has its references before its first
        // update.
        var driver = new GameObject("Driver").AddComponent<Driver>();
        driver.Setup(drawing, texts, typewriter, bar, toggle, rounded, then, shot);
        driver.SetupMore(mirrorView, white);
    }

    private static Texture2D Texture(int w, int h, Func<int, int, Color> pixel)
    {
        // Point filtering keeps the edges between colours sharp when the image is enlarged, so
        // samples are not blends of neighbours.
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                t.SetPixel(x, y, pixel(x, y));
            }
        }

        // Pixels set above reach the drawn texture only with this call, so it comes after both
        // loops.
        t.Apply();
        return t;
    }

    private static RectTransform Stretch(RectTransform rect, Transform parent)
    {
        rect.SetParent(parent, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // With the anchors at the parent's opposite corners, size is relative to the parent, and
        // zero means exactly as large.
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    private static void Anchor(RectTransform rect, float x, float y, float w, float h)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(w, h);
        // Anchored y grows upwards, so the downward distance is negated: Anchor(rect, 16, 256,
        // 170, 56) puts the top-left corner at (16, -256).
        rect.AnchoredPosition = new Vector2(x, -y);
    }

    // placed from the parent's top-left corner, y downwards
    private static T Place<T>(Transform parent, string name, float x, float y, float w, float h) where T : Component
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        Anchor(rect, x, y, w, h);
        // The object already has its RectTransform, so that one is returned instead of adding
        // another. The cast goes through Component because C# has no direct conversion from
        // RectTransform to T.
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rect : rect.GameObject.AddComponent<T>();
    }
}
