using System.Numerics;
using Engine;
using Engine.Raylib.Text;
using Engine.Text;

namespace TextProbe;

/// <summary>
/// Once its line has been drawn, draws the same text through a second asset of the line's font face at half the
/// point size: two atlases of one face file.
/// </summary>
internal sealed class SecondSize : ScriptBehaviour
{
    private int _frames;

    public Func<RaylibTextDrawer?> Drawer { get; set; } = () => null;

    protected override void Update()
    {
        if (++_frames != 2 || Drawer() is not { } drawer || !drawer.TryGetDrawInfo(GetComponent<SdfText>()!, out var info)
            || info is null || info.Fonts.Count == 0)
        {
            return;
        }

        if (info.Fonts[0] is not { } face)
        {
            return;
        }

        var go = new GameObject("Line latin, half size");
        go.Transform.Position = Transform.Position + new Vector3(420f, 0f, 0f);
        var text = go.AddComponent<SdfText>();
        text.Font = new FontAsset(face.SourceFilePath, face.FaceIndex, face.FamilyName, face.StyleName, System.Math.Max(8, face.PointSize / 2));
        text.Text = "Isles";
        text.FontSize = 24f;
        text.Color = Color.White;
    }
}
