using System.Numerics;
using Engine;
using Engine.Text;

namespace Game.Start;

/// <summary>
/// Keeps the game's name centred near the top of the window, whatever its size: it scales with the window as the
/// screens do, and a window narrower than the reference never cuts it at the sides.
/// </summary>
public sealed class TitleText : ScriptBehaviour
{
    private const float HeightFromTop = 0.12f;
    private const float ReferenceFontSize = 52f;

    /// <summary>The share of the window's width the name may take.</summary>
    internal const float MostOfWidth = 0.9f;

    private Engine.UI.Text? _text;
    private int _laidOutWidth = -1;
    private int _laidOutHeight = -1;

    protected override void Awake()
    {
        _text = GameObject.GetOrAddComponent<Engine.UI.Text>();
        _text.Text = "Tentacle Isles";
        _text.FontSize = ReferenceFontSize;
        _text.Color = new Color32(255, 244, 214, 255);
        _text.Font = FontEngine.CreateFontAsset("DejaVu Sans", "Bold", (int)ReferenceFontSize);
        _text.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        _text.VerticalAlignment = VerticalAlignmentOptions.Middle;
    }

    protected override void LateUpdate()
    {
        Transform.Position = new Vector3(Screen.Width * 0.5f, Screen.Height * (1f - HeightFromTop), 0f);
        if (_text is null || (Screen.Width == _laidOutWidth && Screen.Height == _laidOutHeight) || Screen.Width <= 0)
        {
            return;
        }

        _laidOutWidth = Screen.Width;
        _laidOutHeight = Screen.Height;
        _text.FontSize = ReferenceFontSize * App.WindowFitUIQuality.Fit(Screen.Width, Screen.Height);
        var width = _text.PreferredWidth;
        var room = Screen.Width * MostOfWidth;
        if (width > room)
        {
            _text.FontSize *= room / width;
        }
    }
}
