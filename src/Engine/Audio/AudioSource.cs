namespace Brawlor.Engine;

/// <summary>
/// Plays clips into the mix: one main clip (play, pause, stop, loop, seek) and up to
/// <see cref="MaxOneShots"/> overlapping one-shots. Gain = volume × one-shot scale × the output group's
/// gain up to the mixer's master. Positions advance with the audio clock, with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>One-shots that can sound at once on one source; a new one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    internal struct Voice
    {
        public AudioClip? clip;
        public double pos;      // frames of the clip
        public float scale;
        public float lastGain;  // gain at the end of the previous block, ramped from to avoid clicks
        public bool active;
        public int serial;      // start order, for replacing the oldest one-shot
    }

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    internal Voice main;
    internal Voice[] shots = new Voice[MaxOneShots];
    private int _serial;
    private bool _paused;
    internal AudioSystem? registeredIn;

    /// <summary>The main clip; assigning another clip stops the one playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            main.active = false;
            main.pos = 0;
            main.clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (and so pitch), 0..3; 1 is normal.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, 0f, 3f);
    }

    public bool loop;
    public bool mute;
    /// <summary>Plays the main clip whenever the source becomes enabled.</summary>
    public bool playOnAwake;
    /// <summary>Where the source's sound goes; null plays straight to the output.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>True while the main clip or a one-shot sounds (false while paused).</summary>
    public bool isPlaying
    {
        get
        {
            if (_paused) return false;
            if (main.active) return true;
            for (int i = 0; i < shots.Length; i++) if (shots[i].active) return true;
            return false;
        }
    }

    /// <summary>Position of the main clip in seconds.</summary>
    public float time
    {
        get => _clip == null ? 0f : (float)(main.pos / _clip.frequency);
        set
        {
            if (_clip == null || float.IsNaN(value)) return;
            main.pos = Math.Clamp((double)value * _clip.frequency, 0, Math.Max(0, _clip.samples - 1));
        }
    }

    /// <summary>Position of the main clip in frames.</summary>
    public int timeSamples
    {
        get => (int)main.pos;
        set { if (_clip != null) main.pos = Math.Clamp(value, 0, Math.Max(0, _clip.samples - 1)); }
    }

    /// <summary>Starts the main clip from the beginning; <see cref="UnPause"/> resumes instead.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_clip == null) return;
        _paused = false;
        main.clip = _clip;
        main.pos = 0;
        main.active = true;
        main.scale = 1f;
        main.lastGain = -1f;
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        main.active = false;
        main.pos = 0;
        for (int i = 0; i < shots.Length; i++) shots[i].active = false;
        _paused = false;
    }

    public void Pause() => _paused = isPlaying || _paused;
    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Debug.LogWarning($"PlayOneShot on '{name}' was given no clip");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        int slot = 0;
        for (int i = 0; i < shots.Length; i++)
        {
            if (!shots[i].active) { slot = i; break; }
            if (shots[i].serial < shots[slot].serial) slot = i;
        }
        shots[slot] = new Voice
        {
            clip = oneShot,
            pos = 0,
            scale = float.IsNaN(volumeScale) ? 1f : MathF.Max(0f, volumeScale),
            lastGain = -1f,
            active = true,
            serial = ++_serial,
        };
        _paused = false;
    }

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled) return true;
        Debug.LogWarning($"{what} ignored: the audio source on '{name}' is disabled or inactive");
        return false;
    }

    /// <summary>Gain of the source without the one-shot scale.</summary>
    internal float BaseGain => mute ? 0f : _volume * (outputAudioMixerGroup?.EffectiveGain ?? 1f);

    internal bool Paused => _paused;

    protected internal override void OnEnable()
    {
        AudioSystem.ForCurrent()?.Register(this);
        if (playOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        registeredIn?.Unregister(this);
    }

    protected internal override void OnDetached() => registeredIn?.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        registeredIn = null;
        main.active = false;
        main.pos = 0;
        shots = new Voice[MaxOneShots]; // never share the voices with the template
        _paused = false;
    }
}
