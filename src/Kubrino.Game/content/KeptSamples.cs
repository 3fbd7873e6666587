using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Kubrino.Game.Content;

/// <summary>
/// Samples kept on disk between starts: a synthesised track is the same on every start of one
/// build, so the first start keeps what it made and later ones read it back instead of making it
/// again. A file is named after the build that wrote it and carries its sample rate, length and a
/// checksum; anything that does not match to the last byte is not used (and is made afresh).
/// </summary>
internal static class KeptSamples
{
    private const ulong Magic = 0x3153504B4E52424B; // "KBRNKPS1"
    private const int HeaderBytes = 16, TrailerBytes = 8;

    /// <summary>The file for <paramref name="name"/> made by this build, in <paramref name="directory"/>.</summary>
    public static string PathFor(string directory, string name) =>
        Path.Combine(directory, $"{name}-{typeof(KeptSamples).Module.ModuleVersionId:N}.samples");

    /// <summary>The kept samples, or null when there are none that match exactly.</summary>
    public static float[]? TryRead(string path, int sampleRate, int count)
    {
        try
        {
            if (!RegularFile.Exists(path)) return null;
            using var file = File.OpenHandle(path);
            if (RandomAccess.GetLength(file) != HeaderBytes + count * 4L + TrailerBytes) return null;
            Span<byte> header = stackalloc byte[HeaderBytes];
            Span<byte> trailer = stackalloc byte[TrailerBytes];
            if (RandomAccess.Read(file, header, 0) != HeaderBytes
                || BinaryPrimitives.ReadUInt64LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != sampleRate
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != count) return null;
            // Straight into the samples: no second copy of a track of megabytes.
            var samples = new float[count];
            var data = MemoryMarshal.AsBytes(samples.AsSpan());
            for (int done = 0; done < data.Length;)
            {
                int n = RandomAccess.Read(file, data[done..], HeaderBytes + done);
                if (n <= 0) return null;
                done += n;
            }
            if (RandomAccess.Read(file, trailer, HeaderBytes + data.Length) != TrailerBytes) return null;
            if (BinaryPrimitives.ReadUInt64LittleEndian(trailer) != Checksum(Checksum(Seed, header), data)) return null;
            if (!BitConverter.IsLittleEndian)
                for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
            return samples;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="samples"/> for the next start, replacing the file whole (a reader
    /// sees the old file or the new one), and removes what other builds kept under the same name.
    /// A directory that cannot be written only means the next start makes them again.
    /// </summary>
    public static void Write(string path, int sampleRate, float[] samples)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        Span<byte> trailer = stackalloc byte[TrailerBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], samples.Length);
        ReadOnlySpan<byte> data;
        if (BitConverter.IsLittleEndian) data = MemoryMarshal.AsBytes(samples.AsSpan());
        else
        {
            var swapped = new byte[samples.Length * 4];
            for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(swapped.AsSpan(i * 4), samples[i]);
            data = swapped;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(trailer, Checksum(Checksum(Seed, header), data));
        try
        {
            var directory = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(directory);
            // A cache needs no flush to disk: a torn file fails its checksum and is made again.
            var tmp = path + ".tmp";
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(header);
                file.Write(data);
                file.Write(trailer);
            }
            File.Move(tmp, path, overwrite: true);
            var name = Path.GetFileName(path);
            var stem = name[..(name.LastIndexOf('-') + 1)];
            foreach (var old in Directory.EnumerateFiles(directory, stem + "*.samples"))
                if (!string.Equals(Path.GetFileName(old), name, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Audio: cannot keep {Path.GetFileName(path)} for the next start ({e.Message})");
        }
    }

    private const ulong Seed = 0xCBF29CE484222325;

    /// <summary>A 64-bit FNV-1a over 8-byte words (a tail byte by byte), carried on from <paramref name="h"/>: cheap on megabytes, and any changed byte shows.</summary>
    private static ulong Checksum(ulong h, ReadOnlySpan<byte> bytes)
    {
        const ulong Prime = 0x100000001B3;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var w in words) h = (h ^ w) * Prime;
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * Prime;
        return h;
    }
}
