using ExtensionX;

namespace Brawlor;

/// <summary>
/// The scene's sound cues: the home tune at start and back home, a match tune drawn at each start, effects on
/// the match-flow and meta-game messages, and what the local player does that no message tells (turning
/// the weapon fast, growing, taking a buff). The music ducks under the win and lose jingles and under a
/// rewarded video. Cues only read the game; they draw nothing from its random source.
/// </summary>
public sealed class SoundCues : Behaviour
{
    private static readonly MsgType[] Heard =
    {
        MsgType.GameStart, MsgType.ReGameStart, MsgType.BackHome, MsgType.KillEnemy, MsgType.GetCoin, MsgType.PickBean,
        MsgType.UpAbility, MsgType.ChangeSkinOrWeapon, MsgType.Win, MsgType.GameOver, MsgType.Revive, MsgType.PlayerDead,
    };

    private static readonly (int id, string path)[] MetaCues =
    {
        (EventList.OpenChest, Sounds.ChestOpen),
        (EventList.UnlockSkin, Sounds.Unlock),
        (EventList.UnlockWeapon, Sounds.Unlock),
        (EventList.SignInOfDay, Sounds.Reward),
        (EventList.GainFreeGold, Sounds.Reward),
        (EventList.WatchAd, Sounds.Reward),
    };

    /// <summary>Music level under a win or lose jingle, and how long the jingle holds it down.</summary>
    public const float JingleDuckDb = -7f, JingleSeconds = 1.7f;
    /// <summary>Music level while a rewarded video plays.</summary>
    public const float VideoDuckDb = -9f;
    /// <summary>Heading change per second above which the weapon's sweep is heard.</summary>
    public const float SwingDegreesPerSecond = 400f;
    /// <summary>Growth of the local player's body between two growth sounds.</summary>
    public const float GrowStep = 0.06f;

    private EventListenerDelegate? _onMsg;
    private Action<BaseRole, string>? _onDied;
    private readonly long[] _metaIds = new long[MetaCues.Length];
    private bool _listening;
    private bool _homeAsked; // the home tune is playing or fading in
    private float _homeAskedAt;
    private float _jingleUntil = -1f;
    private float _duckDb;
    private SDK.AdPlaceholder? _ad;
    // What the local player did last frame.
    private BaseRole? _watched;
    private Vector3 _lastForward;
    private float _grownTo;
    private int _buffsSeen;
    private bool _sweeping;

    /// <summary>Adds the cues beside the sound manager and names the run report's sound fields.</summary>
    public static SoundCues AddTo(SceneObject host)
    {
        RunReport.Set("audioDevice", () => EngineRuntime.CurrentOrNull?.GetSystem<AudioSystem>()?.DeviceActive ?? false);
        RunReport.Set("audioStatus", () => EngineRuntime.CurrentOrNull?.GetSystem<AudioSystem>()?.Status ?? "no sound was set up");
        RunReport.Set("sounds", PlayedCounts);
        RunReport.Set("soundsSkipped", SkippedCounts);
        RunReport.Set("audioMix", MixFigures);
        return host.AddComponent<SoundCues>();
    }

    /// <summary>How often each sound started in this run, by clip name in name order.</summary>
    public static SortedDictionary<string, int> PlayedCounts() => Sorted(sys => sys.Played);

    /// <summary>How often each sound was skipped as too soon after its last start.</summary>
    public static SortedDictionary<string, int> SkippedCounts() => Sorted(sys => sys.Skipped);

