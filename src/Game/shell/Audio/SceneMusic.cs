using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell.Audio;

/// <summary>Starts the scene's tune when the scene starts; the same tune carries on without a restart.</summary>
public sealed class SceneMusic : Behaviour
{
    public string music = "";
    public float volume = 0.7f;

    protected override void OnSceneStart()
    {
        if (music.Length > 0) SoundManager.Instance.PlayBGM(music, volume);
    }
}
