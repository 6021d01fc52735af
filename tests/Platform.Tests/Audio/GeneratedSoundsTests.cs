/*
 * Checks the generated sound clips and the master mixer as resources: names, length, loudness,
 * edges and repeatability. Each test builds its own runtime, registers the sounds into its
 * resources and loads them from there, so tests share only the two name lists. Those lists feed
 * the theories and are also compared with what was registered, so a new sound must be added here
 * too or the name test fails.
 */
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Audio;

public class GeneratedSoundsTests
{
    private static readonly string[] Effects =
    {
        "click", "pop", "chime", "sparkle", "thud", "whoosh", "level_up", "countdown_beep", "go", "error",
        "eat", "dig", "chest_open", "chirp", "roar",
    };

    private static readonly string[] Music = { "bgm_title", "bgm_home", "bgm_play", "bgm_battle" };

    public static TheoryData<string> EffectNames => new(Effects);
    public static TheoryData<string> MusicNames => new(Music);

    /// <summary>
    /// The runtime is disposed on return, so callers read the clip after its runtime is gone. A
    /// null load becomes an exception that carries the sound's name.
    /// </summary>
    private static AudioClip Load(string name)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        GeneratedSounds.Register(runtime.Resources);
        return runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + name) ?? throw new InvalidOperationException(name);
    }

    [Fact]
    public void Every_sound_is_a_resource_in_the_sounds_folder_named_after_itself()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        GeneratedSounds.Register(runtime.Resources);

        var clips = runtime.Resources.LoadAll<AudioClip>("_Sounds/");

        // Both sides are sorted, so the order of LoadAll does not matter. The two checks below do
        // not sort: EffectNames and MusicNames must keep the order written here.
        Assert.Equal(Effects.Concat(Music).Order(), clips.Select(c => c.Name).Order());
        Assert.Equal(Effects, GeneratedSounds.EffectNames);
        Assert.Equal(Music, GeneratedSounds.MusicNames);
        Assert.Empty(runtime.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_master_mixer_is_a_resource_too()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        GeneratedSounds.Register(runtime.Resources);

        var mixer = runtime.Resources.Load<AudioMixer>("MasterMixer");

        Assert.NotNull(mixer);
        Assert.Equal(new[] { "Bgm", "Effect", "Master" }, mixer.ExposedParameters.Order());
        // A second load must return the same instance, not an equal copy.
        Assert.Same(mixer, runtime.Resources.Load<AudioMixer>("MasterMixer"));
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Effects_are_short_soft_and_start_and_end_on_silence(string name)
    {
        var clip = Load(name);
        var s = clip.Samples;

        Assert.InRange(clip.Length, 0.02f, 1.5f);
        AssertClean(s);
        Assert.True(Math.Abs(s[0]) < 1e-3f && Math.Abs(s[^1]) < 1e-3f, "an effect that starts or stops mid-wave clicks");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_is_a_few_bars_that_loop_without_a_seam(string name)
    {
        var clip = Load(name);
        var s = clip.Samples;

        Assert.InRange(clip.Length, 8f, 30f);
        AssertClean(s);
        // Looping joins the last sample to the first, so that jump is held to the largest step
        // between neighbours. With a largest step of 0.05, ends at 0.02 and -0.02 pass, being 0.04
        // apart.
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, "the loop point jumps more than the music ever does");
    }

    [Theory]
    [InlineData("sparkle")]
    [InlineData("eat")]
    [InlineData("bgm_battle")]
    public void A_sound_is_the_same_every_run(string name)
    {
        // Two separate runtimes with the same seed must give equal samples, with no tolerance.
        Assert.Equal(Load(name).Samples.ToArray(), Load(name).Samples.ToArray());
    }

    private static void AssertClean(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float x in samples)
        {
            // Checked for each sample, so a NaN or infinity fails here and not as a puzzling peak.
            Assert.True(float.IsFinite(x));
            peak = Math.Max(peak, Math.Abs(x));
        }
        // loud enough to hear, and leaving room for several sounds at once
        Assert.InRange(peak, 0.1f, 0.7f);
    }
}
