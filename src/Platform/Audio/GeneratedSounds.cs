using Tovlabrin.Platform.Audio.Synthesis;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Audio;

/// <summary>
/// The game's sounds, synthesised rather than shipped. Each is made the first time it is loaded,
/// so start-up pays only for what the first scene plays.
/// </summary>
public static class GeneratedSounds
{
    /// <summary>The resource folder the sounds live in: "_Sounds/" + name.</summary>
    public const string Folder = "_Sounds/";

    private static readonly (string Name, Func<AudioClip> Make)[] Effects =
    {
        ("click", SoundEffects.Click),
        ("pop", SoundEffects.Pop),
        ("chime", SoundEffects.Chime),
        ("sparkle", SoundEffects.Sparkle),
        ("thud", SoundEffects.Thud),
        ("whoosh", SoundEffects.Whoosh),
        ("level_up", SoundEffects.LevelUp),
        ("countdown_beep", SoundEffects.CountdownBeep),
        ("go", SoundEffects.Go),
        ("error", SoundEffects.Error),
        ("eat", SoundEffects.Eat),
        ("dig", SoundEffects.Dig),
        ("chest_open", SoundEffects.ChestOpen),
        ("chirp", SoundEffects.Chirp),
        ("roar", SoundEffects.Roar),
    };

    /// <summary>Names of the short effects.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = Effects.Select(e => e.Name).ToArray();

    /// <summary>Names of the looping music, one per kind of scene.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = Tunes.All.Select(t => t.Name).ToArray();

    /// <summary>Registers every sound under <see cref="Folder"/> and the game's mixer as "MasterMixer".</summary>
    public static void Register(Resources resources)
    {
        resources.Register(AudioMixer.ResourceName, static () => AudioMixer.CreateGameMixer());
        foreach (var (name, make) in Effects) resources.Register(Folder + name, () => make());
        foreach (var tune in Tunes.All) resources.Register(Folder + tune.Name, () => tune.Compose());
    }
}
