using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Kubrino.Desktop;

/// <summary>
/// The multicore JIT profile of this build, in the cache folder of the data directory: the methods
/// a start compiled are compiled again on other cores while the next start opens its window.
/// Writing the profile costs the exit some 18 ms (thousands of small writes), so it is gathered
/// only while it is missing or young: by a start that found none, then once more by a start that
/// played that first one (a first start runs paths later starts do not, and misses some they do).
/// After that the profile is only played, and the process ends without the runtime writing it
/// again (<see cref="ProcessEnd"/>). A check file beside it holds its build, generation, length and
/// checksum, written once the profile is complete; a profile without a matching check (another
/// build's, one cut short by a kill, one changed since) is deleted and gathered afresh.
/// </summary>
internal sealed class JitProfile
{
    public const string Prefix = "startup-";
    public const string ProfileExtension = ".jitprofile", CheckExtension = ".jitcheck";
    /// <summary>The generation from which a profile is only played.</summary>
    public const int FinalGeneration = 2;

    private const ulong Magic = 0x3154494A4E52424B; // "KBRNJIT1"
    private const int CheckBytes = 40;

    public string ProfilePath { get; }
    public string CheckPath { get; }
    public ulong BuildId { get; }
    /// <summary>The generation of the profile this start plays; 0 when it plays none.</summary>
    public int PlayedGeneration { get; }
    /// <summary>Whether this start records a profile to keep (a final profile is only played).</summary>
    public bool Gathers { get; }

    private JitProfile(string directory, ulong buildId, int playedGeneration, bool keepGathering = false)
    {
        Gathers = keepGathering || playedGeneration < FinalGeneration;
        BuildId = buildId;
        ProfilePath = Path.Combine(directory, $"{Prefix}{buildId:x16}{ProfileExtension}");
        CheckPath = Path.Combine(directory, $"{Prefix}{buildId:x16}{CheckExtension}");
        PlayedGeneration = playedGeneration;
    }

    /// <summary>
    /// What a start does with the profile of <paramref name="buildId"/> in <paramref name="directory"/>:
    /// a profile whose check matches is played; anything else of the profile's (and every other
    /// build's profile, and the single unnamed profile of older builds) is deleted so that it is
    /// gathered afresh. <paramref name="keepGathering"/> gathers on every start, for a process that
    /// cannot end without the runtime writing the profile anyway. Throws IOException or
    /// UnauthorizedAccessException for a folder it cannot use.
    /// </summary>
    public static JitProfile Open(string directory, ulong buildId, bool keepGathering = false)
    {
        Directory.CreateDirectory(directory);
        var unchecked_ = new JitProfile(directory, buildId, 0);
        int generation = ReadCheck(unchecked_.CheckPath, unchecked_.ProfilePath, buildId);
        var profile = new JitProfile(directory, buildId, generation, keepGathering);
        if (generation == 0)
        {
            Delete(profile.CheckPath);
            Delete(profile.ProfilePath);
        }
        foreach (var path in Directory.EnumerateFiles(directory, Prefix + "*"))
        {
            var name = Path.GetFileName(path);
            if (!name.EndsWith(ProfileExtension, StringComparison.Ordinal) && !name.EndsWith(CheckExtension, StringComparison.Ordinal)) continue;
            if (path != profile.ProfilePath && path != profile.CheckPath) Delete(path);
        }
        Delete(Path.Combine(directory, "startup.jitprofile"));
        return profile;
    }

    /// <summary>
    /// After the runtime has written the gathered profile: its check, one generation on from the
    /// profile this start played. A missing or empty profile (the runtime gathered nothing) gets
    /// none, so the next start gathers again.
    /// </summary>
    public void WriteCheck()
    {
        try
        {
            if (!RegularFile.Exists(ProfilePath)) return;
            var bytes = File.ReadAllBytes(ProfilePath);
            if (bytes.Length == 0) return;
            var check = new byte[CheckBytes];
            BinaryPrimitives.WriteUInt64LittleEndian(check, Magic);
            BinaryPrimitives.WriteUInt64LittleEndian(check.AsSpan(8), BuildId);
            BinaryPrimitives.WriteInt32LittleEndian(check.AsSpan(16), Math.Min(FinalGeneration, PlayedGeneration + 1));
            BinaryPrimitives.WriteInt64LittleEndian(check.AsSpan(20), bytes.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(check.AsSpan(28), Checksum(bytes));
            // A torn or lost check only means the profile is gathered again: no flush to disk.
            var tmp = CheckPath + ".tmp";
            File.WriteAllBytes(tmp, check);
            File.Move(tmp, CheckPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Kubrino: cannot keep the start-up profile's check ({e.Message}); the next start gathers it again");
        }
    }

    /// <summary>The generation the check gives the profile, or 0 when either is missing or they do not match.</summary>
    private static int ReadCheck(string checkPath, string profilePath, ulong buildId)
    {
        try
        {
            if (!RegularFile.Exists(checkPath) || !RegularFile.Exists(profilePath)) return 0;
            var check = File.ReadAllBytes(checkPath);
            if (check.Length != CheckBytes
                || BinaryPrimitives.ReadUInt64LittleEndian(check) != Magic
                || BinaryPrimitives.ReadUInt64LittleEndian(check.AsSpan(8)) != buildId) return 0;
            int generation = BinaryPrimitives.ReadInt32LittleEndian(check.AsSpan(16));
            long length = BinaryPrimitives.ReadInt64LittleEndian(check.AsSpan(20));
            if (generation < 1 || generation > FinalGeneration || new FileInfo(profilePath).Length != length) return 0;
            var profile = File.ReadAllBytes(profilePath);
            return profile.Length == length && Checksum(profile) == BinaryPrimitives.ReadUInt64LittleEndian(check.AsSpan(28)) ? generation : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// This build: the program's own assemblies and the runtime's core library, each by its
    /// module version id, which every compile changes.
    /// </summary>
    public static ulong CurrentBuildId() => BuildIdOf(
        typeof(JitProfile).Module.ModuleVersionId,
        typeof(Kubrino.Game.Content.GameLaunch).Module.ModuleVersionId,
        typeof(Kubrino.Platform.Engine).Module.ModuleVersionId,
        typeof(Raylib_cs.Raylib).Module.ModuleVersionId,
        typeof(object).Module.ModuleVersionId);

    public static ulong BuildIdOf(params Guid[] modules)
    {
        Span<byte> bytes = stackalloc byte[16];
        ulong h = Seed;
        foreach (var m in modules)
        {
            m.TryWriteBytes(bytes);
            h = Checksum(h, bytes);
        }
        return h;
    }

    private const ulong Seed = 0xCBF29CE484222325;

    public static ulong Checksum(ReadOnlySpan<byte> bytes) => Checksum(Seed, bytes);

    /// <summary>A 64-bit FNV-1a over 8-byte words (a tail byte by byte): cheap, and any changed byte shows.</summary>
    private static ulong Checksum(ulong h, ReadOnlySpan<byte> bytes)
    {
        const ulong Prime = 0x100000001B3;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var w in words) h = (h ^ (BitConverter.IsLittleEndian ? w : BinaryPrimitives.ReverseEndianness(w))) * Prime;
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * Prime;
        return h;
    }
}
