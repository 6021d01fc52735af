/*
 * Checks music, interval sounds and mixer warnings by stepping a simulated runtime and reading the
 * state the players expose. WithSounds registers the generated sounds in a fresh runtime, and this
 * has to come before a clip is played or loaded. SoundManager.Instance is then fetched after the
 * runtime exists, so each test works with the manager of its own runtime. IntervalPlayer builds
 * the ambience object that the interval tests step.
 */
using Tovlabrin.Game.Shell.Audio;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Shell;

public class AudioTests
{
    private static TestRuntime WithSounds()
    {
        var t = new TestRuntime();
        GeneratedSounds.Register(t.Runtime.Resources);
        return t;
    }

    [Fact]
    public void Asking_twice_for_the_same_music_keeps_it_playing_without_a_restart()
    {
        using var t = WithSounds();
        var sound = SoundManager.Instance;
        sound.PlayBGM("bgm_title", 0.5f);
        t.Runtime.StepSeconds(1);
        // The playback position is the evidence here: a restart would put Time back near zero,
        // below the value noted after one second.
        var position = sound.activeBGM!.Time;
        sound.PlayBGM("bgm_title", 0.5f);
        t.Runtime.StepFrames(1);
        Assert.True(sound.activeBGM.Time > position);
        Assert.Equal(0.5f, sound.activeBGM.Volume);
    }

    [Fact]
    public void Changing_music_fades_out_in_a_tenth_of_a_second_and_starts_the_new_one_at_full_volume()
    {
        using var t = WithSounds();
        var sound = SoundManager.Instance;
        sound.PlayBGM("bgm_title", 0.5f);
        t.Runtime.StepFrames(10);
        // With game time frozen, a fade that ran on scaled time would never finish and the title
        // music would stay.
        t.Runtime.Time.TimeScale = 0; // music fades run on real time
        sound.PlayBGM("bgm_home", 0.5f);
        // At 60 frames a second a tenth of a second is six frames. Three frames in, the old clip
        // is still fading; after five more, eight in all, the new one has taken over.
        t.Runtime.StepFrames(3);
        Assert.Equal("bgm_title", sound.activeBGM!.Clip!.Name);
        Assert.True(sound.activeBGM.Volume < 0.5f);
        t.Runtime.StepFrames(5);
        Assert.Equal("bgm_home", sound.activeBGM.Clip!.Name);
        // The 0.5 passed for the new music is not the volume expected after a change; it is 1.
        Assert.Equal(1f, sound.activeBGM.Volume);
        Assert.True(sound.activeBGM.IsPlaying);
    }

    [Fact]
    public void Music_stays_off_when_the_player_switched_it_off()
    {
        using var t = WithSounds();
        Tovlabrin.Game.Shell.Ui.Data.IsBgm = false;
        SoundManager.Instance.PlayBGM("bgm_title", 1);
        // The music source itself exists even with music off; only its clip stays empty.
        Assert.Null(SoundManager.Instance.activeBGM!.Clip);
    }

    private static (PlaySoundAtInterval player, AudioSource source) IntervalPlayer(TestRuntime t, float interval, bool atStartup = false, bool random = false)
    {
        var o = new SceneObject("ambience");
        var source = o.AddComponent<AudioSource>();
        // Keeps the source silent by itself, so playback comes only from the interval player.
        source.PlayOnCreate = false;
        var player = o.AddComponent<PlaySoundAtInterval>();
        player.interval = interval;
        player.playAtStartup = atStartup;
        player.randomInterval = random;
        player.clipToPlays.Add(t.Runtime.Resources.Load<AudioClip>("_Sounds/chirp")!);
        return (player, source);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    public void Intervals_below_one_second_switch_the_player_off(float interval, bool accepted)
    {
        using var t = WithSounds();
        var (player, _) = IntervalPlayer(t, interval);
        // The interval is judged during this first step, so Enabled and the log are read only
        // afterwards. Exactly 1 is accepted.
        t.Runtime.Step();
        Assert.Equal(accepted, player.Enabled);
        Assert.Equal(!accepted, t.Runtime.Log.Contains(LogLevel.Error, "Interval base must be at least 1.0!"));
    }

    [Fact]
    public void Random_intervals_are_whole_seconds_from_three_to_nine_and_startup_plays_at_once()
    {
        using var t = WithSounds();
        var seen = new HashSet<float>();
        // Each player draws its interval once, in its first step. Sixty draws over seven possible
        // values should show at least five of them, which rules out a constant; the subset check
        // holds the range to 3 to 9.
        for (int i = 0; i < 60; i++)
        {
            var (p, _) = IntervalPlayer(t, 3, random: true);
            t.Runtime.Step();
            seen.Add(p.interval);
        }
        Assert.Subset(new HashSet<float> { 3, 4, 5, 6, 7, 8, 9 }, seen);
        Assert.True(seen.Count >= 5);

        var (player, _) = IntervalPlayer(t, 2, atStartup: true);
        t.Runtime.Step();
        Assert.True(player.playedAtStartup);
        Assert.True(player.trackedTime > 0);
        // Two more seconds pass the interval of 2, so without a restart trackedTime would read
        // above 2 here.
        t.Runtime.StepSeconds(2);
        Assert.True(player.trackedTime < 0.1f); // the second clip played and the clock restarted
    }

    [Fact]
    public void Mixer_failures_are_said_once_each_instead_of_passing_in_silence()
    {
        // The block disposes the bare runtime before the next one is made. Merely fetching the
        // manager is enough to raise the warning.
        using (var bare = new TestRuntime())
        {
            _ = SoundManager.Instance;
            Assert.Single(bare.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains(AudioMixer.ResourceName) && m.Contains("not registered"));
        }

        using var t = WithSounds();
        var sound = SoundManager.Instance;
        sound.SetLevel("Voices", -10);
        sound.SetLevel("Voices", -20);
        sound.SetLevel(AudioMixer.BgmGroup, -10);
        // Two calls for the unknown group leave one warning, and the valid level set after them
        // still arrives in the mixer.
        Assert.Single(t.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains("\"Voices\""));
        Assert.True(sound.mixer!.GetFloat(AudioMixer.BgmGroup, out var db) && db == -10);
    }
}
