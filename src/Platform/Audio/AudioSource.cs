using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Audio;

/// <summary>
/// Plays sound from a scene object: one main clip (<see cref="Play"/>, optionally looping) and any
/// number of overlapping one-shots. What is heard is <see cref="Volume"/> × the output group's
/// level × the listener's volume. Switching the source off, deactivating its object or destroying
/// it stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _startTime;
    private bool _paused;
    private Voice? _main;
    private List<Voice> _oneShots = new();
    private AudioEngine? _engine;

    /// <summary>The main clip. Changing it while it plays stops the old one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_main is { Ended: false }) End(_main);
            _main = null;
            _paused = false;
            _startTime = 0;
            _clip = value;
        }
    }

    /// <summary>0..1; changes while playing are heard at once, smoothed over a few milliseconds.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0..3; 2 plays an octave higher and ends in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>Keeps playing but is not heard.</summary>
    public bool Mute { get; set; }

    /// <summary>
    /// Plays the clip in the first frame the source is switched on, and again whenever it is
    /// switched back on. On by default, as a source placed in a scene with a clip is meant to be heard.
    /// </summary>
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>The mixer group this source plays into; none plays straight to the listener.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the main clip plays (paused does not count; one-shots do not count).</summary>
    public bool IsPlaying => _main is { Ended: false } && !_paused;

    /// <summary>Seconds into the main clip. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => _main is { Ended: false } main ? (float)main.Time : (float)_startTime;
        set
        {
            double t = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, _clip?.Length ?? 0f);
            if (_main is { Ended: false } main) main.Seek(t);
            else _startTime = t;
        }
    }

    internal float OutputGain => Mute ? 0f : _volume * (OutputAudioMixerGroup?.Gain ?? 1f);

    private AudioEngine Engine => _engine ??= Runtime.Service<AudioEngine>();

    /// <summary>Plays the main clip from the start (or from <see cref="Time"/> when set); resumes it when paused.</summary>
    public void Play()
    {
        if (_clip is null || !CanPlay(nameof(Play))) return;
        if (_paused && _main is { Ended: false })
        {
            UnPause();
            return;
        }
        if (_main is { Ended: false }) End(_main);
        _paused = false;
        _main = new Voice(this, _clip, 1f, isOneShot: false, _startTime, Runtime.Time.FrameCount);
        _startTime = 0;
        Engine.Start(_main);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Runtime.Log.Warning($"PlayOneShot on '{Name}' was called without a clip.");
            return;
        }
        if (!CanPlay(nameof(PlayOneShot))) return;
        _oneShots.RemoveAll(static v => v.Ended);
        var voice = new Voice(this, clip, Math.Max(0f, volumeScale), isOneShot: true, 0, Runtime.Time.FrameCount);
        _oneShots.Add(voice);
        Engine.Start(voice);
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_main is not { Ended: false } && _oneShots.TrueForAll(static v => v.Ended)) return;
        _paused = true;
        if (_main is not null) _main.Paused = true;
        foreach (var v in _oneShots) v.Paused = true;
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_main is not null) _main.Paused = false;
        foreach (var v in _oneShots) v.Paused = false;
    }

    /// <summary>Stops the main clip and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        if (_main is not null) End(_main);
        foreach (var v in _oneShots) End(v);
        _oneShots.Clear();
        _main = null;
        _paused = false;
        _startTime = 0;
    }

    protected override void OnEnable()
    {
        // the first switch-on waits for the first frame, when the scene's settings (the clip) are in place
        if (Started && PlayOnCreate && !IsPlaying) Play();
    }

    protected override void OnSceneStart()
    {
        if (PlayOnCreate && !IsPlaying) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _main = null;
        _oneShots = new List<Voice>();
        _paused = false;
        _engine = null;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Runtime.Log.Warning($"{what} on '{Name}' was ignored: the audio source is switched off.");
        return false;
    }

    private void End(Voice voice) => voice.End(Runtime.Time.UnscaledTime, stop: true);
}
