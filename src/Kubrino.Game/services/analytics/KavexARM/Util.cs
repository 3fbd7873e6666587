/*
 * Makes a new user id on each call and stores nothing, so a caller that needs a lasting id has to
 * keep the result.
 */
using System.Globalization;
using Kubrino.Platform;

namespace KavexARM;

/// <summary>Customer user ids: the creation time in Unix milliseconds, "-", and 24 random letters and digits.</summary>
public static class Util
{
    public const string AUTO_ID_ALPHABET = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    public const int AUTO_ID_LENGTH = 24;

    public static string generateKavexARMUserID()
    {
        // The zero offset takes the reading as UTC; a DateTime of kind Local would throw here
        // wherever local time differs from UTC.
        long millis = new DateTimeOffset(Clock.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds();
        Span<char> suffix = stackalloc char[AUTO_ID_LENGTH];
        // Next excludes its upper bound, so the index runs from 0 to 61.
        for (int i = 0; i < suffix.Length; i++) suffix[i] = AUTO_ID_ALPHABET[Random.Shared.Next(AUTO_ID_ALPHABET.Length)];
        return millis.ToString(CultureInfo.InvariantCulture) + "-" + new string(suffix);
    }
}
