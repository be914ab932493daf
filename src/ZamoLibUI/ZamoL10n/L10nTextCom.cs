using Engine;
using Engine.Text;
using UIText = Engine.UI.Text;

namespace ZamoL10n;

/// <summary>
/// A localised text on a plain UI text widget or, without one, on a signed-distance-field text widget of the same
/// object. Only one of them is written, the plain one first.
/// </summary>
public sealed class L10nTextCom : L10nCom
{
    private UIText? _text;
    private SdfText? _sdfText;

    public override void UpdateL10NString(string newText)
    {
        if (!_text.IsAlive())
        {
            _text = GameObject.GetComponent<UIText>();
        }

        if (_text is not null)
        {
            _text.Text = newText;
            return;
        }

        if (!_sdfText.IsAlive())
        {
            _sdfText = GameObject.GetComponent<SdfText>();
        }

        if (_sdfText is not null)
        {
            _sdfText.Text = newText;
        }
    }
}
