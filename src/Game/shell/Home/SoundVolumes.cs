using Tovlabrin.Game.Shell.Audio;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// Makes the sound-effect and music levels of the settings (0 to 100, shared variables the saved
/// variables keep) the volumes of the sound manager's mixer groups, now and whenever they change.
/// </summary>
public sealed class SoundVolumes : Behaviour
{
    public FloatVar? SoundFxLevel;
    public FloatVar? MusicLevel;

    protected override void OnEnable()
    {
        SoundFxLevel?.OnValueChanged.AddListener(ApplyEffects);
        MusicLevel?.OnValueChanged.AddListener(ApplyMusic);
    }

    protected override void OnSceneStart()
    {
        if (SoundFxLevel is not null) ApplyEffects(SoundFxLevel.Value);
        if (MusicLevel is not null) ApplyMusic(MusicLevel.Value);
    }

    protected override void OnDisable()
    {
        SoundFxLevel?.OnValueChanged.RemoveListener(ApplyEffects);
        MusicLevel?.OnValueChanged.RemoveListener(ApplyMusic);
    }

    /// <summary>A level of 0..100 as the mixer's decibels: 0 is silence, 100 the group's full volume.</summary>
    public static float ToDecibels(float level) => Decibels.FromLinear(Math.Clamp(level, 0f, 100f) / 100f);

    private void ApplyEffects(float level) => Apply(SoundManager.Instance.mixerEffect, level);

    private void ApplyMusic(float level) => Apply(SoundManager.Instance.mixerBgm, level);

    private static void Apply(string parameter, float level) => SoundManager.Instance.SetLevel(parameter, ToDecibels(level));
}
