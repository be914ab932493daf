/*
 * Keeps clipboard text in a field, storing null as empty.
 */
namespace Engine.Hosting;

public sealed class MemoryClipboard : IClipboard
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }
}
