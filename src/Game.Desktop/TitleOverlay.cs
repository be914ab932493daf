using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Game.Desktop;

/// <summary>Shows the game's name over the start scene until the UI canvas can draw it.</summary>
public sealed class TitleOverlay : ScriptBehaviour
{
    private static readonly Color32 Cream = new(255, 244, 214, 255);

    public string Title { get; set; } = "Tentacle Isles";

    protected override void Update()
    {
        RaylibOverlay.Text(Title, new Vector2(0.5f, 0.12f), 52, Cream);
    }
}
