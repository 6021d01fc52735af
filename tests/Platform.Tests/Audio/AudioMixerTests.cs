/*
 * Checks the mixer's volume arithmetic and its group tree. Levels are set in decibels through
 * exposed parameter names, limited to −80 to 20, and turned into linear gain; a group's gain is
 * its own times that of the groups above it. The conversions are tested alone first, then through
 * the mixer that CreateGameMixer builds.
 */
using Tovlabrin.Platform.Audio;

namespace Tovlabrin.Platform.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so −20 gives 0.1. Above 20 dB it stays at 10, and from −80 down it is
    /// exactly 0 rather than 0.0001; NaN counts as silence too.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(45f, 10f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_become_linear_gain_within_the_mixers_range(float db, float gain)
    {
        Assert.Equal(gain, Decibels.ToLinear(db), 4);
    }

    /// <summary>
    /// The logarithm of 0 has no finite value and 1e-9 would be −180 dB; both stop at the floor of
    /// −80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(1e-9f, -80f)]
    public void Linear_gain_becomes_decibels_with_silence_at_minus_80(float gain, float db)
    {
        Assert.Equal(db, Decibels.FromLinear(gain), 3);
    }

    [Fact]
    public void Game_mixer_exposes_master_effect_and_bgm_with_effects_and_music_under_master()
    {
        var mixer = AudioMixer.CreateGameMixer();

        Assert.Equal("MasterMixer", mixer.Name);
        // Sorted before comparing, so the order in which parameters are exposed does not matter.
        Assert.Equal(new[] { "Bgm", "Effect", "Master" }, mixer.ExposedParameters.Order());
        foreach (var name in mixer.ExposedParameters)
        {
            Assert.True(mixer.GetFloat(name, out float db));
            Assert.Equal(0f, db);
        }
        var effect = mixer.FindMatchingGroups("Effect");
        var bgm = mixer.FindMatchingGroups("Bgm");
        Assert.Equal("Effect", Assert.Single(effect).Name);
        Assert.Equal("Bgm", Assert.Single(bgm).Name);
        Assert.Same(mixer.Master, effect[0].Parent);
        Assert.Same(mixer.Master, bgm[0].Parent);
        Assert.Same(mixer.Master, mixer.FindMatchingGroups("Master")[0]);
        // The search ignores case and also returns the groups beneath a match, which is why
        // "master" finds three and "Effect" one.
        Assert.Equal(3, mixer.FindMatchingGroups("master").Length);
        Assert.Empty(mixer.FindMatchingGroups("Voice"));
    }

    [Fact]
    public void Group_gain_multiplies_every_level_above_it()
    {
        var mixer = AudioMixer.CreateGameMixer();
        var effect = mixer.FindMatchingGroups("Effect")[0];
        var bgm = mixer.FindMatchingGroups("Bgm")[0];

        mixer.SetFloat("Master", -6.0206f);
        mixer.SetFloat("Effect", -20f);

        Assert.Equal(0.5f, mixer.Master.Gain, 4);
        // 0.5 from Master × 0.1 from Effect; Bgm, left at 0 dB, has Master's 0.5 alone.
        Assert.Equal(0.05f, effect.Gain, 4);
        Assert.Equal(0.5f, bgm.Gain, 4);

        mixer.SetFloat("Master", -80f);
        Assert.Equal(0f, bgm.Gain);
    }

    [Theory]
    [InlineData(-200f, -80f)]
    [InlineData(50f, 20f)]
    [InlineData(-12.5f, -12.5f)]
    public void SetFloat_keeps_levels_in_range(float set, float read)
    {
        var mixer = AudioMixer.CreateGameMixer();

        Assert.True(mixer.SetFloat("Bgm", set));

        // The limit is applied when the level is set, so the value read back is the limited one.
        Assert.True(mixer.GetFloat("Bgm", out float db));
        Assert.Equal(read, db);
    }

    [Fact]
    public void Unknown_parameters_are_refused()
    {
        var mixer = AudioMixer.CreateGameMixer();

        Assert.False(mixer.SetFloat("Music", -10f));
        Assert.False(mixer.GetFloat("Music", out _));
        // A refused name must not touch a group by accident: all levels are still at 0 dB.
        Assert.All(mixer.Groups, g => Assert.Equal(0f, g.VolumeDb));
    }
}
