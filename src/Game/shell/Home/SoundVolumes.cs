using Tovlabrin.Game.Shell.Audio;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// Makes the player's sound-effect and music levels (0 to 100, from the process's settings) the
/// volumes of the sound manager's mixer groups: from the moment the sound manager exists, so the
/// first sound of a run already plays at the stored level, and whenever a slider moves them.
/// Lives beside the sound manager.
/// </summary>
public sealed class SoundVolumes : Behaviour
{
    private PlayerSettings? _settings;

    protected override void OnEnable()
    {
        _settings = PlayerSettings.Of(Runtime);
        _settings.EffectsVolume.Changed.AddListener(ApplyEffects);
        _settings.MusicVolume.Changed.AddListener(ApplyMusic);
        ApplyEffects(_settings.EffectsVolume.Value);
        ApplyMusic(_settings.MusicVolume.Value);
    }

    protected override void OnDisable()
    {
        _settings?.EffectsVolume.Changed.RemoveListener(ApplyEffects);
        _settings?.MusicVolume.Changed.RemoveListener(ApplyMusic);
    }

    /// <summary>A level of 0..100 as the mixer's decibels: 0 is silence, 100 the group's full volume.</summary>
    public static float ToDecibels(float level) => Decibels.FromLinear(Math.Clamp(level, 0f, 100f) / 100f);

    private void ApplyEffects(float level) => Apply(Manager?.mixerEffect, level);

    private void ApplyMusic(float level) => Apply(Manager?.mixerBgm, level);

    private SoundManager? Manager => GetComponent<SoundManager>();

    private void Apply(string? parameter, float level)
    {
        if (parameter is not null) Manager?.SetLevel(parameter, ToDecibels(level));
    }
}
