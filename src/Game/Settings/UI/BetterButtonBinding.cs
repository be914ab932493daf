using ZamoUI;

namespace Settings.UI;

/// <summary>A click action a controller set on a button, so it can take exactly that one off again.</summary>
internal sealed class BetterButtonBinding
{
    private readonly BetterButton _button;

    private BetterButtonBinding(BetterButton button)
    {
        _button = button;
    }

    public static BetterButtonBinding? Bind(BetterButton? button, Action action)
    {
        if (button is null)
        {
            return null;
        }

        button.SetOnClickListener(action);
        return new BetterButtonBinding(button);
    }

    public void Unbind() => _button.SetOnClickListener(null);
}
