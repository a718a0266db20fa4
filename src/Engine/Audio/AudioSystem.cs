using Raylib_cs;

namespace Brawlor.Engine;

/// <summary>
/// Mixes every enabled audio source in software, once per frame, by the frame's unscaled time. With a sound
/// device the mix goes through a small ring into a raylib audio stream; without one (headless, or no sound
/// card) sources still advance by the same clock, so play state and positions are the same either way.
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
    private readonly float[] _ring = new float[MaxQueued * 2 + Block * 2];
    private readonly float[] _chunk = new float[Chunk * 2];
    private int _ringStart, _ringCount; // in frames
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
    /// <summary>Frames dropped because the frame clock ran ahead of the device (long frames, start-up).</summary>
    public long Overruns { get; private set; }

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
        if (!_device)
        {
            Advance(frames);
            return;
        }
        while (frames > 0)
        {
            int n = Math.Min(frames, Block);
            Mix(_block.AsSpan(0, n * 2), n);
            Enqueue(n);
            frames -= n;
        }
        Feed();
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
            if (s.main.active) Skip(ref s.main, frames, s.pitch, s.loop);
            var shots = s.shots;
            for (int k = 0; k < shots.Length; k++) if (shots[k].active) Skip(ref shots[k], frames, s.pitch, false);
        }
    }

    /// <summary>
    /// Mixes <paramref name="frames"/> frames of every source into <paramref name="stereo"/> (interleaved left,
    /// right) and moves the sources on by as much.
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
            if (s.main.active) MixVoice(ref s.main, o, frames, gain, s.pitch, s.loop);
            var shots = s.shots;
            for (int k = 0; k < shots.Length; k++)
                if (shots[k].active) MixVoice(ref shots[k], o, frames, gain * shots[k].scale, s.pitch, false);
        }
        // A gentle limiter rather than hard clipping when many sounds pile up.
        for (int i = 0; i < o.Length; i++)
        {
            float x = o[i];
            if (x > 0.9f) o[i] = 0.9f + 0.1f * MathF.Tanh((x - 0.9f) * 10f);
            else if (x < -0.9f) o[i] = -0.9f - 0.1f * MathF.Tanh((-x - 0.9f) * 10f);
        }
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
        var data = clip.Data;
        int len = clip.samples;
        bool stereo = clip.channels == 2;
        double rate = Rate(clip, pitch);
        double pos = v.pos;
        float g = v.lastGain < 0f ? gain : v.lastGain;
        float dg = (gain - g) / frames;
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
                else { v.active = false; v.pos = 0; return; }
            }
        }
        v.pos = pos;
        v.lastGain = gain;
    }

    private void Enqueue(int frames)
    {
        int cap = _ring.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            if (_ringCount == cap) { _ringStart = (_ringStart + 1) % cap; _ringCount--; Overruns++; }
            int at = (_ringStart + _ringCount) % cap;
            _ring[at * 2] = _block[i * 2];
            _ring[at * 2 + 1] = _block[i * 2 + 1];
            _ringCount++;
        }
        if (_ringCount > MaxQueued)
        {
            int drop = _ringCount - MaxQueued;
            _ringStart = (_ringStart + drop) % cap;
            _ringCount -= drop;
            Overruns += drop;
        }
    }

    private unsafe void Feed()
    {
        int cap = _ring.Length / 2;
        while (_ringCount >= Chunk && Raylib.IsAudioStreamProcessed(_stream))
        {
            for (int i = 0; i < Chunk; i++)
            {
                int at = (_ringStart + i) % cap;
                _chunk[i * 2] = _ring[at * 2];
                _chunk[i * 2 + 1] = _ring[at * 2 + 1];
            }
            _ringStart = (_ringStart + Chunk) % cap;
            _ringCount -= Chunk;
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(_stream, p, Chunk);
        }
    }

    private void OpenDevice()
    {
        if (Environment.GetEnvironmentVariable("BRAWLOR_NO_AUDIO") is { Length: > 0 } v && v != "0")
        {
            Status = "sound turned off by BRAWLOR_NO_AUDIO; mixing silently";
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
