using BenchmarkDotNet.Attributes;

namespace Brawlor.Bench;

/// <summary>One 60 Hz frame of audio (735 stereo frames) with 16 looping voices sounding: mixed for a device, and
/// only advanced as without one, and the master bus's compression and limiting of one frame (target 0 bytes).</summary>
[MemoryDiagnoser]
public class AudioBench
{
    private EngineRuntime _rt = null!;
    private AudioSystem _sys = null!;
    private readonly float[] _buf = new float[735 * 2];

    [GlobalSetup]
    public void Setup()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-bench-").FullName;
        _rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, Seed = 1, EchoLog = false });
        var tune = new SynthBuffer(4f, stereo: true) { Wrap = true };
        tune.Note(0f, 3.5f, 220f, SynthVoice.Of(Wave.Saw, Envelope.Pad(0.1f, 0.4f), 0.5f));
        var mono = new SynthBuffer(2f) { Wrap = true };
        mono.Note(0f, 1.8f, 440f, SynthVoice.Of(Wave.Sine, Envelope.Pad(0.01f, 0.2f), 0.5f));
        var clips = new[] { tune.ToClip("tune"), mono.ToClip("tone") };
        // Looping sources, so the voice count stays the same however long the benchmark runs.
        for (int k = 0; k < 16; k++)
        {
            var s = new SceneObject("speaker" + k).AddComponent<AudioSource>();
            s.clip = clips[k % 2];
            s.loop = true;
            s.volume = 0.2f;
            s.pitch = 1f + (k % 4) * 0.1f;
            s.Play();
        }
        _sys = AudioSystem.Get(_rt);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark]
    public void MixFrame16Voices() => _sys.Mix(_buf, 735);

    [Benchmark]
    public void AdvanceFrame16Voices() => _sys.Advance(735);

    [Benchmark]
    public void MasterBusFrame()
    {
        _sys.Mix(_buf, 735);
        _sys.Master.Process(_buf, 735);
    }

}
