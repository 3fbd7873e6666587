using System.Globalization;
using System.Text.Json;

namespace Kubrino.Game;

/// <summary>
/// The JSON text of a visual state's data values (<see cref="PropertyItem.jsonValue"/>). One value
/// per text, read into the type of the member it is written to:
/// <list type="table">
/// <item><term>bool</term><description><c>true</c>, <c>false</c></description></item>
/// <item><term>int, long, short, byte</term><description>a whole number: <c>3</c>, <c>-1</c></description></item>
/// <item><term>float, double</term><description>a number: <c>0.5</c>, <c>1e-3</c>, <c>2</c> (no NaN or infinity)</description></item>
/// <item><term>string</term><description>a JSON string: <c>"Play"</c></description></item>
/// <item><term>enum</term><description>a member name as a string, <c>"Filled"</c> (case ignored), or its number</description></item>
/// <item><term>Color</term><description><c>{"r":1,"g":0.5,"b":0,"a":1}</c> (<c>a</c> may be left out: 1), or <c>"#RRGGBB"</c> / <c>"#RRGGBBAA"</c></description></item>
/// <item><term>Vector2, Vector3, Vector4, Quaternion</term><description><c>{"x":1,"y":2}</c>, with <c>"z"</c> and <c>"w"</c> as the type has them; every component is required</description></item>
/// <item><term>Vector3Int</term><description><c>{"x":1,"y":2,"z":3}</c>, whole numbers</description></item>
/// <item><term>a nullable of any of these</term><description>the value, or <c>null</c></description></item>
/// </list>
/// Object keys are lower case and unknown keys are an error, so a typing slip is reported rather
/// than read as 0. Sprites, scene objects and other objects are not data: records of them hold
/// references (<see cref="PropertyItem.referenceValue"/>). <see cref="Write"/> produces this format.
/// </summary>
public static class VisualStateJson
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>Whether values of <paramref name="type"/> are written as JSON data rather than held by reference.</summary>
    public static bool IsDataType(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(char) || type == typeof(IntPtr) || type == typeof(UIntPtr)) return false;
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Color)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(Vector3Int);
    }

    /// <summary>Reads <paramref name="json"/> as a value of <paramref name="type"/>; false when it is not one.</summary>
    public static bool TryRead(string? json, Type type, out object? value)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            return TryRead(doc.RootElement, type, out value);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException: a string with a lone surrogate escape has no text.
            return false;
        }
    }

    private static bool TryRead(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            type = inner;
        }
        switch (e.ValueKind)
        {
            case JsonValueKind.True or JsonValueKind.False when type == typeof(bool):
                value = e.GetBoolean();
                return true;
            case JsonValueKind.String when type == typeof(string):
                value = e.GetString();
                return true;
            case JsonValueKind.String when type.IsEnum:
                var name = e.GetString();
                // Enum.TryParse would also take "1" or "A, B": names only here.
                if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0]) || name.Contains(',')) return false;
                if (!Enum.TryParse(type, name, ignoreCase: true, out var parsed)) return false;
                value = parsed;
                return true;
            case JsonValueKind.Number when type.IsEnum:
                if (!e.TryGetInt64(out var n)) return false;
                value = Enum.ToObject(type, n);
                return true;
            case JsonValueKind.Number when type.IsPrimitive && type != typeof(bool) && type != typeof(char):
                return TryNumber(e, type, out value);
            case JsonValueKind.String when type == typeof(Color):
                if (!Color.TryParseHtml(e.GetString() ?? "", out var html) || !(e.GetString() ?? "").StartsWith('#')) return false;
                value = html;
                return true;
            case JsonValueKind.Object:
                return TryStruct(e, type, out value);
            default:
                return false;
        }
    }

    private static bool TryNumber(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (type == typeof(float) || type == typeof(double))
        {
            if (!e.TryGetDouble(out var d)) return false;
            if (!double.IsFinite(d) || (type == typeof(float) && !float.IsFinite((float)d))) return false;
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (!e.TryGetInt64(out var whole))
        {
            if (type == typeof(ulong) && e.TryGetUInt64(out var big)) { value = big; return true; }
            return false;
        }
        try
        {
            value = Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static bool TryStruct(JsonElement e, Type type, out object? value)
    {
        value = null;
        string[] keys;
        if (type == typeof(Color)) keys = ["r", "g", "b", "a"];
        else if (type == typeof(Vector2)) keys = ["x", "y"];
        else if (type == typeof(Vector3) || type == typeof(Vector3Int)) keys = ["x", "y", "z"];
        else if (type == typeof(Vector4) || type == typeof(Quaternion)) keys = ["x", "y", "z", "w"];
        else return false;

        var c = new float[keys.Length];
        var seen = new bool[keys.Length];
        foreach (var p in e.EnumerateObject())
        {
            int i = Array.IndexOf(keys, p.Name);
            if (i < 0 || seen[i] || p.Value.ValueKind != JsonValueKind.Number) return false;
            if (type == typeof(Vector3Int))
            {
                if (!p.Value.TryGetInt32(out var whole)) return false;
                c[i] = whole;
            }
            else
            {
                if (!p.Value.TryGetDouble(out var d) || !float.IsFinite((float)d)) return false;
                c[i] = (float)d;
            }
            seen[i] = true;
        }
        if (type == typeof(Color) && !seen[3]) { c[3] = 1f; seen[3] = true; }
        if (seen.Any(s => !s)) return false;

        if (type == typeof(Color)) value = new Color(c[0], c[1], c[2], c[3]);
        else if (type == typeof(Vector2)) value = new Vector2(c[0], c[1]);
        else if (type == typeof(Vector3)) value = new Vector3(c[0], c[1], c[2]);
        else if (type == typeof(Vector3Int)) value = new Vector3Int((int)c[0], (int)c[1], (int)c[2]);
        else if (type == typeof(Vector4)) value = new Vector4(c[0], c[1], c[2], c[3]);
        else value = new Quaternion(c[0], c[1], c[2], c[3]);
        return true;
    }

    /// <summary>
    /// The JSON text of <paramref name="value"/>, for building records in code. A value that is not
    /// data (see <see cref="IsDataType"/>), or a NaN or infinite number, is an <see cref="ArgumentException"/>.
    /// </summary>
    public static string Write(object? value)
    {
        static string F(float f)
        {
            if (!float.IsFinite(f)) throw new ArgumentException($"{f} cannot be written as a visual-state value");
            return f.ToString(CultureInfo.InvariantCulture);
        }

        switch (value)
        {
            case null: return "null";
            case bool b: return b ? "true" : "false";
            case string s: return JsonSerializer.Serialize(s);
            // A value without a name (read from a number) is written as its number, which reads back.
            case Enum en when !Enum.IsDefined(en.GetType(), en): return Convert.ToString(Convert.ChangeType(en, Enum.GetUnderlyingType(en.GetType()), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)!;
            case Enum en: return JsonSerializer.Serialize(en.ToString());
            case float f: return F(f);
            case double d:
                if (!double.IsFinite(d)) throw new ArgumentException($"{d} cannot be written as a visual-state value");
                return d.ToString(CultureInfo.InvariantCulture);
            case Color c: return $"{{\"r\":{F(c.r)},\"g\":{F(c.g)},\"b\":{F(c.b)},\"a\":{F(c.a)}}}";
            case Vector2 v: return $"{{\"x\":{F(v.X)},\"y\":{F(v.Y)}}}";
            case Vector3 v: return $"{{\"x\":{F(v.X)},\"y\":{F(v.Y)},\"z\":{F(v.Z)}}}";
            case Vector4 v: return $"{{\"x\":{F(v.X)},\"y\":{F(v.Y)},\"z\":{F(v.Z)},\"w\":{F(v.W)}}}";
            case Quaternion q: return $"{{\"x\":{F(q.X)},\"y\":{F(q.Y)},\"z\":{F(q.Z)},\"w\":{F(q.W)}}}";
            case Vector3Int v: return FormattableString.Invariant($"{{\"x\":{v.x},\"y\":{v.y},\"z\":{v.z}}}");
            case char:
                throw new ArgumentException("a char is not a visual-state value; use a string");
            case IConvertible n when value.GetType().IsPrimitive:
                return n.ToString(CultureInfo.InvariantCulture);
            default:
                throw new ArgumentException($"a {value.GetType().Name} is not data; hold it as a reference");
        }
    }
}
