/*
 * Checks audio sources through the samples they put into the mix and the state they report.
 * AudioRig supplies a runtime, a mixer and an engine whose output is pulled by hand: Step advances
 * game time and passes changes on to the mix, and Render then takes the next frames from it. The
 * two clocks are independent, so a test can move either without the other. Constant clips make
 * levels readable as plain sample values, while ramp clips make each value tell its position in
 * the clip. After a level change or a stop, checks skip RampFrames to let the fade finish.
 */
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Audio;

public class AudioPlaybackTests
{
    // the mix smooths level changes over 5 ms; past this many frames a fade must be complete
    private const int RampFrames = 240;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_one_shot_plays_at_source_group_and_listener_level_then_falls_silent(int channels)
    {
        using var rig = new AudioRig(channels);
        rig.Mixer.SetFloat("Master", -6.0206f);
        rig.Mixer.SetFloat("Effect", -6.0206f);
        var source = rig.Source();
        source.Volume = 0.5f;
        source.OutputAudioMixerGroup = rig.Mixer.FindMatchingGroups("Effect")[0];
        // The listener's volume is static, so it applies to whatever is heard rather than to one
        // source.
        AudioListener.Volume = 0.5f;

        source.PlayOneShot(AudioRig.Constant(0.5f, 4410), 0.8f);
        rig.Step();
        // Channels are interleaved, so a clip of 4410 frames fills 4410 × channels samples. The
        // level is right from the first sample: a new sound does not fade in.
        var mix = rig.Render(6000);

        // 0.5 sample × 0.5 volume × 0.8 scale × 0.5 master × 0.5 effect × 0.5 listener
        for (int i = 0; i < 4410 * channels; i++) Assert.Equal(0.025f, mix[i], 5);
        for (int i = 4410 * channels; i < mix.Length; i++) Assert.Equal(0f, mix[i]);
        // A voice that has run out must leave the mixer as well, not just turn silent.
        Assert.Equal(0, rig.Engine.MixingVoiceCount);
    }

