using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace games.core;

/// <summary>
/// Serializer settings of the saved profile: public fields in declaration order (that order is the
/// key order), enums as numbers, vectors as x/y/z objects, one line.
/// </summary>
internal static class PlayerDataJson
{
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // A NaN camera angle must not make the save throw.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // The text lives in our own store, never in a web page; keep ids readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        o.Converters.Add(new Vector3JsonConverter());
        o.Converters.Add(new Vector3IntJsonConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
