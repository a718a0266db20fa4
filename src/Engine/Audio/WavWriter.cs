using System.Buffers.Binary;

namespace Brawlor.Engine;

/// <summary>
/// Writes interleaved float frames to a 16-bit PCM WAV file as they come. The header's sizes are brought up
/// to date every so often and on closing, so a run that dies early still leaves a readable file.
/// </summary>
public sealed class WavWriter : IDisposable
{
    public const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[8192];
    private long _frames;
    private int _writesSinceHeader;

    public WavWriter(string path, int rate, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentException($"WAV file {path}: {channels} channels; only 1 or 2", nameof(channels));
        Path = path;
        Rate = rate;
        Channels = channels;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(Header(rate, channels, 0));
    }

    public string Path { get; }
    public int Rate { get; }
    public int Channels { get; }
    /// <summary>Frames written so far.</summary>
    public long Frames => _frames;

    /// <summary>The 44-byte header of a PCM file of <paramref name="frames"/> 16-bit frames.</summary>
    public static byte[] Header(int rate, int channels, long frames)
    {
        var h = new byte[HeaderBytes];
        int blockAlign = channels * 2;
        uint data = (uint)Math.Min(frames * blockAlign, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), 36 + data);
        "WAVE"u8.CopyTo(h.AsSpan(8));
        "fmt "u8.CopyTo(h.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)(rate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), data);
        return h;
    }

    /// <summary>Sample value as written: rounded, and clamped to the 16-bit range.</summary>
    public static short ToPcm(float x)
    {
        if (float.IsNaN(x)) return 0;
        return (short)Math.Clamp(MathF.Round(x * 32767f), -32767f, 32767f);
    }

    /// <summary>Appends interleaved samples (a whole number of frames).</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        int n = samples.Length - samples.Length % Channels;
        for (int start = 0; start < n; start += _bytes.Length / 2)
        {
            int count = Math.Min(n - start, _bytes.Length / 2);
            for (int i = 0; i < count; i++) BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), ToPcm(samples[start + i]));
            _file.Write(_bytes, 0, count * 2);
        }
        _frames += n / Channels;
        if (++_writesSinceHeader >= 120) UpdateHeader();
    }

    private void UpdateHeader()
    {
        _writesSinceHeader = 0;
        long at = _file.Position;
        _file.Position = 0;
        _file.Write(Header(Rate, Channels, _frames));
        _file.Position = at;
        _file.Flush();
    }

    public void Dispose()
    {
        if (!_file.CanWrite) return;
        UpdateHeader();
        _file.Dispose();
    }
}
