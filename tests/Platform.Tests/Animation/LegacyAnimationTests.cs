/*
 * Checks the component that plays clips by name without a state machine: how a clip ends, loops or
 * holds, how its time and speed are saved and restored, and which calls are refused. Chest builds
 * the common object, a lid with an "open" clip that runs once and a looping "glow". Tests start a
 * clip, step the runtime and read both the clip's state, reached through the indexer, and the pose
 * written to the lid.
 */
using System.Numerics;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Animation;

public class LegacyAnimationTests
{
    /// <summary>A chest whose lid opens (1 s, once) and a glow that pulses (0.5 s, looping).</summary>
    private static (LegacyAnimation Animation, Transform Lid) Chest(bool playAutomatically = false)
    {
        var chest = new SceneObject("chest");
        var lid = new SceneObject("Lid", chest.Transform).Transform;
        var animation = chest.AddComponent<LegacyAnimation>();
        // Off unless a test asks for it, so nothing plays before the test's own Play call.
        animation.PlayAutomatically = playAutomatically;
        // Added first, which makes "open" the clip that Play without a name starts when no default
        // is set. The clips write different properties, rotation and scale, so the lid shows which
        // of them has acted.
        animation.AddClip(new AnimationClip("open", 1, loop: false)
            .AddTrack("Lid", ClipProperty.LocalEulerAngles, new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(-90, 0, 0))));
        animation.AddClip(new AnimationClip("glow", 0.5f)
            .AddTrack("Lid", ClipProperty.LocalScale, new Keyframe(0, Vector3.One), new Keyframe(0.25f, new Vector3(1.2f)), new Keyframe(0.5f, Vector3.One)));
        return (animation, lid);
    }

    [Fact]
    public void A_clip_played_once_ends_rewound_with_its_last_pose_kept_and_says_so_once()
    {
        using var t = new TestRuntime();
        var (animation, lid) = Chest();
        var finished = new List<string>();
        animation.Finished.AddListener(finished.Add);

        animation.Play("open");
        Assert.True(animation.IsPlaying("open"));
        t.Runtime.StepSeconds(0.5f);
        Assert.Equal(0.5f, animation["open"].NormalizedTime, 3);
        // Halfway to −90° is −45°, which reads as 315°; the final −90° likewise reads as 270°.
        Assert.Equal(315, lid.LocalEulerAngles.X, 1);
        t.Runtime.StepSeconds(1);

        Assert.False(animation.IsPlaying());
        // The clock goes back to 0 but the lid stays open: rewinding does not write the first
        // pose.
        Assert.Equal(0, animation["open"].NormalizedTime);
        Assert.Equal(270, lid.LocalEulerAngles.X, 1);
        // The step ran half a second past the end, yet the listener heard the name only once.
        Assert.Equal(new[] { "open" }, finished);
    }

    [Fact]
    public void Looping_and_held_clips_keep_playing()
    {
        using var t = new TestRuntime();
        var (animation, lid) = Chest();
        animation.Play("glow");
        // 75 frames are 1.25 s, or 2.5 loops of half a second. The key at 0.25 s makes the middle
        // of a loop its peak, 1.2.
        t.Runtime.StepFrames(75);
        Assert.True(animation.IsPlaying("glow"));
        Assert.Equal(1.2f, lid.LocalScale.X, 3); // half way through its third loop
        Assert.Equal(2.5f, animation["glow"].NormalizedTime, 3);

        // Overrides the clip's own play-once mode for this component. Playing "open" then stops
        // "glow" at once, before any step.
        animation["open"].WrapMode = ClipWrapMode.ClampForever;
        animation.Play("open");
        Assert.False(animation.IsPlaying("glow"));
        t.Runtime.StepSeconds(3);
        Assert.True(animation.IsPlaying("open"));
        // After three seconds of a one-second clip the time still stands at 1: it is held at the
        // end, neither rewound nor counted on.
        Assert.Equal(1, animation["open"].NormalizedTime);
    }

    [Fact]
    public void Saved_times_and_speeds_restore_and_a_finished_clip_plays_to_its_end_again()
    {
        using var t = new TestRuntime();
        var (saved, _) = Chest();
        saved.Play("open");
        // Normalized speed counts clip lengths per second, so one second at 0.5 brings the clip to
        // 0.5.
        saved["open"].NormalizedSpeed = 0.5f; // two seconds for the whole clip
        t.Runtime.StepSeconds(1);
        var record = saved.States.Select(s => (s.Name, s.NormalizedSpeed, s.NormalizedTime)).ToArray();
        Assert.Equal(("open", 0.5f, 0.5f), (record[0].Name, record[0].NormalizedSpeed, MathF.Round(record[0].NormalizedTime, 3)));

        var (restored, lid) = Chest();
        foreach (var (name, speed, time) in record)
        {
            restored[name].NormalizedSpeed = speed;
            restored[name].NormalizedTime = name == "open" ? 1 : time; // as the save system stores a finished one
        }
        restored.Play();
        // Starting at 1 leaves nothing to play: this step writes the final pose and ends the clip.
        // Were Play to rewind first, the lid would still be nearly shut.
        t.Runtime.Step();
        Assert.False(restored.IsPlaying());
        Assert.Equal(270, lid.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void It_plays_its_default_clip_at_start_and_copies_play_on_their_own()
    {
        using var t = new TestRuntime();
        var (animation, _) = Chest(playAutomatically: true);
        // Set after the component was added but before the first step, which is when automatic
        // play looks at it.
        animation.DefaultClip = "glow";
        t.Runtime.StepSeconds(0.25f);
        Assert.True(animation.IsPlaying("glow"));

        var copy = animation.SceneObject.Clone().GetComponent<LegacyAnimation>()!;
        t.Runtime.Step(); // the copy starts, playing its default clip too
        Assert.True(copy.IsPlaying("glow"));
        // The copy shares clip names with the chest it came from but not playback: switching its
        // clip leaves the first one's "glow" running.
        copy.Play("open");
        t.Runtime.Step();
        Assert.True(animation.IsPlaying("glow"));
        Assert.False(animation.IsPlaying("open"));
        Assert.True(copy.IsPlaying("open"));
    }

    [Fact]
    public void Unknown_clips_are_errors()
    {
        using var t = new TestRuntime();
        var (animation, _) = Chest();
        Assert.Throws<ArgumentException>(() => animation.Play("close"));
        // Clip names must be unique, since they are the key for Play and the indexer.
        Assert.Throws<ArgumentException>(() => animation.AddClip(new AnimationClip("open", 1)));
        Assert.Throws<InvalidOperationException>(() => new SceneObject("empty").AddComponent<LegacyAnimation>().Play());
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("bad", 0));
        // Keys have to be given in time order; a track does not sort them as a curve does.
        Assert.Throws<ArgumentException>(() => new AnimationClip("bad", 1).AddTrack("", ClipProperty.LocalScale, new Keyframe(0.5f, Vector3.One), new Keyframe(0.2f, Vector3.One)));
    }
}
