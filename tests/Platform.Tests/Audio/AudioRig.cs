using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Audio;

/// <summary>A runtime with a software mixer at 44.1 kHz and helpers to build clips and pull the mix.</summary>
internal sealed class AudioRig : IDisposable
{
    public const int Rate = 44100;

    public AudioRig(int channels = 1)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Engine = new AudioEngine(Rate, channels);
        Runtime.SetService(Engine);
        Mixer = AudioMixer.CreateGameMixer();
    }

    public Runtime Runtime { get; }
    public AudioEngine Engine { get; }
    public AudioMixer Mixer { get; }

    public AudioSource Source(AudioClip? clip = null, bool loop = false, string name = "Speaker")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    public void Step(int frames = 1) => Runtime.StepFrames(frames);

    /// <summary>Pulls <paramref name="frames"/> frames of the mix, interleaved.</summary>
    public float[] Render(int frames)
    {
        var buffer = new float[frames * Engine.Channels];
        Assert.Equal(buffer.Length, Engine.Render(buffer));
        return buffer;
    }

    public static AudioClip Constant(float value, int frames, int rate = Rate) =>
        new("constant", rate, 1, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>Sample i is i / frames: the value read tells where in the clip the mix is.</summary>
    public static AudioClip Ramp(int frames, int rate = Rate) =>
        new("ramp", rate, 1, Enumerable.Range(0, frames).Select(i => (float)i / frames).ToArray());

    public void Dispose() => Runtime.Dispose();
}
