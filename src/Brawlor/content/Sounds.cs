using ExtensionX;

namespace Brawlor;

/// <summary>
/// The game's sounds, synthesised in code and registered under their resource paths: the mixer, short
/// interface and match effects, and looping background tunes. Clips are made on worker threads from the
/// registration on, so the first play of a sound in a match neither waits for it nor allocates it.
/// </summary>
public static partial class Sounds
{
    public const string Click = "Sound/Click";
    public const string Close = "Sound/Close";
    public const string Kill = "Sound/Kill";
    public const string Swing = "Sound/Swing";
    public const string PickUp = "Sound/PickUp";
    public const string Coin = "Sound/Coin";
    public const string Grow = "Sound/Grow";
    public const string Buff = "Sound/Buff";
    public const string Splash = "Sound/Splash";
    public const string Win = "Sound/Win";
    public const string Lose = "Sound/Lose";
    public const string Revive = "Sound/Revive";
    public const string Unlock = "Sound/Unlock";
    public const string ChestOpen = "Sound/ChestOpen";
    public const string Upgrade = "Sound/Upgrade";
    public const string Go = "Sound/Go";
    public const string Death = "Sound/Death";
    public const string Struck = "Sound/Struck";
    public const string Reward = "Sound/Reward";

    public const string MusicHome = "Sound/Music/Home";
    public const string MusicBattle = "Sound/Music/Battle";
    public const string MusicArena = "Sound/Music/Arena";

    /// <summary>Every effect path, in a stable order.</summary>
    public static readonly string[] Effects =
    {
        Click, Close, Kill, Swing, PickUp, Coin, Grow, Buff, Splash, Win, Lose, Revive, Unlock, ChestOpen, Upgrade, Go, Death, Struck, Reward,
    };

    /// <summary>
    /// Kept apart from Effects because Register renders these ahead on worker threads instead of
    /// when the factory runs.
    /// </summary>
    public static readonly string[] Music = { MusicHome, MusicBattle, MusicArena };

    private const int Rate = AudioSystem.OutputRate;

    /// <summary>Registers the mixer and every clip whose path nothing else provides.</summary>
    public static void Register(EngineRuntime rt)
    {
        AudioSystem.Get(rt).Master.GainDb = MasterGainDb;
        var store = rt.Resources;
        if (store.Load(AudioManager.MixerPath) is not AudioMixer) store.RegisterFactory(AudioManager.MixerPath, MakeMixer);
        foreach (var path in Effects) RegisterClip(store, path);
        foreach (var path in Music) RegisterClip(store, path);
    }

    // Tunes take a moment to render, and an effect made on its first play was a frame's work and up to
    // 2 MB in the middle of a fight: all are made once per process on worker threads (RenderAhead, or at
    // the first load of each) and shared (clips are never changed after they are made).
    private static readonly Dictionary<string, Task<AudioClip>> Rendered = new(StringComparer.Ordinal);

    private static Task<AudioClip> Render(string path)
    {
        // The lock makes the lookup and the start of the task one step, so two registrations
        // cannot render the same tune twice. Only the start happens under it; the rendering itself
        // runs outside.
        lock (Rendered)
        {
            // A faulted task is replaced, so one failure does not block the tune for the rest of
            // the process. A running or finished task is shared.
            if (!Rendered.TryGetValue(path, out var task) || task.IsFaulted)
                Rendered[path] = task = Task.Run(() => Make(path));
            return task;
        }
    }

    private static void RegisterClip(ResourceStore store, string path)
    {
        if (store.Load(path) is AudioClip) return;
        store.RegisterFactory(path, () => Render(path).GetAwaiter().GetResult());
    }

    /// <summary>
    /// Starts making every clip on worker threads. The host calls it once its first frame is done: begun at
    /// registration, the rendering took every core while the scene was built and put the first frame off
    /// by a third of a second on a busy machine.
    /// </summary>
    public static void RenderAhead()
    {
        foreach (var path in Effects) Render(path);
        foreach (var path in Music) Render(path);
    }

    /// <summary>The tunes drawn from for matches.</summary>
    public static readonly string[] MatchMusic = { MusicBattle, MusicArena };

    /// <summary>Puts the sound manager into the scene with the match tunes (the cues that play on events are the host's).</summary>
    public static SoundManager AddSoundManager(SceneObject host)
    {
        var sm = host.AddComponent<SoundManager>();
        sm.musicPaths.AddRange(MatchMusic);
        return sm;
    }

    /// <summary>Gives a widget a click sound that survives cloning the template it is on.</summary>
    public static void ClickOn(Button button, string path = Click)
        => button.onClick.AddPersistentListener(_ => SoundManager.Instance?.PlayEffectOneShot(path));

