using System.Buffers.Binary;

namespace Kubrino.Platform;

/// <summary>
/// Writes mono 16-bit PCM to a WAV file as it goes. The header's sizes are brought up to date by
/// every <see cref="Flush"/>, so the file is a complete WAV at any moment, even if the program
/// is stopped without closing it.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[8192];
    private long _dataBytes;

    public int SampleRate { get; }
    public string Path { get; }
    public long SampleCount => _dataBytes / 2;

    /// <summary>Creates (or empties) <paramref name="path"/> and writes the header.</summary>
    /// <exception cref="IOException">The file cannot be created or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public WavWriter(string path, int sampleRate)
    {
        Path = path;
        SampleRate = sampleRate;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(Header(0));
        _file.Flush();
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        while (!samples.IsEmpty)
        {
            int n = Math.Min(samples.Length, _buffer.Length / 2);
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(i * 2), WavFile.ToPcm16(samples[i]));
            _file.Write(_buffer, 0, n * 2);
            _dataBytes += n * 2;
            samples = samples[n..];
        }
    }

    /// <summary>Writes what is buffered and the header's sizes.</summary>
    public void Flush()
    {
        long end = _file.Position;
        _file.Position = 0;
        _file.Write(Header(_dataBytes));
        _file.Position = end;
        _file.Flush();
    }

    private byte[] Header(long dataBytes)
    {
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        var h = new byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), data + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), data);
        return h;
    }

    public void Dispose()
    {
        try { Flush(); }
        finally { _file.Dispose(); }
    }
}
