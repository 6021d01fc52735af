namespace Tovlabrin.Platform.Audio;

/// <summary>
/// A tree of groups under one master group, with named parameters exposed for the settings
/// screen. Each exposed parameter is the level of one group in decibels.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The resource name the sound manager loads the game's mixer by.</summary>
    public const string ResourceName = "MasterMixer";

    public const string MasterGroup = "Master";
    public const string EffectGroup = "Effect";
    public const string BgmGroup = "Bgm";

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name, string masterGroupName = MasterGroup)
    {
        Name = name;
        Master = new AudioMixerGroup(this, masterGroupName, null);
        _groups.Add(Master);
    }

    /// <summary>The game's mixer: effects and music under one master, each level exposed by its group's name.</summary>
    public static AudioMixer CreateGameMixer()
    {
        var mixer = new AudioMixer(ResourceName);
        mixer.Expose(MasterGroup, mixer.Master);
        mixer.Expose(EffectGroup, mixer.AddGroup(EffectGroup, mixer.Master));
        mixer.Expose(BgmGroup, mixer.AddGroup(BgmGroup, mixer.Master));
        return mixer;
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, the master first, then in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup parent)
    {
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>Lets <see cref="SetFloat"/> and <see cref="GetFloat"/> reach a group's level by <paramref name="parameter"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>Groups whose path ("Master/Effect") contains <paramref name="subPath"/>, ignoring case, in the order of <see cref="Groups"/>.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        _groups.Where(g => g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();

    /// <summary>Sets an exposed level in decibels, kept within −80..+20; false when no such parameter is exposed.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out var group)) return false;
        group.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        if (_exposed.TryGetValue(parameter, out var group))
        {
            db = group.VolumeDb;
            return true;
        }
        db = 0f;
        return false;
    }

    public override string ToString() => Name;
}
