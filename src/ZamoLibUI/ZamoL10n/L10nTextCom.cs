using System.Reflection;
using Engine;

namespace ZamoL10n;

/// <summary>
/// A localised text on a plain UI text widget or, without one, on a signed-distance-field text widget of the same
/// object. Only one of them is written, the plain one first.
/// </summary>
public sealed class L10nTextCom : L10nCom
{
    // the widgets live in the text layer; they are found by type name and written through their Text property
    internal static string PlainTextTypeName { get; set; } = "Engine.UI.Text";

    internal static string SdfTextTypeName { get; set; } = "Engine.Text.SdfText";

    private static readonly Dictionary<Type, PropertyInfo?> TextProperties = [];

    private Component? _text;
    private Component? _sdfText;

    public override void UpdateL10NString(string newText)
    {
        if (Find(ref _text, PlainTextTypeName) is { } text)
        {
            SetText(text, newText);
            return;
        }

        if (Find(ref _sdfText, SdfTextTypeName) is { } sdfText)
        {
            SetText(sdfText, newText);
        }
    }

    private Component? Find(ref Component? cached, string typeName)
    {
        if (cached is null || cached.IsDestroyed)
        {
            cached = GameObject.GetComponent(typeName);
        }

        return cached;
    }

    private static void SetText(Component widget, string newText)
    {
        var type = widget.GetType();
        if (!TextProperties.TryGetValue(type, out var property))
        {
            property = type.GetProperty("Text", BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property is not { CanWrite: true } || property.PropertyType != typeof(string))
            {
                property = null;
            }

            TextProperties[type] = property;
        }

        property?.SetValue(widget, newText);
    }
}
