using System.Reflection;
using System.Text.Json;

namespace Kubrino.Game;

/// <summary>
/// Field-by-field JSON of data records: one member per serialized field (public fields and
/// [SerializeField] private ones). Reading over an object leaves fields without a member as they
/// were. Malformed text, a top level that is not an object or a member of the wrong type throws
/// <see cref="JsonException"/>.
/// </summary>
internal static class EngineJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>A new <typeparamref name="T"/> filled from <paramref name="json"/>.</summary>
    public static T FromJson<T>(string json) where T : class, new()
    {
        var target = new T();
        FromJsonOverwrite(json, target);
        return target;
    }

    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        using var doc = JsonDocument.Parse(json ?? "");
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"expected a JSON object, found {doc.RootElement.ValueKind}");
        foreach (var field in SerializedFields(target.GetType()))
        {
            if (!doc.RootElement.TryGetProperty(field.Name, out var member)) continue;
            if (typeof(EngineObject).IsAssignableFrom(field.FieldType)) continue; // scene references are not data
            field.SetValue(target, member.Deserialize(field.FieldType, Options));
        }
    }

    /// <summary>A deep copy of the serialized fields of <paramref name="source"/>; scene references are shared.</summary>
    public static T Clone<T>(T source) where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        var type = source.GetType();
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var field in SerializedFields(type))
        {
            var value = field.GetValue(source);
            if (value is null || value is EngineObject || value is string || field.FieldType.IsPrimitive || field.FieldType.IsEnum)
                field.SetValue(copy, value);
            else
                field.SetValue(copy, JsonSerializer.SerializeToElement(value, field.FieldType, Options).Deserialize(field.FieldType, Options));
        }
        return (T)copy;
    }

    private static IEnumerable<FieldInfo> SerializedFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeField))) yield return f;
            }
        }
    }
}
