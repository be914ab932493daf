using System.Numerics;
using Engine;
using Engine.Text;

namespace Game.Start;

/// <summary>Keeps the game's name centred near the top of the window, whatever its size.</summary>
public sealed class TitleText : ScriptBehaviour
{
    private const float HeightFromTop = 0.12f;

    protected override void Awake()
    {
        var text = GameObject.GetOrAddComponent<Engine.UI.Text>();
        text.Text = "Tentacle Isles";
        text.FontSize = 52;
        text.Color = new Color32(255, 244, 214, 255);
        text.Font = FontEngine.CreateFontAsset("DejaVu Sans", "Bold", 52);
        text.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        text.VerticalAlignment = VerticalAlignmentOptions.Middle;
    }

    protected override void LateUpdate() =>
        Transform.Position = new Vector3(Screen.Width * 0.5f, Screen.Height * (1f - HeightFromTop), 0f);
}
