namespace Tovlabrin.Platform.Audio;

/// <summary>
/// A bus of the mixer that sources play into. Its level multiplies with every group above it,
/// so turning "Master" down turns "Effect" and "Bgm" down with it.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = new();
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
        parent?._children.Add(this);
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>The names from the master group down to this one: "Master/Effect".</summary>
    public string Path { get; }

    /// <summary>This group's own level in decibels (0 = unchanged).</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = Decibels.Clamp(value);
    }

    /// <summary>The linear gain a source routed here gets from this group and all above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= Decibels.ToLinear(g._volumeDb);
            return gain;
        }
    }

    public override string ToString() => Path;
}
