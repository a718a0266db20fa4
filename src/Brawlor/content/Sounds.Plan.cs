namespace Brawlor;

/// <summary>
/// The loudness plan: each sound's loudness as heard at the default volumes (LUFS over the sound's own
/// length; integrated for the looping tunes), and how copies of a cue share the effect source. Clips are
/// scaled to it when they are made, so a cue's level is set here and nowhere else. The README lists it.
/// </summary>
public static partial class Sounds
{
    /// <summary>The mix's make-up gain before the bus compressor and limiter: at their default volumes the groups play at unity.</summary>
    public const float MasterGainDb = 10f;
    /// <summary>A group at its default volume (0.8).</summary>
    public const float DefaultGroupDb = -10f;

    // Most cues: two copies at once, never two starts within 50 ms (copies in phase only add up).
    private static readonly VoiceRule Cue = new(2, 0.05f);
    private static readonly VoiceRule Once = new(1, 0.3f);

    /// <summary>Target loudness in the mix at default volumes, and the voice rule, of every sound.</summary>
    public static readonly IReadOnlyDictionary<string, (float Lufs, VoiceRule Voices)> Plan = new Dictionary<string, (float, VoiceRule)>(StringComparer.Ordinal)
    {
        // The bed: everything else sits above it.
        [MusicBattle] = (-20f, VoiceRule.Free),
        [MusicArena] = (-20f, VoiceRule.Free),
        [MusicHome] = (-21f, VoiceRule.Free),
        // Interface: bright and short, clear of the home tune's lead.
        [Click] = (-17f, Cue),
        [Close] = (-18f, Cue),
        // Frequent match sounds stay modest; a run of pick-ups climbs in pitch instead of piling up.
        [Swing] = (-22f, new VoiceRule(1, 0.6f)),
        [PickUp] = (-19f, new VoiceRule(3, 0.05f, 1f, 7, 0.6f)),
        [Coin] = (-17f, new VoiceRule(3, 0.05f, 1f, 4, 0.5f)),
        [Grow] = (-19f, Once),
        [Buff] = (-16f, Once),
        [Go] = (-16f, Once),
        // Deaths and kills: the moments of the match.
        [Splash] = (-17f, new VoiceRule(2, 0.08f)),
        [Struck] = (-17f, new VoiceRule(2, 0.08f)),
        [Kill] = (-13f, new VoiceRule(2, 0.08f)),
        [Death] = (-15f, Once),
        [Revive] = (-15f, Once),
        // Rewards and unlocks, and the jingles over the ducked music.
        [Upgrade] = (-15f, Cue),
        [Unlock] = (-14f, Once),
        [ChestOpen] = (-14f, new VoiceRule(2, 0.1f)),
        [Reward] = (-14f, Once),
        [Win] = (-12f, new VoiceRule(1, 1f)),
        [Lose] = (-13f, new VoiceRule(1, 1f)),
    };

    /// <summary>The clip of <paramref name="b"/> at its planned level, with its voice rule.</summary>
    private static AudioClip Planned(string path, SynthBuffer b, string name)
    {
        if (Plan.TryGetValue(path, out var plan))
        {
            // The level the clip needs for the plan once the group and master gains are applied.
            float clipLufs = plan.Lufs - DefaultGroupDb - MasterGainDb;
            b.NormalizeLoudness(clipLufs, integrated: Array.IndexOf(Music, path) >= 0);
        }
        var clip = b.ToClip(name);
        clip.voices = plan.Voices;
        return clip;
    }
}