    [Fact]
    public void One_shots_on_one_source_overlap()
    {
        using var rig = new AudioRig();
        var source = rig.Source();
        var clip = AudioRig.Constant(0.25f, 2000);

        source.PlayOneShot(clip);
        rig.Step();
        Assert.All(rig.Render(1000), s => Assert.Equal(0.25f, s));

        // The first sound has 1000 of its 2000 frames left. The next render therefore holds 1000
        // frames of both (0.5), 1000 of the second alone (0.25), then silence.
        source.PlayOneShot(clip);
        rig.Step();
        var mix = rig.Render(2100);

        Assert.All(mix[..1000], s => Assert.Equal(0.5f, s));
        Assert.All(mix[1000..2000], s => Assert.Equal(0.25f, s));
        Assert.All(mix[2000..], s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void The_main_clip_plays_for_its_length_at_its_pitch(float pitch, int frames)
    {
        using var rig = new AudioRig();
        // The clip lasts half a second, 30 frames at pitch 1; a pitch of 2 halves that and 0.5
        // doubles it.
        var source = rig.Source(AudioRig.Constant(0.1f, AudioRig.Rate / 2));
        source.Pitch = pitch;

        source.Play();
        rig.Step(frames / 2);
        Assert.True(source.IsPlaying);
        Assert.Equal(frames / 2 / 60f * pitch, source.Time, 3);

        // Stops one or two frames short of the end, as frames / 2 rounds down: 15 + 14 = 29 of 30,
        // but 7 + 6 = 13 of 15. The two steps after it reach the end in every case.
        rig.Step(frames / 2 - 1);
        Assert.True(source.IsPlaying);

        rig.Step(2);
        Assert.False(source.IsPlaying);
        // A finished clip rewinds. Nothing was rendered here, so the end comes from game time
        // alone.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_in_the_mix_and_on_the_clock()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Ramp(1000);
        var source = rig.Source(clip, loop: true);

        source.Play();
        rig.Step();
        var mix = rig.Render(2500);

        // 2500 frames cover two and a half rounds of the clip, and comparing exactly shows that no
        // frame is lost or doubled at the seam.
        for (int i = 0; i < mix.Length; i++) Assert.Equal(clip.Samples[i % 1000], mix[i]);
        rig.Step(60);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, clip.Length);
    }

    [Fact]
    public void Clips_at_another_rate_are_resampled_to_the_output()
    {
        using var rig = new AudioRig();
        // At half the output rate every clip frame spans two output frames: even ones carry the
        // clip's own samples, odd ones the mean of two neighbours.
        var clip = AudioRig.Ramp(2205, rate: AudioRig.Rate / 2);

        rig.Source().PlayOneShot(clip);
        rig.Step();
        var mix = rig.Render(4500);

        // Stops one short of the last sample, which has no neighbour to average with. 2205 clip
        // frames make 4410 output frames, and silence follows.
        for (int k = 0; k < 2204; k++)
        {
            Assert.Equal(clip.Samples[k], mix[2 * k], 5);
            Assert.Equal((clip.Samples[k] + clip.Samples[k + 1]) / 2, mix[2 * k + 1], 5);
        }
        Assert.All(mix[4410..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on_from_it()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Ramp(AudioRig.Rate);
        var source = rig.Source(clip);
        source.Play();
        rig.Step();
        rig.Render(1000);

        source.Pause();
        rig.Step();
        var paused = rig.Render(1000);
        // Read before ten more steps, so the comparison after them shows that a paused source's
        // time stands still.
        float heldTime = source.Time;
        rig.Step(10);

        Assert.False(source.IsPlaying);
        Assert.Equal(heldTime, source.Time);
        Assert.All(paused[RampFrames..], s => Assert.Equal(0f, s));

        source.UnPause();
        rig.Step();
        var resumed = rig.Render(1000);

        Assert.True(source.IsPlaying);
        // neither started over (≈500) nor skipped the paused frames (≈7800)
        float position = resumed[500] * clip.FrameCount;
        // The ramp's value times the frame count gives back the clip position: 1000 frames heard
        // before the pause plus 500 after it. The sound moves on while it fades out, which
        // accounts for up to RampFrames more.
        Assert.InRange(position, 1500, 1500 + RampFrames);
    }

    [Fact]
    public void Stop_silences_the_source_and_play_starts_again_from_the_beginning()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Ramp(AudioRig.Rate));
        source.Play();
        rig.Step(5);
        rig.Render(1000);

        source.Stop();
        rig.Step();
        var stopped = rig.Render(1000);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.All(stopped[RampFrames..], s => Assert.Equal(0f, s));

        source.Play();
        rig.Step();
        // The ramp begins at 0, so a fresh start gives 0 here, while going on from the old place
        // would give a higher value.
        Assert.Equal(0f, rig.Render(1)[0]);
    }

    [Fact]
    public void Time_set_before_play_is_where_play_starts()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Ramp(AudioRig.Rate);
        var source = rig.Source(clip);

        source.Time = 0.5f;
        source.Play();
        rig.Step();

        // The ramp rises to full scale over one second, so a start at 0.5 s is heard as 0.5; the
        // source's own time is already one step further.
        Assert.Equal(0.5f, rig.Render(1)[0], 4);
        Assert.Equal(0.5f + 1 / 60f, source.Time, 4);
    }