    /// <summary>Master with the interface, effect and background groups; each group's volume is exposed under its settings key.</summary>
    public static AudioMixer MakeMixer()
    {
        // The groups can be turned up and down separately only through the exposed keys, so a new
        // group needs its own ExposeVolume call to be adjustable in the same way.
        var m = new AudioMixer("M_O_AudioMixer");
        var ui = m.AddGroup("UI");
        var effect = m.AddGroup("Effect");
        var bg = m.AddGroup("Background");
        m.ExposeVolume(AudioManager.UiKey, ui);
        m.ExposeVolume(AudioManager.EffectKey, effect);
        m.ExposeVolume(AudioManager.BackgroundKey, bg);
        return m;
    }

    public static AudioClip Make(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var b = path switch
        {
            Click => MakeClick(),
            Close => MakeClose(),
            Kill => MakeKill(),
            Swing => MakeSwing(),
            PickUp => MakePickUp(),
            Coin => MakeCoin(),
            Grow => MakeGrow(),
            Buff => MakeBuff(),
            Splash => MakeSplash(),
            Win => MakeWin(),
            Lose => MakeLose(),
            Revive => MakeRevive(),
            Unlock => MakeUnlock(),
            ChestOpen => MakeChestOpen(),
            Upgrade => MakeUpgrade(),
            Go => MakeGo(),
            Death => MakeDeath(),
            Struck => MakeStruck(),
            Reward => MakeReward(),
            MusicHome => MusicTunes.Home(),
            MusicBattle => MusicTunes.Battle(),
            MusicArena => MusicTunes.Arena(),
            _ => throw new ArgumentException($"No sound is made for the path '{path}'", nameof(path)),
        };
        return Planned(path, b, name);
    }

    /// <summary>
    /// Passes false where the win, chest and tune buffers pass true; those pan their notes, and no
    /// sound built through here does. The seed is fixed per sound, so a sound's noise does not
    /// depend on chance between runs.
    /// </summary>
    private static SynthBuffer Effect(float seconds, uint seed = 1) => new(seconds, Rate, false, seed);

    /// <summary>
    /// The order matters: the high-pass removes rumble below about 30 Hz first, so that the peak is
    /// measured on what remains, and the 3 ms fades come last to bring the ends to silence and
    /// avoid clicks. The peak sets how loud effects are against each other, from 0.4 for beeps to
    /// 0.8 for kills.
    /// </summary>
    private static SynthBuffer Finish(SynthBuffer b, float peak = 0.7f) => b.HighPass(30f).Normalize(peak).FadeEdges(0.003f);

