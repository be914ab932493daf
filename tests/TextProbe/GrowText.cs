using Engine;
using Engine.Text;

namespace TextProbe;

/// <summary>Gives its text more characters after a few frames, so the font's atlas has to grow once drawn.</summary>
internal sealed class GrowText : ScriptBehaviour
{
    private int _frames;

    public string Later { get; set; } = string.Empty;

    protected override void Update()
    {
        if (++_frames == 3)
        {
            GetComponent<SdfText>()!.Text = Later;
        }
    }
}