    public static TheoryData<string> Silencers => new() { "listener 0", "mute", "volume 0", "master -80 dB", "bgm -80 dB" };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void Silenced_sources_keep_playing_without_being_heard(string silencer)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 1000), loop: true);
        source.OutputAudioMixerGroup = rig.Mixer.FindMatchingGroups("Bgm")[0];
        // The silencers act at different levels: listener, source, master group and the source's
        // own group. Each is set before Play, so the mix must be 0 from the first sample, with no
        // fade to skip.
        switch (silencer)
        {
            case "listener 0": AudioListener.Volume = 0f; break;
            case "mute": source.Mute = true; break;
            case "volume 0": source.Volume = 0f; break;
            case "master -80 dB": rig.Mixer.SetFloat("Master", -80f); break;
            case "bgm -80 dB": rig.Mixer.SetFloat("Bgm", -80f); break;
        }

        source.Play();
        rig.Step();

        Assert.All(rig.Render(2000), s => Assert.Equal(0f, s));
        // Silence must not end playback; otherwise music would not come back when the volume is
        // raised.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_level_change_fades_instead_of_jumping()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 1000), loop: true);
        source.Play();
        rig.Step();
        rig.Render(100);

        AudioListener.Volume = 0f;
        rig.Step();
        var mix = rig.Render(1000);

        // The first frame is still close to the old level. A fall from 0.5 spread over some 240
        // frames is about 0.002 a frame, well below the 0.01 that counts as a jump.
        Assert.InRange(mix[0], 0.45f, 0.5f);
        for (int i = 1; i < mix.Length; i++)
        {
            Assert.True(mix[i] <= mix[i - 1]);
            Assert.True(mix[i - 1] - mix[i] < 0.01f, $"the level jumped at frame {i}");
        }
        Assert.All(mix[RampFrames..], s => Assert.Equal(0f, s));
    }

    public static TheoryData<string> Endings => new() { "destroy object", "destroy source", "deactivate object", "disable source", "change clip" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_source_stops_everything_it_plays_when_it_is_switched_off_or_its_clip_changes(string ending)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.3f, 1000), loop: true);
        source.Play();
        // A looping clip and a two-second one-shot both outlast the test's renders, so only the
        // ending can silence them.
        source.PlayOneShot(AudioRig.Constant(0.3f, 2 * AudioRig.Rate));
        rig.Step();
        rig.Render(500);

        switch (ending)
        {
            case "destroy object": SceneObject.Destroy(source.SceneObject); break;
            case "destroy source": SceneObject.Destroy(source); break;
            case "deactivate object": source.SceneObject.SetActive(false); break;
            case "disable source": source.Enabled = false; break;
            // A new clip stops only the old main clip; the Stop call is needed to end the one-shot
            // too.
            case "change clip": source.Clip = AudioRig.Constant(0.3f, 1000); source.Stop(); break;
        }
        // destruction lands at the end of a frame, after the mixer's turn: the mix hears it one frame later
        rig.Step(2);
        var mix = rig.Render(1000);

        Assert.False(source.IsPlaying);
        Assert.All(mix[RampFrames..], s => Assert.Equal(0f, s));
        Assert.Equal(0, rig.Engine.MixingVoiceCount);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_but_not_the_one_shots()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.3f, 1000), loop: true);
        source.Play();
        source.PlayOneShot(AudioRig.Constant(0.2f, AudioRig.Rate));
        rig.Step();
        rig.Render(500);

        source.Clip = AudioRig.Constant(0.9f, 1000);
        rig.Step();
        var mix = rig.Render(1000);

        Assert.False(source.IsPlaying);
        // Only the one-shot's 0.2 is left: the old clip has faded out, and the new one is not
        // started by being assigned.
        Assert.All(mix[RampFrames..], s => Assert.Equal(0.2f, s));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_on_create_starts_the_clip_in_the_first_frame(bool playOnCreate)
    {
        using var rig = new AudioRig();
        var source = new SceneObject("Ambience").AddComponent<AudioSource>();
        source.Clip = AudioRig.Constant(0.1f, AudioRig.Rate);
        // Set after the component was added: the choice is read when the first frame runs, so it
        // can still be changed until then.
        source.PlayOnCreate = playOnCreate;

        rig.Step();

        Assert.Equal(playOnCreate, source.IsPlaying);
    }

    [Fact]
    public void A_copy_of_a_playing_source_has_playback_of_its_own()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.1f, AudioRig.Rate), loop: true);
        source.Play();
        source.PlayOneShot(AudioRig.Constant(0.1f, AudioRig.Rate));
        rig.Step();

        var copy = source.SceneObject.Clone().GetComponent<AudioSource>()!;
        copy.Stop();
        rig.Step();

        Assert.True(source.IsPlaying);
        Assert.False(copy.IsPlaying);
        // The clip and the one-shot give 0.1 each. A sum of 0.2 shows that the copy added nothing
        // and that its Stop did not reach the first source's voices.
        Assert.All(rig.Render(500), s => Assert.Equal(0.2f, s, 5));
    }

    [Fact]
    public void Voices_are_released_when_nothing_pulls_the_mix()
    {
        using var rig = new AudioRig();
        var source = rig.Source();
        var clip = AudioRig.Constant(0.1f, 441);
        for (int i = 0; i < 50; i++)
        {
            source.PlayOneShot(clip);
            rig.Step();
        }

        // Render is never called here, so the mix does not consume the clips. Voices must still
        // expire by game time, or they would pile up wherever no audio output is running.
        rig.Step(120);

        Assert.Equal(0, rig.Engine.MixingVoiceCount);
    }

    [Fact]
    public void The_mix_is_clamped_to_full_scale()
    {
        using var rig = new AudioRig();
        var source = rig.Source();
        var loud = AudioRig.Constant(0.8f, 1000);
        source.PlayOneShot(loud);
        source.PlayOneShot(loud);
        rig.Step();

        // 0.8 + 0.8 = 1.6 is beyond full scale and is cut to 1, not wrapped or scaled down.
        Assert.All(rig.Render(500), s => Assert.Equal(1f, s));
    }
}