    private static SortedDictionary<string, int> Sorted(Func<AudioSystem, IReadOnlyDictionary<string, int>> of)
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var sys = EngineRuntime.CurrentOrNull?.GetSystem<AudioSystem>();
        if (sys != null) foreach (var (name, n) in of(sys)) counts[name] = n;
        return counts;
    }

    /// <summary>How hard the master bus worked and how the device stream kept up (with a capture or a device).</summary>
    public static Dictionary<string, object> MixFigures()
    {
        var sys = EngineRuntime.CurrentOrNull?.GetSystem<AudioSystem>();
        return new Dictionary<string, object>
        {
            ["limiterDeepestDb"] = Math.Round(sys?.Master.DeepestReductionDb ?? 0f, 2),
            ["compressorDeepestDb"] = Math.Round(sys?.Master.DeepestCompressionDb ?? 0f, 2),
            ["overrunFrames"] = sys?.Overruns ?? 0,
            ["underruns"] = sys?.Underruns ?? 0,
        };
    }

    protected override void OnEnable()
    {
        _onMsg ??= OnMsg;
        foreach (var t in Heard) MsgCenter.Instance.RegisterObserver(t, _onMsg);
        for (int i = 0; i < MetaCues.Length; i++)
        {
            var path = MetaCues[i].path;
            _metaIds[i] = EventMgr.Instance.Add(MetaCues[i].id, _ => Play(path));
        }
        BaseRole.Died += _onDied ??= OnDied;
        _listening = true;
    }

    protected override void OnDisable()
    {
        StopListening();
        Duck(0f);
    }

    // The buses outlive the engine: a cue of a closed run must not answer a later one.
    protected override void OnApplicationQuit() => StopListening();

    private void StopListening()
    {
        if (!_listening || _onMsg == null) return;
        _listening = false;
        foreach (var t in Heard) MsgCenter.Instance.RemoveObserver(t, _onMsg);
        foreach (var id in _metaIds) EventMgr.Instance.RemoveSingle(id);
        if (_onDied != null) BaseRole.Died -= _onDied;
    }

    protected override void Start() => HomeMusic();

    private static void Play(string path) => SoundManager.Instance?.PlayEffectOneShot(path);

    private void HomeMusic()
    {
        var sm = SoundManager.Instance;
        if (sm == null) return;
        var bg = sm.backgroundTeller;
        bool fading = Time.time - _homeAskedAt <= 2f * sm.fadeTime + 0.05f;
        // The tune is looked up only once asked for: at start-up it is still being made, and the fade waits for it.
        if (_homeAsked && (fading || bg != null && bg.isPlaying && bg.clip != null && ReferenceEquals(bg.clip, sm.GetClip(Sounds.MusicHome)))) return;
        _homeAsked = true;
        _homeAskedAt = Time.time;
        sm.FadeMusic(Sounds.MusicHome, true);
    }

    private void OnMsg(MsgType type, object[] arguments)
    {
        var sm = SoundManager.Instance;
        if (sm == null) return;
        switch (type)
        {
            case MsgType.GameStart:
            case MsgType.ReGameStart:
                _homeAsked = false;
                _jingleUntil = -1f;
                sm.RandomNextMusic();
                Play(Sounds.Go);
                break;
            case MsgType.BackHome: HomeMusic(); break;
            case MsgType.KillEnemy: Play(Sounds.Kill); break;
            case MsgType.GetCoin: Play(Sounds.Coin); break;
            case MsgType.PickBean: Play(Sounds.PickUp); break;
            case MsgType.UpAbility: Play(Sounds.Upgrade); break;
            case MsgType.ChangeSkinOrWeapon: Play(Sounds.Unlock); break;
            case MsgType.Win: Jingle(Sounds.Win); break;
            case MsgType.GameOver: Jingle(Sounds.Lose); break;
            case MsgType.Revive: Play(Sounds.Revive); break;
            case MsgType.PlayerDead: Play(Sounds.Death); break;
        }
    }

    private void Jingle(string path)
    {
        Play(path);
        _jingleUntil = Time.unscaledTime + JingleSeconds;
    }

    private static void OnDied(BaseRole role, string cause)
    {
        if (cause == DeathCause.Water) Play(Sounds.Splash);
        else if (cause == DeathCause.Trap) Play(Sounds.Struck);
    }

    protected override void Update()
    {
        WatchLocalPlayer();
        float want = 0f;
        if (Time.unscaledTime < _jingleUntil) want = JingleDuckDb;
        // The ad network makes its view on first use; looking for it once a second is enough.
        if (_ad == null && Time.frameCount % 60 == 0)
        {
            var live = SDK.AdPlaceholder.Live;
            if (live != null && live.isActiveAndEnabled) _ad = live;
        }
        if (_ad != null && _ad.IsShowingRewardedVideo) want = MathF.Min(want, VideoDuckDb);
        // Down quickly, back up gently.
        float rate = want < _duckDb ? 40f : 8f;
        _duckDb = MathX.MoveTowards(_duckDb, want, rate * Time.unscaledDeltaTime);
        Duck(_duckDb);
    }

    private static void Duck(float db)
    {
        var group = SoundManager.Instance?.backgroundTeller?.outputAudioMixerGroup;
        if (group != null) group.duckDb = db;
    }

    /// <summary>Sounds for what the local player does that no message carries.</summary>
    private void WatchLocalPlayer()
    {
        var player = RoleManager.HasInstance ? RoleManager.Instance.LocalPlayer : null;
        if (player == null || !player.alive)
        {
            _watched = null;
            return;
        }
        var forward = player.transform.forward;
        int buffs = 0;
        foreach (var n in ArenaStats.BuffsByPlayer) buffs += n;
        if (!ReferenceEquals(player, _watched))
        {
            _watched = player;
            _lastForward = forward;
            _grownTo = player.BodySize;
            _buffsSeen = buffs;
            return;
        }
        float dt = Time.deltaTime;
        if (dt > 0f)
        {
            float dot = Math.Clamp(Vector3.Dot(_lastForward, forward), -1f, 1f);
            float degrees = MathF.Acos(dot) * (180f / MathF.PI);
            // A sweep is heard as it starts, not on every frame of it.
            bool sweeping = degrees / dt > SwingDegreesPerSecond;
            if (sweeping && !_sweeping) Play(Sounds.Swing);
            _sweeping = sweeping;
        }
        _lastForward = forward;
        if (player.BodySize >= _grownTo + GrowStep)
        {
            Play(Sounds.Grow);
            _grownTo = player.BodySize;
        }
        else if (player.BodySize < _grownTo) _grownTo = player.BodySize;
        if (buffs > _buffsSeen) Play(Sounds.Buff);
        _buffsSeen = buffs;
    }
}
