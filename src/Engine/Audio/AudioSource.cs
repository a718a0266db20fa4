namespace Brawlor.Engine;

/// <summary>
/// Plays clips into the mix: one main clip (play, pause, stop, loop, seek) and up to
/// <see cref="MaxOneShots"/> overlapping one-shots. Gain = volume × one-shot scale × the output group's
/// gain up to the mixer's master. Positions advance with the audio clock, with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>One-shots that can sound at once on one source; a new one replaces a silent one, else the oldest.</summary>
    public const int MaxOneShots = 12;
    /// <summary>Frames over which a voice that gives way fades out (about 6 ms): cutting it would click.</summary>
    public const int FadeFrames = 256;

    internal struct Voice
    {
        public AudioClip? clip;
        public double pos;      // frames of the clip
        public float scale;
        public float pitch;     // this voice's own speed, times the source's
        public float lastGain;  // gain at the end of the previous block, ramped from to avoid clicks
        public bool active;
        public int serial;      // start order, for replacing the oldest one-shot
        // What the slot played before it was taken, fading out over the next FadeFrames.
        public AudioClip? fadeClip;
        public double fadePos;
        public float fadePitch, fadeGain;
        public int fadeLeft;

        /// <summary>Takes the slot for a new sound; what still sounds in it fades out instead of stopping dead.</summary>
        public void Hand(AudioClip? next, float scale, float pitch, int serial)
        {
            if (active && clip != null && lastGain > 0f && pos < clip.AudibleFrames)
            {
                fadeClip = clip;
                fadePos = pos;
                fadePitch = this.pitch;
                fadeGain = lastGain;
                fadeLeft = FadeFrames;
            }
            clip = next;
            pos = 0;
            this.scale = scale;
            this.pitch = pitch;
            lastGain = -1f;
            active = next != null;
            this.serial = serial;
        }

        /// <summary>Stops at once but lets what sounds fade out.</summary>
        public void Release()
        {
            if (active) Hand(null, 0f, 1f, serial);
            active = false;
            pos = 0;
        }

        public bool Silent => !active || clip == null || pos >= clip.AudibleFrames;
    }

    // When each clip last started on this source, and how far its combo has climbed.
    private Dictionary<AudioClip, (long at, int combo)> _lastStart = new();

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
            main.Release();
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
        main.Hand(_clip, 1f, 1f, 0);
        registeredIn?.CountPlay(_clip);
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        main.Release();
        for (int i = 0; i < shots.Length; i++) shots[i].Release();
        _paused = false;
    }

    public void Pause() => _paused = isPlaying || _paused;
    public void UnPause() => _paused = false;

    /// <summary>
    /// Plays <paramref name="oneShot"/> once over whatever the source plays, at volume × <paramref name="volumeScale"/>,
    /// within the clip's <see cref="AudioClip.voices"/> rule; false when the rule skipped it.
    /// </summary>
    public bool PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Debug.LogWarning($"PlayOneShot on '{name}' was given no clip");
            return false;
        }
        if (!CanPlay("PlayOneShot")) return false;
        var rule = oneShot.voices;
        long now = registeredIn?.FramesAdvanced ?? 0;
        int combo = 0;
        if (_lastStart.TryGetValue(oneShot, out var last))
        {
            long since = now - last.at;
            if (since < rule.MinGap * AudioSystem.OutputRate)
            {
                registeredIn?.CountSkip(oneShot);
                return false;
            }
            if (rule.ComboSteps > 0 && since <= rule.ComboWindow * AudioSystem.OutputRate) combo = Math.Min(last.combo + 1, rule.ComboSteps);
        }
        _lastStart[oneShot] = (now, combo);
        int slot = PickSlot(oneShot, rule.MaxVoices);
        float pitchUp = combo == 0 ? 1f : MathF.Pow(2f, combo * rule.ComboStep / 12f);
        shots[slot].Hand(oneShot, float.IsNaN(volumeScale) ? 1f : MathF.Max(0f, volumeScale), pitchUp, ++_serial);
        _paused = false;
        registeredIn?.CountPlay(oneShot);
        return true;
    }

    /// <summary>
    /// The slot a new one-shot takes: when the clip has its most voices sounding, its own oldest; else a free
    /// slot, else one whose sound has died away, else the oldest.
    /// </summary>
    private int PickSlot(AudioClip clip, int maxVoices)
    {
        if (maxVoices > 0)
        {
            int same = 0, oldest = -1;
            for (int i = 0; i < shots.Length; i++)
            {
                if (!shots[i].active || !ReferenceEquals(shots[i].clip, clip)) continue;
                same++;
                if (oldest < 0 || Older(i, oldest)) oldest = i;
            }
            if (same >= maxVoices) return oldest;
        }
        int free = -1, silent = -1, first = 0;
        for (int i = 0; i < shots.Length; i++)
        {
            if (!shots[i].active) { if (free < 0 || shots[i].fadeLeft < shots[free].fadeLeft) free = i; continue; }
            if (shots[i].Silent && (silent < 0 || Older(i, silent))) silent = i;
            if (Older(i, first)) first = i;
        }
        return free >= 0 ? free : silent >= 0 ? silent : first;
    }

    // A silent voice goes before a sounding one; among equals the earlier start.
    private bool Older(int a, int b)
    {
        bool sa = shots[a].Silent, sb = shots[b].Silent;
        if (sa != sb) return sa;
        return shots[a].serial < shots[b].serial;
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
        main = default;
        main.clip = _clip;
        shots = new Voice[MaxOneShots]; // never share the voices with the template
        _lastStart = new();
        _paused = false;
    }
}
