using Engine.Text;

namespace Engine.UI;

/// <summary>The plain UI text component.</summary>
public sealed class Text : TextWidget
{
    public Text() : base(14f)
    {
    }
}
