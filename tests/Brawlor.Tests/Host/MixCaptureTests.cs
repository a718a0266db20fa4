/*
 * Runs the game host headless with a WAV capture and checks both the sound file and the JSON
 * report it leaves behind. One test reads the samples back from the raw bytes and compares length
 * and peak with the audio constants; the other gives one path for both outputs and expects a usage
 * error. Files go to a temporary directory that Dispose removes.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Brawlor.Tests.Host;

/// <summary>A headless run writes its final mix and says in its report what was heard.</summary>
public class MixCaptureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brawlor-mix-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_headless_run_captures_its_mix_in_game_time_under_the_ceiling_and_reports_the_sounds()
    {
        var wav = Path.Combine(_dir, "a.wav");
        var report = Path.Combine(_dir, "r.json");
        int rc = GameHost.Run(new[] { "--headless", "--autoplay", "--frames", "300", "--data-dir", Path.Combine(_dir, "d"), "--capture-wav", wav, "--report", report });
        Assert.Equal(GameHost.ExitOk, rc);

        var f = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(f, 0, 4));
        // In a plain WAV header the four bytes at offset 40 hold the length of the sample data,
        // which must equal what follows the header.
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(40));
        Assert.Equal(f.Length - WavWriter.HeaderBytes, (int)data);
        // 300 frames of 1/60 s: five seconds of stereo 16-bit sound, to the frame.
        Assert.Equal(300 * AudioSystem.OutputRate / 60, (int)data / 4);
        int peak = 0;
        // The sample is widened to int before Abs, since Math.Abs on the short -32768 throws.
        for (int i = WavWriter.HeaderBytes; i + 1 < f.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(i))));
        // The lower bound proves the mix is not silent. The upper one turns the ceiling from
        // decibels into a 16-bit sample value, with 1 to spare for rounding.
        Assert.InRange(peak, 1000, (int)(AudioMixer.DbToLinear(MasterBus.CeilingDb) * 32767f) + 1);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var sounds = doc.RootElement.GetProperty("sounds");
        Assert.True(sounds.TryGetProperty("Go", out var go) && go.GetInt32() >= 1, sounds.ToString());
        Assert.True(sounds.TryGetProperty("Battle", out _) || sounds.TryGetProperty("Arena", out _), sounds.ToString());
    }

    [Fact]
    public void A_capture_naming_the_report_file_is_refused_before_the_run()
    {
        var both = Path.Combine(_dir, "out.json");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int rc;
        try { rc = GameHost.Run(new[] { "--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "d"), "--capture-wav", both, "--report", both }); }
        finally { Console.SetError(old); }
        Assert.Equal(GameHost.ExitUsage, rc);
        Assert.Contains("name the same file", err.ToString());
        // No file at all shows that the refusal came before either output was opened.
        Assert.False(File.Exists(both));
    }
}
