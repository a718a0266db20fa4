/*
 * Measures one 16-bit PCM WAV file and prints its length, peak, full-scale count, RMS and loudness
 * to standard output. Main takes the single path, Read walks the RIFF chunks in memory and returns
 * interleaved floats, and Describe turns these into text with the help of AudioMixer and Loudness.
 * Bad usage, an unreadable file or an unsupported format gives a message on standard error and
 * exit code 2.
 */
using System.Buffers.Binary;
using System.Globalization;
using Brawlor.Engine;

namespace MixMeter;

/// <summary>Prints the figures of a 16-bit PCM WAV file that a sound plan is checked against.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A leading '-' is taken for an option, so a file whose name starts that way has to be
        // passed as ./-name.wav.
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: MixMeter FILE.wav   (16-bit PCM, mono or stereo)");
            return 2;
        }
        try
        {
            var (samples, channels, rate) = Read(File.ReadAllBytes(args[0]));
            Console.Out.Write(Describe(samples, channels, rate));
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"MixMeter: {args[0]}: {ex.Message}");
            return 2;
        }
    }

    public static string Describe(float[] x, int channels, int rate)
    {
        float peak = 0f;
        long full = 0;
        double sq = 0;
        foreach (var v in x)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
            // The limit is the highest positive 16-bit sample, so 32767 and -32768 both count and
            // 32766 does not. Samples are counted per channel, not per frame.
            if (MathF.Abs(v) >= 32767f / 32768f) full++;
            sq += (double)v * v;
        }
        var c = CultureInfo.InvariantCulture;
        var w = new StringWriter(c);
        w.WriteLine($"length        {(double)x.Length / channels / rate:0.00} s, {channels} ch, {rate} Hz");
        w.WriteLine($"peak          {AudioMixer.LinearToDb(peak):0.00} dBFS");
        w.WriteLine($"full scale    {full} samples");
        // The mean square is a power, hence the factor 10: a steady 0.5 gives 0.25, or -6.02 dB.
        // Silence and an empty file take -120, which avoids the logarithm of zero.
        w.WriteLine($"rms           {(sq > 0 ? 10 * Math.Log10(sq / x.Length) : -120):0.00} dB");
        w.WriteLine($"integrated    {Loudness.Integrated(x, channels, rate):0.00} LUFS");
        w.WriteLine($"short-term    {Loudness.MaxWindow(x, channels, rate, 3.0):0.00} LUFS at most");
        w.WriteLine($"momentary     {Loudness.MaxWindow(x, channels, rate, 0.4):0.00} LUFS at most");
        return w.ToString();
    }

    /// <summary>The samples of a 16-bit PCM WAV file, scaled to -1..1, interleaved.</summary>
    public static (float[] samples, int channels, int rate) Read(byte[] f)
    {
        if (f.Length < 12 || f[0] != 'R' || f[1] != 'I' || f[2] != 'F' || f[3] != 'F' || f[8] != 'W' || f[9] != 'A' || f[10] != 'V' || f[11] != 'E')
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0, at = 12;
        while (at + 8 <= f.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(f, at, 4);
            // A chunk that declares more bytes than remain is cut to the end of the file, so the
            // slice below stays in bounds.
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at + 4)), (uint)(f.Length - at - 8));
            var body = f.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                if (size < 16 || BinaryPrimitives.ReadUInt16LittleEndian(body) != 1 || BinaryPrimitives.ReadUInt16LittleEndian(body[14..]) != 16)
                    throw new InvalidDataException("only 16-bit PCM is measured");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                if (channels is not (1 or 2) || rate <= 0) throw new InvalidDataException($"{channels} channels at {rate} Hz");
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException("the data comes before its format");
                // Only whole frames are kept: 7 bytes of stereo hold 3 samples, which round down
                // to 2.
                var x = new float[size / 2 / channels * channels];
                for (int i = 0; i < x.Length; i++) x[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                return (x, channels, rate);
            }
            // RIFF pads chunks to an even length: a 5-byte body moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