    private static SynthBuffer MakeClick()
    {
        // Above the tunes' leads (which stay under 1.5 kHz): a bright tick that cuts through the home tune.
        var b = Effect(0.06f);
        b.Note(0f, 0.004f, 3200f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.03f), 1f).WithGlide(2300f));
        b.Note(0f, 0.002f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pluck(0.012f), 0.35f).WithFilter(FilterKind.HighPass, 6000f));
        return Finish(b, 0.55f);
    }

    private static SynthBuffer MakeClose()
    {
        // The click's falling cousin, kept as bright: out of the tunes' band.
        var b = Effect(0.1f);
        b.Note(0f, 0.02f, 3000f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.06f), 1f).WithGlide(2100f));
        b.Note(0f, 0.002f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pluck(0.01f), 0.2f).WithFilter(FilterKind.HighPass, 5000f));
        return Finish(b, 0.5f);
    }

    private static SynthBuffer MakeKill()
    {
        var b = Effect(0.45f, 7);
        // Thump, crack, and a bright ring on top so a kill reads as a reward.
        b.Note(0f, 0.08f, 170f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.2f), 1f).WithGlide(50f));
        b.Note(0f, 0.02f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pluck(0.09f), 0.7f).WithFilter(FilterKind.LowPass, 3500f, 800f));
        b.Note(0.03f, 0.05f, Synth.Hz("E6"), SynthVoice.Of(Wave.Square, Envelope.Pluck(0.18f), 0.18f).WithDuty(0.25f));
        b.Note(0.08f, 0.05f, Synth.Hz("B6"), SynthVoice.Of(Wave.Square, Envelope.Pluck(0.25f), 0.14f).WithDuty(0.25f));
        return Finish(b.LowPass(9000f), 0.8f);
    }

    private static SynthBuffer MakeSwing()
    {
        var b = Effect(0.25f, 11);
        // Only filtered noise, with no tone: the swish comes from the band-pass figures of 500 and
        // 2500 Hz and the envelope's soft start.
        b.Note(0f, 0.12f, 0f, SynthVoice.Of(Wave.Noise, new Envelope(0.05f, 0.05f, 0.6f, 0.08f), 1f)
            .WithFilter(FilterKind.BandPass, 500f, 2500f, 2f));
        return Finish(b, 0.5f);
    }

    private static SynthBuffer MakePickUp()
    {
        // A glassy blip an octave above the melodies, so a run of them sparkles over the music.
        var b = Effect(0.22f);
        string[] notes = { "G6", "C7" };
        for (int i = 0; i < notes.Length; i++)
        {
            b.Note(i * 0.04f, 0.02f, Synth.Hz(notes[i]), SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.12f), 1f));
            b.Note(i * 0.04f, 0.02f, Synth.Hz(notes[i]) * 2f, SynthVoice.Of(Wave.Triangle, Envelope.Pluck(0.05f), 0.25f));
        }
        return Finish(b, 0.6f);
    }

    private static SynthBuffer MakeCoin()
    {
        // Two bright notes, the second ringing out.
        var b = Effect(0.45f);
        var v = SynthVoice.Of(Wave.Square, Envelope.Pluck(0.3f), 0.7f).WithDuty(0.5f).WithFilter(FilterKind.LowPass, 7000f);
        b.Note(0f, 0.06f, Synth.Hz("B6"), v with { env = new Envelope(0.002f, 0.05f, 0.6f, 0.01f) });
        b.Note(0.06f, 0.02f, Synth.Hz("E7"), v);
        return Finish(b, 0.55f);
    }

    private static SynthBuffer MakeGrow()
    {
        var b = Effect(0.35f);
        // A rising whistle above the tunes' leads.
        b.Note(0f, 0.22f, Synth.Hz("C6"), SynthVoice.Of(Wave.Triangle, new Envelope(0.01f, 0.1f, 0.7f, 0.1f), 1f)
            .WithGlide(Synth.Hz("C7")).WithVibrato(12f, 25f));
        return Finish(b, 0.55f);
    }

    private static SynthBuffer MakeBuff()
    {
        var b = Effect(0.7f, 3);
        // A saw sweep rising an octave lies under the sparkle. The last sparkle note starts at 0.1
        // + 4 * 0.06 = 0.34 s, just before the sweep's 0.35 s are over.
        b.Note(0f, 0.35f, Synth.Hz("C3"), SynthVoice.Of(Wave.Saw, new Envelope(0.02f, 0.2f, 0.6f, 0.2f), 0.6f)
            .WithGlide(Synth.Hz("C4")).WithFilter(FilterKind.LowPass, 300f, 4000f, 2.5f));
        string[] sparkle = { "C6", "E6", "G6", "C7", "E7" };
        for (int i = 0; i < sparkle.Length; i++)
            b.Note(0.1f + i * 0.06f, 0.02f, Synth.Hz(sparkle[i]), SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.15f), 0.35f));
        // The echo is added before Finish so that the repeats count towards the peak and the end
        // is still faded.
        return Finish(b.Echo(0.09f, 0.35f, 0.5f), 0.7f);
    }

    private static SynthBuffer MakeSplash()
    {
        var b = Effect(0.8f, 5);
        b.Note(0f, 0.1f, 0f, SynthVoice.Of(Wave.Noise, new Envelope(0.005f, 0.4f, 0f, 0.2f), 1f).WithFilter(FilterKind.LowPass, 2500f, 400f));
        // Bubbles: short sine chirps that rise.
        float[] at = { 0.08f, 0.16f, 0.21f, 0.3f, 0.37f };
        // Paired with the start times by index, so it needs at least as many entries. Each bubble
        // glides to 1.8 times its pitch, for example from 500 to 900 Hz.
        float[] hz = { 500f, 700f, 420f, 820f, 600f };
        for (int i = 0; i < at.Length; i++)
            b.Note(at[i], 0.04f, hz[i], SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.05f), 0.3f).WithGlide(hz[i] * 1.8f));
        return Finish(b, 0.65f);
    }

    private static SynthBuffer MakeWin()
    {
        // Made directly, not through Effect, because the chord below is panned across the stereo
        // field.
        var b = new SynthBuffer(1.6f, Rate, true, 2);
        var lead = SynthVoice.Of(Wave.Square, new Envelope(0.005f, 0.1f, 0.6f, 0.15f), 0.35f).WithDuty(0.3f).WithFilter(FilterKind.LowPass, 5000f);
        var bell = SynthVoice.Of(Wave.Triangle, Envelope.Pluck(0.6f), 0.6f);
        string[] run = { "C5", "E5", "G5" };
        for (int i = 0; i < run.Length; i++)
        {
            b.Note(i * 0.12f, 0.09f, Synth.Hz(run[i]), lead);
            b.Note(i * 0.12f, 0.05f, Synth.Hz(run[i]), bell);
        }
        // The chord enters at 0.36 s, which is the step after the three run notes at 0, 0.12 and
        // 0.24. Its pans cancel out to keep it centred, and the gain drops from 0.35 to 0.25
        // because four notes sound together.
        foreach (var (n, pan) in new[] { ("C5", -0.4f), ("E5", 0.4f), ("G5", -0.2f), ("C6", 0.2f) })
            b.Note(0.36f, 0.7f, Synth.Hz(n), lead.WithVibrato(5f, 12f).WithPan(pan) with { gain = 0.25f, env = new Envelope(0.01f, 0.2f, 0.7f, 0.4f) });
        b.Note(0.36f, 0.1f, Synth.Hz("C3"), SynthVoice.Of(Wave.Triangle, Envelope.Pluck(0.8f), 0.8f));
        return b.Echo(0.15f, 0.25f, 0.4f).HighPass(30f).Normalize(0.75f).FadeEdges(0.003f);
    }

    private static SynthBuffer MakeLose()
    {
        var b = new SynthBuffer(1.6f, Rate, true, 4);
        var v = SynthVoice.Of(Wave.Saw, new Envelope(0.01f, 0.1f, 0.7f, 0.2f), 0.5f).WithFilter(FilterKind.LowPass, 1800f).WithVibrato(5f, 15f);
        string[] fall = { "G4", "F#4", "F4" };
        // Three falling semitones start at 0, 0.25 and 0.5 s, so the last note at 0.75 s keeps the
        // same pulse.
        for (int i = 0; i < fall.Length; i++) b.Note(i * 0.25f, 0.2f, Synth.Hz(fall[i]), v);
        // The final E4 sags to D4 under a longer envelope, while the line below adds E2, two
        // octaves lower, as its bass.
        b.Note(0.75f, 0.5f, Synth.Hz("E4"), v.WithGlide(Synth.Hz("D4")) with { env = new Envelope(0.01f, 0.2f, 0.6f, 0.3f) });
        b.Note(0.75f, 0.5f, Synth.Hz("E2"), SynthVoice.Of(Wave.Triangle, new Envelope(0.01f, 0.6f, 0.2f, 0.3f), 0.6f));
        return b.HighPass(30f).Normalize(0.7f).FadeEdges(0.003f);
    }

    private static SynthBuffer MakeRevive()
    {
        var b = Effect(0.9f, 8);
        // Rises two octaves in half a second. The two chimes enter at 0.45 and 0.5 s, as the rise
        // arrives at the top.
        b.Note(0f, 0.5f, Synth.Hz("G3"), SynthVoice.Of(Wave.Triangle, new Envelope(0.05f, 0.1f, 0.8f, 0.3f), 0.8f)
            .WithGlide(Synth.Hz("G5")).WithVibrato(7f, 20f));
        b.Note(0.45f, 0.05f, Synth.Hz("D6"), SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.3f), 0.4f));
        b.Note(0.5f, 0.05f, Synth.Hz("G6"), SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.35f), 0.4f));
        return Finish(b.Echo(0.11f, 0.3f, 0.4f), 0.65f);
    }

    private static SynthBuffer MakeUnlock()
    {
        var b = Effect(1.0f, 9);
        // A bell: a few inharmonic sine partials with their own decays.
        float f = Synth.Hz("C6");
        // The higher a partial, the quieter it is and the sooner it fades, as in a struck bell:
        // with C6 near 1047 Hz, the others lie near 2890 and 5650 Hz.
        b.Note(0f, 0.01f, f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.8f), 1f));
        b.Note(0f, 0.01f, f * 2.76f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.3f), 0.3f));
        b.Note(0f, 0.01f, f * 5.4f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.12f), 0.12f));
        // A second strike 0.12 s later, a fifth higher (1.5 times the pitch), with only one upper
        // partial.
        b.Note(0.12f, 0.01f, f * 1.5f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.7f), 0.7f));
        b.Note(0.12f, 0.01f, f * 1.5f * 2.76f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.25f), 0.2f));
        return Finish(b, 0.8f);
    }

    private static SynthBuffer MakeChestOpen()
    {
        var b = new SynthBuffer(1.2f, Rate, true, 6);
        b.Note(0f, 0.05f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pluck(0.12f), 0.5f).WithFilter(FilterKind.LowPass, 1200f));
        b.Note(0f, 0.06f, 120f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.15f), 0.7f).WithGlide(70f));
        string[] run = { "G5", "C6", "E6", "G6", "C7", "E7", "G7" };
        for (int i = 0; i < run.Length; i++)
            b.Note(0.1f + i * 0.045f, 0.02f, Synth.Hz(run[i]), SynthVoice.Of(Wave.Triangle, Envelope.Pluck(0.2f), 0.45f).WithPan(i % 2 == 0 ? -0.5f : 0.5f));
        // Does the steps of Finish itself, since the high-pass here is at 40 Hz and not 30.
        return b.Echo(0.12f, 0.35f, 0.5f).HighPass(40f).Normalize(0.7f).FadeEdges(0.003f);
    }

    private static SynthBuffer MakeUpgrade()
    {
        var b = Effect(0.6f, 10);
        string[] run = { "C5", "G5", "C6", "E6" };
        for (int i = 0; i < run.Length; i++)
            b.Note(i * 0.07f, 0.05f, Synth.Hz(run[i]), SynthVoice.Of(Wave.Square, Envelope.Pluck(0.2f), 0.4f).WithDuty(0.25f).WithFilter(FilterKind.LowPass, 5000f));
        // The sustained tone starts at 0.21 s, together with the last note of the run (3 * 0.07)
        // and on the same E6, so that note seems to ring on.
        b.Note(0.21f, 0.2f, Synth.Hz("E6"), SynthVoice.Of(Wave.Sine, new Envelope(0.01f, 0.1f, 0.5f, 0.15f), 0.5f).WithVibrato(8f, 20f));
        return Finish(b, 0.6f);
    }
}

