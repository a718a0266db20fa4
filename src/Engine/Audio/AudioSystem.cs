using Raylib_cs;

namespace Brawlor.Engine;

/// <summary>
/// Mixes every enabled audio source in software, once per frame, by the frame's unscaled time, then through
/// the <see cref="MasterBus"/> (compression and a peak limiter). With a sound device the mix goes through a
/// small queue into a raylib audio stream; without one (headless, or no sound card) sources still advance by
/// the same clock, so play state and positions are the same either way. A capture file gets the final mix
/// of every frame, with or without a device.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    public const int OutputRate = 44100;
    /// <summary>Frames handed to the device per stream update (about 46 ms): half that starved the device
    /// whenever a frame took a little long.</summary>
    private const int Chunk = 2048;
    /// <summary>Most frames kept waiting for the device; older ones are dropped so latency stays low.</summary>
    private const int MaxQueued = Chunk * 2;
    /// <summary>Frames mixed per pass; a long frame is mixed in several passes.</summary>
    private const int Block = 2048;

    private static EngineRuntime? _cachedRt;
    private static AudioSystem? _cachedSys;

    private readonly List<AudioSource> _sources = new();
    private readonly float[] _block = new float[Block * 2];
    private readonly StreamQueue _queue = new(MaxQueued, Block);
    private readonly float[] _chunk = new float[Chunk * 2];
    private readonly Dictionary<string, int> _played = new(StringComparer.Ordinal);
    private WavWriter? _capture;
    private int _dryFeeds;
    private double _frameDebt;
    private bool _device;
    private AudioStream _stream;
    private readonly EngineRuntime _rt;

    private AudioSystem(EngineRuntime rt)
    {
        _rt = rt;
        if (rt.Backend is RaylibBackend) OpenDevice();
        else Status = "no sound device in headless mode; mixing silently";
    }

    /// <summary>The audio system of <paramref name="rt"/>, made and registered on first use.</summary>
    public static AudioSystem Get(EngineRuntime rt)
    {
        if (ReferenceEquals(_cachedRt, rt) && _cachedSys != null) return _cachedSys;
        var s = rt.GetSystem<AudioSystem>();
        if (s == null) { s = new AudioSystem(rt); rt.AddSystem(s); }
        _cachedRt = rt;
        _cachedSys = s;
        return s;
    }

    /// <summary>The audio system of the running engine, made on first use; null when no engine runs.</summary>
    public static AudioSystem? ForCurrent()
    {
        var rt = EngineRuntime.CurrentOrNull;
        return rt == null ? null : Get(rt);
    }

    /// <summary>After everything that can start, stop or fade a sound this frame.</summary>
    public int Order => 200;

    /// <summary>True when the mix reaches a sound device.</summary>
    public bool DeviceActive => _device;
    /// <summary>What the system does with its mix, for logs and reports.</summary>
    public string Status { get; private set; } = "";
    /// <summary>Gain of the whole mix, 0..1.</summary>
    public float masterVolume { get; set; } = 1f;
    public int SourceCount => _sources.Count;
    /// <summary>Frames the audio clock has advanced since the system was made.</summary>
    public long FramesAdvanced { get; private set; }
    /// <summary>Frames left out because the frame clock ran ahead of the device (long frames, start-up).</summary>
    public long Overruns => _queue.Dropped;
    /// <summary>Times the device ran dry and the sound faded out until more came.</summary>
    public long Underruns => _queue.Starved;
    /// <summary>Compression and limiting of the whole mix.</summary>
    public MasterBus Master { get; } = new();
    /// <summary>How often each clip (by name) started, main clips and one-shots alike.</summary>
    public IReadOnlyDictionary<string, int> Played => _played;
    /// <summary>The file the final mix is written to, if any.</summary>
    public string? CapturePath => _capture?.Path;

    /// <summary>How often each clip's start was skipped by its voice rule (too soon after the last).</summary>
    public IReadOnlyDictionary<string, int> Skipped => _skipped;
    private readonly Dictionary<string, int> _skipped = new(StringComparer.Ordinal);

    internal void CountPlay(AudioClip? clip) => Count(_played, clip);
    internal void CountSkip(AudioClip? clip) => Count(_skipped, clip);

    private static void Count(Dictionary<string, int> counts, AudioClip? clip)
    {
        if (clip == null) return;
        counts.TryGetValue(clip.name, out int n);
        counts[clip.name] = n + 1;
    }

    /// <summary>Writes the final mix from now on to <paramref name="path"/> (16-bit stereo WAV), in game time.</summary>
    public void CaptureTo(string path)
    {
        EndCapture();
        _capture = new WavWriter(path, OutputRate, 2);
    }

    /// <summary>Completes the capture file; nothing when none is open.</summary>
    public void EndCapture()
    {
        _capture?.Dispose();
        _capture = null;
    }

    internal void Register(AudioSource s)
    {
        if (s.registeredIn == this) return;
        s.registeredIn = this;
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (s.registeredIn != this) return;
        _sources.Remove(s);
        s.registeredIn = null;
    }

    /// <summary>Voices sounding now (main clips and one-shots of unpaused sources).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var s in _sources)
            {
                if (s.Paused) continue;
                if (s.main.active) n++;
                foreach (ref readonly var v in s.shots.AsSpan()) if (v.active) n++;
            }
            return n;
        }
    }

    void IEngineSystem.EndFrame()
    {
        double want = _frameDebt + (double)_rt.Time.unscaledDeltaTime * OutputRate;
        int frames = (int)want;
        _frameDebt = want - frames;
        if (frames <= 0) return;
        if (!_device && _capture == null)
        {
            Advance(frames);
            return;
        }
        while (frames > 0)
        {
            int n = Math.Min(frames, Block);
            var block = _block.AsSpan(0, n * 2);
            Mix(block, n);
            Master.Process(block, n);
            _capture?.Write(block);
            if (_device) _queue.Enqueue(block);
            frames -= n;
        }
        if (_device) Feed();
    }

    /// <summary>Moves every source on by <paramref name="frames"/> output frames without making sound.</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        FramesAdvanced += frames;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Paused) continue;
            if (s.main.active) Skip(ref s.main, frames, s.pitch * s.main.pitch, s.loop);
            s.main.fadeLeft = 0;
            var shots = s.shots;
            for (int k = 0; k < shots.Length; k++)
            {
                shots[k].fadeLeft = 0;
                if (shots[k].active) Skip(ref shots[k], frames, s.pitch * shots[k].pitch, false);
            }
        }
    }

    /// <summary>
    /// Mixes <paramref name="frames"/> frames of every source into <paramref name="stereo"/> (interleaved left,
    /// right) and moves the sources on by as much. This is the plain sum; <see cref="Master"/> comes after.
    /// </summary>
    public void Mix(Span<float> stereo, int frames)
    {
        if (stereo.Length < frames * 2) throw new ArgumentException($"Mix buffer holds {stereo.Length / 2} frames, {frames} asked", nameof(stereo));
        var o = stereo[..(frames * 2)];
        o.Clear();
        if (frames <= 0) return;
        FramesAdvanced += frames;
        float master = Math.Clamp(masterVolume, 0f, 1f);
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Paused) continue;
            float gain = s.BaseGain * master;
            MixSlot(ref s.main, o, frames, gain, s.pitch, s.loop);
            var shots = s.shots;
            for (int k = 0; k < shots.Length; k++) MixSlot(ref shots[k], o, frames, gain * shots[k].scale, s.pitch, false);
        }
    }

    private static void MixSlot(ref AudioSource.Voice v, Span<float> o, int frames, float gain, float pitch, bool loop)
    {
        if (v.fadeLeft > 0) MixFade(ref v, o, frames, pitch);
        if (v.active) MixVoice(ref v, o, frames, gain, pitch * v.pitch, loop);
    }

    /// <summary>The sound a slot held before it was taken, ramped from its last gain to silence.</summary>
    private static void MixFade(ref AudioSource.Voice v, Span<float> o, int frames, float pitch)
    {
        var clip = v.fadeClip!;
        int n = Math.Min(frames, v.fadeLeft);
        float g0 = v.fadeGain * v.fadeLeft / AudioSource.FadeFrames;
        float g1 = v.fadeGain * (v.fadeLeft - n) / AudioSource.FadeFrames;
        Play(clip, ref v.fadePos, Rate(clip, pitch * v.fadePitch), false, o, n, g0, g1);
        v.fadeLeft -= n;
        if (v.fadeLeft <= 0 || v.fadePos < 0) { v.fadeLeft = 0; v.fadeClip = null; }
    }

    private static double Rate(AudioClip clip, float pitch) => (double)clip.frequency / OutputRate * pitch;

    private static void Skip(ref AudioSource.Voice v, int frames, float pitch, bool loop)
    {
        var clip = v.clip;
        if (clip == null || clip.samples == 0) { v.active = false; v.pos = 0; return; }
        v.pos += frames * Rate(clip, pitch);
        v.lastGain = -1f;
        if (v.pos < clip.samples) return;
        if (loop) v.pos %= clip.samples;
        else { v.active = false; v.pos = 0; }
    }

    private static void MixVoice(ref AudioSource.Voice v, Span<float> o, int frames, float gain, float pitch, bool loop)
    {
        var clip = v.clip;
        if (clip == null || clip.samples == 0) { v.active = false; v.pos = 0; return; }
        float g = v.lastGain < 0f ? gain : v.lastGain;
        double pos = v.pos;
        if (!Play(clip, ref pos, Rate(clip, pitch), loop, o, frames, g, gain)) { v.active = false; v.pos = 0; return; }
        v.pos = pos;
        v.lastGain = gain;
    }

    /// <summary>
    /// Adds <paramref name="frames"/> frames of <paramref name="clip"/> from <paramref name="pos"/> into
    /// <paramref name="o"/>, the gain ramping from <paramref name="g0"/> to <paramref name="g1"/>; false when a
    /// clip that does not loop ran out (pos is then -1).
    /// </summary>
    private static bool Play(AudioClip clip, ref double pos, double rate, bool loop, Span<float> o, int frames, float g0, float g1)
    {
        var data = clip.Data;
        int len = clip.samples;
        bool stereo = clip.channels == 2;
        float g = g0;
        float dg = frames > 0 ? (g1 - g0) / frames : 0f;
        for (int i = 0; i < frames; i++, g += dg)
        {
            int a = (int)pos;
            float t = (float)(pos - a);
            int b = a + 1 < len ? a + 1 : loop ? 0 : a;
            float l, r;
            if (stereo)
            {
                l = data[a * 2] + (data[b * 2] - data[a * 2]) * t;
                r = data[a * 2 + 1] + (data[b * 2 + 1] - data[a * 2 + 1]) * t;
            }
            else
            {
                l = r = data[a] + (data[b] - data[a]) * t;
            }
            o[i * 2] += l * g;
            o[i * 2 + 1] += r * g;
            pos += rate;
            if (pos >= len)
            {
                if (loop) pos %= len;
                else { pos = -1; return false; }
            }
        }
        return true;
    }

    private unsafe void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            // Short of a chunk for a few frames in a row, the device is really running dry: fade out
            // what there is rather than let it fall silent mid-wave.
            bool starving = _queue.Count < Chunk && ++_dryFeeds >= 3;
            if (!_queue.Take(_chunk, starving)) return;
            if (_queue.Count >= Chunk || !starving) _dryFeeds = 0;
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(_stream, p, Chunk);
            if (starving) { _dryFeeds = 0; return; }
        }
        _dryFeeds = 0;
    }

    private void OpenDevice()
    {
        if (_rt.NoSoundDevice is { } why)
        {
            Status = $"sound {why}; mixing silently";
            return;
        }
        try
        {
            AudioQuiet.SilenceAlsa();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Status = "no sound device could be opened; mixing silently";
                Debug.LogWarning("Audio is off: " + Status);
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(Chunk);
            _stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                Raylib.CloseAudioDevice();
                Status = "the sound device refused a float stereo stream; mixing silently";
                Debug.LogWarning("Audio: " + Status);
                return;
            }
            Raylib.PlayAudioStream(_stream);
            _device = true;
            Status = $"playing on the sound device at {OutputRate} Hz";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Status = $"the sound library could not be loaded ({ex.Message}); mixing silently";
            Debug.LogWarning("Audio: " + Status);
        }
    }

    void IEngineSystem.Shutdown()
    {
        EndCapture();
        for (int i = _sources.Count - 1; i >= 0; i--) _sources[i].registeredIn = null;
        _sources.Clear();
        if (_device)
        {
            _device = false;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
        if (ReferenceEquals(_cachedSys, this)) { _cachedSys = null; _cachedRt = null; }
    }
}
