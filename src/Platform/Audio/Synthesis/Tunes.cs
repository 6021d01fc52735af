namespace Tovlabrin.Platform.Audio.Synthesis;

/// <summary>One gentle loop per kind of scene, eight bars each.</summary>
internal static class Tunes
{
    /// <summary>Unhurried, in C: the title screen.</summary>
    public static readonly Tune Title = new(
        "bgm_title", BeatsPerMinute: 84, Tonic: 60, Minor: false,
        Chords: new[] { 0, 5, 3, 4, 0, 2, 3, 4 },
        MelodyRhythms: new[] { new[] { 1.5, 0.5, 2.0 }, new[] { 1.0, 1.0, 1.0, -1.0 } },
        BassBeats: new[] { 0.0, 2.0 }, KickEveryBeats: 0, Seed: 0x7A11u);

    /// <summary>Homely and light, in F: the home screen and the farm.</summary>
    public static readonly Tune Home = new(
        "bgm_home", BeatsPerMinute: 92, Tonic: 65, Minor: false,
        Chords: new[] { 0, 5, 3, 4, 0, 5, 1, 4 },
        MelodyRhythms: new[] { new[] { 1.0, 0.5, 0.5, 2.0 }, new[] { 2.0, 1.0, 1.0 } },
        BassBeats: new[] { 0.0, 1.5, 2.0 }, KickEveryBeats: 0, Seed: 0x40E5u);

    /// <summary>Bouncy, in G, with a soft beat: the playground.</summary>
    public static readonly Tune Play = new(
        "bgm_play", BeatsPerMinute: 112, Tonic: 67, Minor: false,
        Chords: new[] { 0, 5, 3, 4, 0, 5, 3, 4 },
        MelodyRhythms: new[] { new[] { 0.5, 0.5, 1.0, 0.5, 0.5, 1.0 }, new[] { 1.0, 0.5, 0.5, 2.0 } },
        BassBeats: new[] { 0.0, 1.0, 2.0, 3.0 }, KickEveryBeats: 2, Seed: 0x91A7u);

    /// <summary>Driven but not grim, in A minor: battles.</summary>
    public static readonly Tune Battle = new(
        "bgm_battle", BeatsPerMinute: 120, Tonic: 57, Minor: true,
        Chords: new[] { 0, 5, 2, 6, 0, 5, 3, 4 },
        MelodyRhythms: new[] { new[] { 0.5, 0.5, 0.5, 0.5, 1.0, 1.0 }, new[] { 1.5, 0.5, 1.0, 1.0 } },
        BassBeats: new[] { 0.0, 0.5, 1.5, 2.0, 2.5, 3.5 }, KickEveryBeats: 1, Seed: 0xBA77u);

    public static readonly Tune[] All = { Title, Home, Play, Battle };
}
