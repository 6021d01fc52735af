/*
 * Adds up frame time and plays a random clip whenever the total reaches the interval, with an
 * optional extra play on the first active frame. The interval is settled and checked once at scene
 * start, and one below 1 turns the component off.
 */
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell.Audio;

/// <summary>Ambient sounds: a random clip from the list every few seconds.</summary>
public sealed class PlaySoundAtInterval : Behaviour
{
    public bool playAtStartup;
    public float interval = 3;
    public bool randomInterval;
    public List<AudioClip> clipToPlays = new();
    public bool disableScript;
    public float trackedTime;
    public bool playedAtStartup;

    private AudioSource? _source;

    protected override void OnSceneStart()
    {
        // Overwrites the configured interval with a whole number. The upper bound is exclusive, as
        // the clip index below relies on, so it is 3 to 9.
        if (randomInterval) interval = Runtime.Random.Range(3, 10);
        if (interval < 1)
        {
            Runtime.Log.Error("Interval base must be at least 1.0!");
            disableScript = true;
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        if (disableScript) return;
        if (playAtStartup && !playedAtStartup)
        {
            PlayClip();
            playedAtStartup = true;
        }
        trackedTime += Runtime.Time.DeltaTime;
        if (trackedTime >= interval)
        {
            PlayClip();
            // Drops the overshoot: reaching 3.02 against an interval of 3 loses 0.02, so gaps run
            // slightly long.
            trackedTime = 0;
        }
    }

    private void PlayClip()
    {
        if (clipToPlays.Count == 0) return;
        _source ??= GetComponent<AudioSource>() ?? AddSilentSource();
        _source.PlayOneShot(clipToPlays[Runtime.Random.Range(0, clipToPlays.Count)]);
    }

    private AudioSource AddSilentSource()
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        return source;
    }
}

/// <summary>Bound to the overall volume slider.</summary>
public sealed class SetVolume : Component
{
    public void SetLevel(float sliderValue) => AudioListener.Volume = Math.Clamp(sliderValue, 0f, 1f);
}
