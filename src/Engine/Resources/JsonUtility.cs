using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// JSON of plain records the way the imitated engine writes them: the authored fields (public or [SerializeField],
/// not [NonSerialized]) and no properties. References to engine objects are left out.
/// </summary>
public static class JsonUtility
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    private static readonly List<JsonConverter> Converters = [];
    private static JsonSerializerOptions Compact = CreateOptions(false);
    private static JsonSerializerOptions Pretty = CreateOptions(true);

    /// <summary>
    /// Adds a conversion used by every later read and write (a second one of the same type is ignored). Main thread,
    /// at start-up: options in use cannot change, so they are made anew.
    /// </summary>
    public static void RegisterConverter(JsonConverter converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        if (Converters.Exists(c => c.GetType() == converter.GetType()))
        {
            return;
        }

        Converters.Add(converter);
        Compact = CreateOptions(false);
        Pretty = CreateOptions(true);
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnly);
        var options = new JsonSerializerOptions
        {
            WriteIndented = indented,
            IncludeFields = true,
            TypeInfoResolver = resolver,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReferenceHandler = null,
            MaxDepth = 32,
        };
        foreach (var converter in Converters)
        {
            options.Converters.Add(converter);
        }

        return options;
    }

    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj is null)
        {
            return string.Empty;
        }

        try
        {
            return JsonSerializer.Serialize(obj, obj.GetType(), prettyPrint ? Pretty : Compact);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // a reference cycle or too deep a nesting: there is no text for it
            Debug.LogError($"JSON write error for {obj.GetType().Name}: {e.Message}");
            return string.Empty;
        }
    }

    /// <summary>A new object from JSON; null (with an error line) when the text is not valid JSON for the type.</summary>
    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize(json, type, Compact);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError($"JSON parse error for {type.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes the fields present in the JSON into an existing object (engine components included); fields the
    /// JSON does not mention keep their values. Text that does not fit changes nothing.
    /// </summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        if (string.IsNullOrWhiteSpace(json))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("JSON to overwrite from is not an object");
                return;
            }

            // read every value before writing any, so a bad one leaves the object as it was
            var fields = FieldsOf(objectToOverwrite.GetType());
            var values = new List<(FieldInfo Field, object? Value)>(fields.Length);
            foreach (var field in fields)
            {
                if (doc.RootElement.TryGetProperty(field.Name, out var value))
                {
                    values.Add((field, value.Deserialize(field.FieldType, Compact)));
                }
            }

            foreach (var (field, value) in values)
            {
                field.SetValue(objectToOverwrite, value);
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError($"JSON overwrite error for {objectToOverwrite.GetType().Name}: {e.Message}");
        }
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            return;
        }

        info.Properties.Clear();
        foreach (var field in FieldsOf(info.Type))
        {
            var f = field;
            var property = info.CreateJsonPropertyInfo(f.FieldType, f.Name);
            property.Get = o => f.GetValue(o);
            property.Set = (o, v) => f.SetValue(o, v);
            info.Properties.Add(property);
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        foreach (var f in Cloner.PlanFor(t))
        {
            if (!typeof(EngineObject).IsAssignableFrom(f.FieldType) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
            {
                list.Add(f);
            }
        }

        return [.. list];
    });
}
