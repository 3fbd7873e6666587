using System.Security.Cryptography;
using System.Text;

namespace Kubrino.Game;

/// <summary>
/// The six-digit code that opens the developer panel. It is a setting of the machine, never part
/// of the build: the KUBRINO_DEV_CODE environment variable, else the first line of
/// "developer_code.txt" in the data directory. Only its hash is kept, and a typed code is compared
/// in constant time. Without a valid setting no code matches.
/// </summary>
public sealed class DeveloperCode
{
    public const string EnvironmentVariable = "KUBRINO_DEV_CODE";
    public const string FileName = "developer_code.txt";
    public const int Length = 6;

    private readonly byte[]? _hash;

    private DeveloperCode(byte[]? hash) => _hash = hash;

    /// <summary>A code that nothing matches.</summary>
    public static DeveloperCode None { get; } = new(null);

    /// <summary>Whether a valid code is set.</summary>
    public bool IsSet => _hash is not null;

    /// <summary>The code of this machine's settings; <see cref="None"/> (with one log line saying why, when a setting is there but unusable) otherwise.</summary>
    public static DeveloperCode FromSettings()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (env is not null) return FromText(env, "the " + EnvironmentVariable + " setting");
        var path = Path.Combine(DataPaths.DataDirectory, FileName);
        if (!File.Exists(path)) return None;
        try
        {
            // The code is one short line; a FIFO or device here is refused unopened.
            var text = RegularFile.ReadAllText(path, 4096);
            int end = text.IndexOfAny(['\r', '\n']);
            return FromText(end < 0 ? text : text[..end], path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"DeveloperCode: {path} cannot be read ({e.Message}); the developer entry stays closed");
            return None;
        }
    }

    /// <summary>A code from setting text: exactly six digits, surrounding blanks ignored; anything else is refused with one log line naming <paramref name="source"/>, never the value.</summary>
    public static DeveloperCode FromText(string text, string source)
    {
        var code = (text ?? "").Trim();
        if (code.Length == Length && code.All(char.IsAsciiDigit)) return new DeveloperCode(Hash(code));
        Debug.LogWarning($"DeveloperCode: {source} is not six digits; the developer entry stays closed");
        return None;
    }

    /// <summary>True when <paramref name="typed"/> is the code exactly. Time does not depend on where a wrong code differs.</summary>
    public bool Matches(string? typed)
    {
        // Hashing first gives both sides one length, so the comparison time says nothing about the code.
        var candidate = Hash(typed ?? "");
        return _hash is not null && CryptographicOperations.FixedTimeEquals(candidate, _hash);
    }

    private static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
