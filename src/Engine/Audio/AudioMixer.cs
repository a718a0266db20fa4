namespace Brawlor.Engine;

/// <summary>
/// A tree of groups under one master group, with named exposed parameters that stand for group volumes in
/// decibels. Sources route to a group; their gain is the product of the groups' gains up to the master.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float MinDb = -80f;
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, (AudioMixerGroup group, float initial)> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name, string masterName = "Master")
    {
        this.name = name;
        master = new AudioMixerGroup(this, masterName, null);
        _groups.Add(master);
    }

    public AudioMixerGroup master { get; }
    /// <summary>Every group, parents before children, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>Adds a group below <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (string.IsNullOrEmpty(groupName) || groupName.Contains('/'))
            throw new ArgumentException($"Mixer '{name}': group name '{groupName}' must be non-empty and contain no '/'", nameof(groupName));
        parent ??= master;
        if (!ReferenceEquals(parent.audioMixer, this))
            throw new ArgumentException($"Mixer '{name}': parent group {parent.path} belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, parent);
        foreach (var other in _groups)
            if (other.path == g.path) throw new ArgumentException($"Mixer '{name}': group {g.path} exists already", nameof(groupName));
        // Keep parents before children so tree-order searches find the upper group first.
        int at = _groups.IndexOf(parent) + 1;
        while (at < _groups.Count && IsBelow(_groups[at], parent)) at++;
        _groups.Insert(at, g);
        return g;
    }

    private static bool IsBelow(AudioMixerGroup g, AudioMixerGroup ancestor)
    {
        for (var p = g.parent; p != null; p = p.parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> as the parameter <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException($"Mixer '{name}': empty parameter name", nameof(parameter));
        if (!ReferenceEquals(group.audioMixer, this))
            throw new ArgumentException($"Mixer '{name}': group {group.path} belongs to another mixer", nameof(group));
        _exposed[parameter] = (group, group.volumeDb);
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to -80..20); false when there is no such parameter.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (parameter == null || float.IsNaN(value) || !_exposed.TryGetValue(parameter, out var e)) return false;
        e.group.volumeDb = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (parameter != null && _exposed.TryGetValue(parameter, out var e))
        {
            value = e.group.volumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Puts an exposed parameter back to the level it had when it was exposed.</summary>
    public bool ClearFloat(string parameter)
    {
        if (parameter == null || !_exposed.TryGetValue(parameter, out var e)) return false;
        e.group.volumeDb = e.initial;
        return true;
    }

    /// <summary>
    /// Groups whose path contains <paramref name="subPath"/> as whole consecutive names ("UI" finds
    /// "Master/UI"; "Master" finds the master group and all below it), in tree order.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return _groups.ToArray();
        var want = subPath.Trim('/').Split('/');
        var hits = new List<AudioMixerGroup>();
        foreach (var g in _groups)
        {
            var names = g.path.Split('/');
            for (int start = 0; start + want.Length <= names.Length; start++)
            {
                bool all = true;
                for (int k = 0; k < want.Length && all; k++) all = string.Equals(names[start + k], want[k], StringComparison.Ordinal);
                if (all) { hits.Add(g); break; }
            }
        }
        return hits.ToArray();
    }

    public static float DbToLinear(float db) => db <= MinDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDb(float gain) => gain <= 0f ? MinDb : MathF.Max(MinDb, 20f * MathF.Log10(gain));

    public override string ToString() => $"AudioMixer {name} ({_groups.Count} groups)";
}
