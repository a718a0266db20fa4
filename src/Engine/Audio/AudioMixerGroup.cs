namespace Brawlor.Engine;

/// <summary>One bus of a mixer: a volume in decibels applied to everything routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        path = parent == null ? name : parent.path + "/" + name;
    }

    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }
    /// <summary>Names from the master group down, joined by '/': "Master/Background".</summary>
    public string path { get; }

    private float _volumeDb;
    /// <summary>The group's own volume in decibels, clamped to the mixer's range.</summary>
    public float volumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? _volumeDb : Math.Clamp(value, AudioMixer.MinDb, AudioMixer.MaxDb);
    }

    private float _duckDb;
    /// <summary>
    /// A cut in decibels (-80..0) on top of the volume, for the game to lower a bus under another sound without
    /// touching the volume a setting owns.
    /// </summary>
    public float duckDb
    {
        get => _duckDb;
        set => _duckDb = float.IsNaN(value) ? _duckDb : Math.Clamp(value, AudioMixer.MinDb, 0f);
    }

    /// <summary>Linear gain of this group times that of every group above it, ducks included.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var p = this; p != null; p = p.parent) g *= AudioMixer.DbToLinear(p._volumeDb + p._duckDb);
            return g;
        }
    }

    public override string ToString() => $"AudioMixerGroup {path}";
}