/// <summary>The cues added for the match start, the player's death, trap deaths and rewards.</summary>
public static partial class Sounds
{
    private static SynthBuffer MakeGo()
    {
        // Match start: two quick rising notes and a bright hit.
        var b = Effect(0.5f, 12);
        var lead = SynthVoice.Of(Wave.Square, Envelope.Pluck(0.16f), 0.4f).WithDuty(0.25f).WithFilter(FilterKind.LowPass, 6000f);
        b.Note(0f, 0.05f, Synth.Hz("E6"), lead);
        b.Note(0.09f, 0.12f, Synth.Hz("B6"), lead with { env = new Envelope(0.003f, 0.1f, 0.5f, 0.15f) });
        b.Note(0.09f, 0.02f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pluck(0.05f), 0.1f).WithFilter(FilterKind.HighPass, 6000f));
        return Finish(b, 0.6f);
    }

    private static SynthBuffer MakeDeath()
    {
        // The player is down: a low thud and a falling, detuned sting, darker than the lose jingle after it.
        var b = Effect(1.1f, 13);
        b.Note(0f, 0.06f, 120f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.3f), 0.45f).WithGlide(40f));
        b.Note(0f, 0.02f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pluck(0.15f), 0.25f).WithFilter(FilterKind.LowPass, 1200f, 300f));
        var sting = SynthVoice.Of(Wave.Saw, new Envelope(0.01f, 0.2f, 0.5f, 0.35f), 0.35f).WithFilter(FilterKind.LowPass, 3500f, 900f);
        b.Note(0.05f, 0.5f, Synth.Hz("E4"), sting.WithGlide(Synth.Hz("A3")));
        b.Note(0.05f, 0.5f, Synth.Hz("E4") * 1.012f, sting.WithGlide(Synth.Hz("A3") * 1.012f));
        b.Note(0.05f, 0.5f, Synth.Hz("Bb3"), sting.WithGlide(Synth.Hz("Eb3")) with { gain = 0.25f });
        return Finish(b, 0.7f);
    }

    private static SynthBuffer MakeStruck()
    {
        // A trap's strike: a metallic clang of inharmonic partials over a crunch.
        var b = Effect(0.6f, 14);
        float f = 640f; // over the tunes' bass and pads
        float[] ratio = { 1f, 2.32f, 3.95f, 5.4f };
        float[] decay = { 0.45f, 0.3f, 0.2f, 0.12f };
        for (int i = 0; i < ratio.Length; i++)
            b.Note(0f, 0.005f, f * ratio[i], SynthVoice.Of(Wave.Sine, Envelope.Pluck(decay[i]), 0.5f / (i + 1)));
        b.Note(0f, 0.02f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pluck(0.1f), 0.6f).WithFilter(FilterKind.BandPass, 2500f, 900f, 1.5f));
        return Finish(b, 0.7f);
    }

    private static SynthBuffer MakeReward()
    {
        // Something given: a quick major arpeggio into a ringing bell.
        var b = new SynthBuffer(1.2f, Rate, true, 15);
        string[] run = { "C6", "E6", "G6", "C7" };
        for (int i = 0; i < run.Length; i++)
            b.Note(i * 0.06f, 0.02f, Synth.Hz(run[i]), SynthVoice.Of(Wave.Triangle, Envelope.Pluck(0.25f), 0.5f).WithPan(i % 2 == 0 ? -0.4f : 0.4f));
        float bell = Synth.Hz("G6");
        b.Note(0.24f, 0.01f, bell, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.8f), 0.6f));
        b.Note(0.24f, 0.01f, bell * 2.76f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.3f), 0.2f));
        return b.Echo(0.11f, 0.3f, 0.4f).HighPass(40f).Normalize(0.7f).FadeEdges(0.003f);
    }
}

