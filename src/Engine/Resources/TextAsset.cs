using System.Text;

namespace Engine;

/// <summary>A packaged text file: its raw bytes and their UTF-8 text. The name is the file's, without folder.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
    }

    /// <summary>The bytes decoded as UTF-8 (a leading byte-order mark dropped).</summary>
    public string Text => _text ??= DecodeUtf8(_bytes);

    /// <summary>A copy: the asset is shared by every load.</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();

    public long DataSize => _bytes.LongLength;

    public override string ToString() => Text;

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        var bom = Encoding.UTF8.Preamble;
        if (span.StartsWith(bom))
        {
            span = span[bom.Length..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
