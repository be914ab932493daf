using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZamoUtils;

/// <summary>Writes a huge number as its store text, "mantissa|exponent", and reads it back.</summary>
public sealed class HugeNumberJsonConvertor : JsonConverter<HugeNumber>
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert == typeof(HugeNumber);

    public override HugeNumber Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // a null token reaches us only for the plain value type; HugeNumber? is answered null by the serializer
        if (reader.TokenType == JsonTokenType.Null)
        {
            return default;
        }

        var text = reader.TokenType == JsonTokenType.String
            ? reader.GetString()
            : Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
        return HugeNumber.FromStoreString(text);
    }

    public override void Write(Utf8JsonWriter writer, HugeNumber value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToStoreString());
}
