namespace Engine.Text;

/// <summary>The game's text component: distance-field styled text with font fallback.</summary>
public sealed class SdfText : TextWidget
{
    public SdfText() : base(36f)
    {
    }
}
