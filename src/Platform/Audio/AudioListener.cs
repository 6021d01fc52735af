using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Audio;

/// <summary>What the player hears with: the overall volume of the current runtime's sound.</summary>
public static class AudioListener
{
    /// <summary>0..1, on top of every mixer group; the settings screen's volume slider sets it.</summary>
    public static float Volume
    {
        get => Runtime.Current.Service<AudioEngine>().ListenerVolume;
        set => Runtime.Current.Service<AudioEngine>().ListenerVolume = value;
    }
}