/// <summary>The background tunes: sixteen bars each (a theme and its answer), rendered so that the end joins the start.</summary>
internal static class MusicTunes
{
    private const int Rate = AudioSystem.OutputRate;

    /// <summary>
    /// One piece being composed: its parts add notes to a shared buffer at times counted in beats,
    /// and Done finishes it. A bar has four beats.
    /// </summary>
    private sealed class Tune
    {
        public readonly SynthBuffer b;
        public readonly float beat;
        public Tune(float bpm, int bars, uint seed)
        {
            beat = 60f / bpm;
            // Eight bars at 96 beats per minute make 32 * 0.625 = 20 s. Wrap lets tails that pass
            // the end continue at the start, which is what closes the loop.
            b = new SynthBuffer(bars * 4 * beat, Rate, true, seed) { Wrap = true };
        }

        /// <summary>Notes as "E5:1 G5:0.5 r:0.5" (name or r for a rest, then beats), from <paramref name="startBeat"/>.</summary>
        public void Line(float startBeat, string seq, in SynthVoice v, float legato = 0.85f)
        {
            // Counts in beats; seconds appear only when a note is written. After "E5:1" from beat
            // 0 at 96 bpm, "G5:0.5" starts at 0.625 s and is held for 0.5 * 0.625 * 0.85, about
            // 0.27 s.
            float at = startBeat;
            foreach (var token in seq.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = token.IndexOf(':');
                if (colon < 0) throw new FormatException($"Tune note '{token}' has no ':beats'");
                // Parsed with the invariant culture, so "0.5" means a half even where the decimal
                // sign is a comma.
                float beats = float.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
                var name = token[..colon];
                if (name != "r") b.Note(at * beat, beats * beat * legato, Synth.Hz(name), v);
                // Rests advance the time too. Nothing checks the total, so a part for eight bars
                // must add up to 32 beats to stay in step with the loop.
                at += beats;
            }
        }

