using System.Security.Cryptography;
using System.Text;

namespace Kubrino.Platform.Sdk.Firebase.Installations;

/// <summary>
/// Local installations service: an installation id is generated on the first request of an
/// install, kept in <c>firebase_installation_id</c> in the data directory and returned from then
/// on. Requests complete on the main thread, on the next frame at the earliest. Any thread may ask.
/// </summary>
public sealed class FirebaseInstallations
{
    public const string FileName = "firebase_installation_id";

    /// <summary>Error code of a request that could not keep the id.</summary>
    public const int StorageErrorCode = 2;

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
    private static readonly object _lock = new();

    private FirebaseInstallations() { }

    static FirebaseInstallations() => Engine.resetting += () => SimulatedFailure = null;

    public static FirebaseInstallations DefaultInstance { get; } = new();

    /// <summary>
    /// When set, requests fail with it (tests of the failed path): an
    /// <see cref="OperationCanceledException"/> cancels the request, anything else faults it.
    /// </summary>
    public static Exception? SimulatedFailure { get; set; }

    public static string IdPath => Path.Combine(DataPaths.DataDirectory, FileName);

    public Task<string> GetIdAsync()
    {
        var tcs = new TaskCompletionSource<string>();
        var failure = SimulatedFailure;
        string? id = null;
        Exception? error = failure;
        if (failure is null)
        {
            try { id = ReadOrCreate(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = new FirebaseException(StorageErrorCode, "the installation id could not be kept: " + e.Message);
            }
        }
        SdkEpoch.Post(() =>
        {
            if (error is OperationCanceledException) tcs.TrySetCanceled();
            else if (error is not null) tcs.TrySetException(error);
            else tcs.TrySetResult(id!);
        });
        return tcs.Task;
    }

    private static string ReadOrCreate()
    {
        lock (_lock)
        {
            var path = IdPath;
            if (File.Exists(path) && RegularFile.OddKind(path) is { } odd)
                Debug.LogWarning($"FirebaseInstallations: {path} is {odd}, not a regular file; a new id replaces it");
            else if (File.Exists(path))
            {
                var kept = RegularFile.ReadAllText(path, 4096).Trim();
                if (IsValid(kept)) return kept;
            }
            var id = NewId();
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id));
            return id;
        }
    }

    /// <summary>22 characters of the URL-safe alphabet, the first one of c, d, e or f.</summary>
    internal static string NewId()
    {
        Span<char> chars = stackalloc char[22];
        chars[0] = "cdef"[RandomNumberGenerator.GetInt32(4)];
        for (int i = 1; i < chars.Length; i++) chars[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(chars);
    }

    private static bool IsValid(string id) => id.Length == 22 && id.All(c => Alphabet.Contains(c));
}
