using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Tweening;
using ShellData = Tovlabrin.Game.Shell.Ui.Data;

namespace Tovlabrin.Game.Shell.Audio;

/// <summary>
/// The shell's sound service: a looping effect channel, a one-shot effect channel and a music
/// channel, routed through the "MasterMixer". Music changes fade out over 0.1 s of real time.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    private const float FadeSeconds = 0.1f;

    public AudioSource activeEffectLoop = null!;
    public AudioSource activeEffect = null!;
    public AudioSource? activeBGM;
    public AudioMixer? mixer;
    public string mixerEffect = AudioMixer.EffectGroup;
    public string mixerBgm = AudioMixer.BgmGroup;
    public string mixerMaster = AudioMixer.MasterGroup;

    protected override void OnCreate()
    {
        mixer = Runtime.Resources.Load<AudioMixer>(AudioMixer.ResourceName);
        var effectGroup = mixer?.FindMatchingGroups(mixerEffect).FirstOrDefault();
        var bgmGroup = mixer?.FindMatchingGroups(mixerBgm).FirstOrDefault();

        activeEffectLoop = Channel(loop: true, effectGroup);
        activeEffect = Channel(loop: false, effectGroup);
        activeBGM = Channel(loop: true, bgmGroup);

        if (mixer is null) Runtime.Log.Warning($"The audio mixer '{AudioMixer.ResourceName}' is not registered as a resource; sounds play without its groups and volume settings.");
        SetLevel(mixerEffect, 0);
        SetLevel(mixerBgm, 0);
        SetLevel(mixerMaster, 0);
        // the player's levels over the full ones, from the first sound on
        SceneObject.AddComponent<SoundVolumes>();
    }

    private readonly HashSet<string> _failedLevels = new(StringComparer.Ordinal);

    /// <summary>Sets an exposed mixer level in decibels; a parameter the mixer does not expose is said once, not ignored.</summary>
    public void SetLevel(string parameter, float db)
    {
        if (mixer is null || mixer.SetFloat(parameter, db)) return;
        if (_failedLevels.Add(parameter))
            Runtime.Log.Warning($"The audio mixer '{mixer.Name}' exposes no level \"{parameter}\" (it has {string.Join(", ", mixer.ExposedParameters)}); that volume cannot be set.");
    }

    private AudioSource Channel(bool loop, AudioMixerGroup? group)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        source.Loop = loop;
        source.OutputAudioMixerGroup = group;
        return source;
    }

    private AudioClip? Sound(string name) => Runtime.Resources.Load<AudioClip>(ShellData.path_sound + name);

    public void PlayEffectLoop(string soundName, float volume)
    {
        activeEffectLoop.Volume = volume;
        activeEffectLoop.Clip = Sound(soundName);
        activeEffectLoop.Loop = true;
        if (activeEffectLoop.Clip is not null) activeEffectLoop.Play();
    }

    public void StopEffectLoop()
    {
        if (IsAlive(activeEffectLoop)) activeEffectLoop.Stop();
    }

    public void PlayEffect(string effect, float volume)
    {
        var clip = Sound(effect);
        if (clip is not null) activeEffect.PlayOneShot(clip, volume);
    }

    public void PlayBGM(string music, float volume)
    {
        if (!ShellData.IsBgm || activeBGM is null) return;
        var channel = activeBGM;
        if (channel.Clip is null)
        {
            channel.Volume = volume;
            channel.Clip = Sound(music);
            if (channel.Clip is not null) channel.Play();
            return;
        }
        if (channel.Clip.Name == music) return;

        // the latest request wins: an earlier change still fading out is dropped
        Tween.StopTweensOf(channel);
        FadeMusic(channel, 0).OnComplete(() =>
        {
            channel.Stop();
            channel.Clip = null;
            PlayBGM(music, 1);
        });
    }

    public void PauseBGM()
    {
        if (activeBGM?.Clip is null) return;
        FadeMusic(activeBGM, 0);
        activeBGM.Pause();
    }

    public void ResumeBGM()
    {
        if (activeBGM?.Clip is null) return;
        activeBGM.Play();
        FadeMusic(activeBGM, 1);
    }

    public void StopBGM()
    {
        if (activeBGM?.Clip is null) return;
        var channel = activeBGM;
        Tween.StopTweensOf(channel);
        FadeMusic(channel, 0).OnComplete(() =>
        {
            channel.Stop();
            activeBGM = null;
            // the next use of the manager makes a fresh one with all three channels
            Destroy(SceneObject);
        });
    }

    private static Tween FadeMusic(AudioSource channel, float to) =>
        Tween.To(() => channel.Volume, v => channel.Volume = v, to, FadeSeconds, Ease.Linear, channel).SetUnscaled();
}