        /// <summary>One hit per 'x' of a pattern of sixteenth notes, repeated over the bars.</summary>
        public void Hits(string pattern, int bars, Action<float> hit)
        {
            for (int bar = 0; bar < bars; bar++)
                for (int i = 0; i < pattern.Length; i++)
                    if (pattern[i] == 'x') hit((bar * 4 + i * 0.25f) * beat);
        }

        public void Kick(float t, float gain)
        {
            // The drop from 150 to 45 Hz gives the thump; the tiny noise burst after it adds the
            // attack.
            b.Note(t, 0.05f, 150f, SynthVoice.Of(Wave.Sine, Envelope.Pluck(0.22f), gain).WithGlide(45f));
            b.Note(t, 0.003f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pluck(0.01f), gain * 0.2f).WithFilter(FilterKind.LowPass, 3000f));
        }

        public void Snare(float t, float gain)
        {
            // Band-passed noise for the rattle, with a short, quieter triangle below for the
            // drum's body.
            b.Note(t, 0.01f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pluck(0.13f), gain).WithFilter(FilterKind.BandPass, 1900f, 0f, 1.2f));
            b.Note(t, 0.01f, 190f, SynthVoice.Of(Wave.Triangle, Envelope.Pluck(0.07f), gain * 0.6f).WithGlide(150f));
        }

        public void Hat(float t, float gain, float pan)
            => b.Note(t, 0.002f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pluck(0.03f), gain).WithFilter(FilterKind.HighPass, 7000f).WithPan(pan));

        /// <summary>Chord tones held for each bar (names separated by '-', bars by ' ').</summary>
        public void Pads(string bars, in SynthVoice v)
        {
            var list = bars.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < list.Length; i++)
            {
                var notes = list[i].Split('-');
                // Spreads the chord evenly around the centre: three notes get pans of -0.4, 0 and
                // 0.4, and a single note gets 0.
                for (int k = 0; k < notes.Length; k++)
                    b.Note(i * 4 * beat, 4 * beat * 0.92f, Synth.Hz(notes[k]), v.WithPan((k - (notes.Length - 1) * 0.5f) * 0.4f));
            }
        }

        /// <summary>Eighth-note arpeggio through each bar's chord tones.</summary>
        public void Arp(string bars, in SynthVoice v, int transposeOctaves = 1)
        {
            var list = bars.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < list.Length; i++)
            {
                var notes = list[i].Split('-');
                for (int step = 0; step < 8; step++)
                {
                    // Eight steps cycle through the tones and restart with each bar: a three-note
                    // chord plays 0 1 2 0 1 2 0 1. An octave is 12 semitones, so the default
                    // sounds one octave above the written chord.
                    int midi = Synth.Midi(notes[step % notes.Length]) + 12 * transposeOctaves;
                    b.Note((i * 4 + step * 0.5f) * beat, 0.25f * beat, Synth.NoteHz(midi), v.WithPan(step % 2 == 0 ? -0.35f : 0.35f));
                }
            }
        }

        /// <summary>
        /// No edge fade as in Finish, because it would leave a dip in the sound each time the tune
        /// loops.
        /// </summary>
        public SynthBuffer Done(float peak) => b.HighPass(35f).Normalize(peak);
    }

    /// <summary>Calm, major key, for the home screen.</summary>
    public static SynthBuffer Home()
    {
        var t = new Tune(96f, 16, 21);
        const string section = "C4-E4-G4 A3-C4-E4 F3-A3-C4 G3-B3-D4 C4-E4-G4 A3-C4-E4 D4-F4-A3 G3-B3-D4";
        const string chords = section + " " + section;
        t.Pads(chords, SynthVoice.Of(Wave.Saw, Envelope.Pad(0.25f, 0.5f), 0.09f).WithFilter(FilterKind.LowPass, 900f));
        t.Arp(chords, SynthVoice.Of(Wave.Square, Envelope.Pluck(0.18f), 0.06f).WithDuty(0.25f).WithFilter(FilterKind.LowPass, 3500f));
        const string homeBass = "C3:1.5 C3:0.5 G2:1 C3:1 A2:1.5 A2:0.5 E2:1 A2:1 F2:1.5 F2:0.5 C3:1 F2:1 G2:1.5 G2:0.5 D3:1 G2:1 "
                + "C3:1.5 C3:0.5 G2:1 C3:1 A2:1.5 A2:0.5 E2:1 A2:1 D3:1.5 D3:0.5 A2:1 D3:1 G2:1.5 G2:0.5 D3:1 G2:1";
        var homeBassVoice = SynthVoice.Of(Wave.Triangle, new Envelope(0.005f, 0.3f, 0.5f, 0.08f), 0.5f);
        t.Line(0, homeBass, homeBassVoice);
        t.Line(32, homeBass, homeBassVoice);
        t.Line(0, "E5:1 G5:1 C6:1.5 B5:0.5 A5:2 E5:1 C5:1 F5:1 A5:1 C6:1 A5:1 G5:3 r:1 "
                + "E5:0.5 F5:0.5 G5:1 E5:1 C5:1 A4:1 C5:1 E5:2 F5:1 E5:1 D5:1 F5:1 D5:2 B4:1 G4:1",
            SynthVoice.Of(Wave.Triangle, new Envelope(0.01f, 0.15f, 0.6f, 0.15f), 0.32f).WithVibrato(5f, 10f));
        // The second half answers the first over the same chords, on a softer voice.
        t.Line(32, "G5:1.5 E5:0.5 C5:1 E5:1 A5:2 G5:1 E5:1 F5:1.5 A5:0.5 C6:1 A5:1 G5:2 D5:2 "
                + "E5:1 G5:1 C6:1 B5:1 A5:1 E5:1 C5:2 D5:1 F5:1 A5:1 F5:1 G5:3 r:1",
            SynthVoice.Of(Wave.Sine, new Envelope(0.01f, 0.2f, 0.55f, 0.2f), 0.36f).WithVibrato(5f, 12f));
        t.Hits("x.......x.......", 16, s => t.Kick(s, 0.55f));
        t.Hits("..x...x...x...x.", 16, s => t.Hat(s, 0.07f, 0.3f));
        t.Hits("............x...", 16, s => t.Snare(s, 0.18f));
        t.b.Echo(t.beat * 0.75f, 0.25f, 0.25f);
        return t.Done(0.5f);
    }

    /// <summary>Driving, minor key, for matches.</summary>
    public static SynthBuffer Battle()
    {
        var t = new Tune(128f, 16, 22);
        const string section = "A3-C4-E4 F3-A3-C4 C4-E4-G4 G3-B3-D4 A3-C4-E4 F3-A3-C4 G3-B3-D4 E3-G#3-B3";
        const string chords = section + " " + section;
        t.Pads(chords, SynthVoice.Of(Wave.Saw, Envelope.Pad(0.05f, 0.2f), 0.06f).WithFilter(FilterKind.LowPass, 1400f));
        string[] roots = { "A1", "F1", "C2", "G1", "A1", "F1", "G1", "E1" };
        var bass = SynthVoice.Of(Wave.Saw, new Envelope(0.003f, 0.12f, 0.3f, 0.04f), 0.4f).WithFilter(FilterKind.LowPass, 700f, 0f, 1.5f);
        for (int bar = 0; bar < 2 * roots.Length; bar++)
        {
            int root = Synth.Midi(roots[bar % roots.Length]);
            for (int step = 0; step < 8; step++)
                t.b.Note((bar * 4 + step * 0.5f) * t.beat, 0.4f * t.beat, Synth.NoteHz(root + (step % 4 == 3 ? 12 : 0)), bass);
        }
        t.Line(0, "A4:0.5 C5:0.5 E5:0.5 A5:1 G5:0.5 E5:1 F5:0.5 E5:0.5 C5:1 A4:1 C5:1 "
                + "G5:0.5 E5:0.5 G5:0.5 C6:1.5 B5:0.5 G5:0.5 D5:1 G5:1 B5:1 D6:1 "
                + "E6:1 C6:0.5 A5:0.5 E5:1 A5:1 F5:1 A5:0.5 C6:0.5 A5:1 F5:1 "
                + "G5:0.5 B5:0.5 D6:1 B5:1 G5:1 G#5:1 E5:1 B4:1 G#4:1",
            SynthVoice.Of(Wave.Square, new Envelope(0.005f, 0.1f, 0.55f, 0.08f), 0.16f).WithDuty(0.35f).WithFilter(FilterKind.LowPass, 4200f).WithVibrato(6f, 8f));
        // The second half: a climbing answer on a thinner pulse, and a snare roll into the loop.
        t.Line(32, "E5:1 A5:1 C6:1 B5:0.5 A5:0.5 F5:1 A5:1 C6:2 G5:0.5 A5:0.5 G5:0.5 E5:0.5 C5:1 E5:1 D5:1 G5:1 B5:2 "
                + "C6:0.5 B5:0.5 A5:1 E5:1 A5:1 F5:1 C6:1 A5:2 G5:1 B5:1 D6:1 B5:1 G#5:2 E5:1 B4:1",
            SynthVoice.Of(Wave.Square, new Envelope(0.005f, 0.1f, 0.5f, 0.08f), 0.15f).WithDuty(0.2f).WithFilter(FilterKind.LowPass, 4000f).WithVibrato(6f, 8f));
        t.Hits("x...x...x...x...", 16, s => t.Kick(s, 0.7f));
        t.Hits("....x.......x...", 16, s => t.Snare(s, 0.32f));
        t.Hits("x.x.x.x.x.x.x.x.", 16, s => t.Hat(s, 0.06f, -0.25f));
        t.Hits(".x.x.x.x.x.x.x.x", 16, s => t.Hat(s, 0.035f, 0.25f));
        for (int i = 0; i < 4; i++) t.Snare((15 * 4 + 3 + i * 0.25f) * t.beat, 0.16f + 0.04f * i);
        return t.Done(0.5f);
    }

    /// <summary>Bouncy and bright, a second match tune.</summary>
    public static SynthBuffer Arena()
    {
        var t = new Tune(112f, 16, 23);
        const string section = "D4-F4-A4 Bb3-D4-F4 F3-A3-C4 C4-E4-G4 D4-F4-A4 Bb3-D4-F4 G3-Bb3-D4 A3-C#4-E4";
        const string chords = section + " " + section;
        t.Arp(chords, SynthVoice.Of(Wave.Triangle, Envelope.Pluck(0.2f), 0.12f));
        t.Pads(chords, SynthVoice.Of(Wave.Square, Envelope.Pad(0.1f, 0.3f), 0.035f).WithDuty(0.5f).WithFilter(FilterKind.LowPass, 1100f));
        const string arenaBass = "D2:0.75 D2:0.75 A2:0.5 D3:1 A2:1 Bb1:0.75 Bb1:0.75 F2:0.5 Bb2:1 F2:1 F2:0.75 F2:0.75 C3:0.5 F2:1 C3:1 C2:0.75 C2:0.75 G2:0.5 C3:1 G2:1 "
                + "D2:0.75 D2:0.75 A2:0.5 D3:1 A2:1 Bb1:0.75 Bb1:0.75 F2:0.5 Bb2:1 F2:1 G2:0.75 G2:0.75 D3:0.5 G2:1 D3:1 A1:0.75 A1:0.75 E2:0.5 A2:1 C#3:1";
        var arenaBassVoice = SynthVoice.Of(Wave.Square, new Envelope(0.003f, 0.15f, 0.4f, 0.05f), 0.22f).WithDuty(0.5f).WithFilter(FilterKind.LowPass, 800f);
        t.Line(0, arenaBass, arenaBassVoice);
        t.Line(32, arenaBass, arenaBassVoice);
        t.Line(0, "A5:1 F5:0.5 A5:0.5 D6:1 C6:1 Bb5:1.5 A5:0.5 F5:2 A5:0.5 G5:0.5 F5:0.5 G5:0.5 A5:1 C6:1 G5:3 r:1 "
                + "D6:0.5 C6:0.5 A5:1 F5:1 A5:1 Bb5:1 D6:1 F6:1 D6:1 D6:0.5 C6:0.5 Bb5:1 G5:1 D5:1 C#6:1 A5:1 E5:1 C#5:1",
            SynthVoice.Of(Wave.Sine, new Envelope(0.008f, 0.2f, 0.5f, 0.12f), 0.3f).WithVibrato(5.5f, 12f));
        // The second half answers on a plucked triangle.
        t.Line(32, "F5:1 A5:1 D6:1.5 C6:0.5 Bb5:1 F5:1 D5:2 C5:0.5 F5:0.5 A5:1 C6:1 A5:1 G5:1 E5:1 C5:2 "
                + "D5:0.5 F5:0.5 A5:1 D6:1 F6:1 D6:1 Bb5:1 F5:2 G5:1 Bb5:1 D6:1 G5:1 A5:1 C#6:1 E6:1 A5:1",
            SynthVoice.Of(Wave.Triangle, new Envelope(0.004f, 0.25f, 0.35f, 0.15f), 0.34f).WithVibrato(5.5f, 10f));
        t.Hits("x.....x...x.....", 16, s => t.Kick(s, 0.6f));
        t.Hits("....x.......x..x", 16, s => t.Snare(s, 0.24f));
        t.Hits("..x...x...x...x.", 16, s => t.Hat(s, 0.07f, 0.2f));
        t.b.Echo(t.beat * 0.5f, 0.2f, 0.2f);
        return t.Done(0.5f);
    }
}
