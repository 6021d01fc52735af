/*
 * Checks the components that tie scene objects to shared variables and event assets. A listener
 * subscribes once its object is live, passes values on through Response, and must drop its
 * subscription when it is disabled, pointed elsewhere or destroyed. The assets outlive the scenes,
 * so ListenerCount is used to show that no dead listener stays attached. Frames are stepped where
 * a new object has to start or a destroyed one has to go.
 */
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Animal;

public class ListenerTests
{
    [Fact]
    public void A_variable_listener_shows_the_value_from_its_first_frame_follows_changes_and_lets_go_with_its_scene()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var coins = new IntVar { Value = 12 };
        var shown = new List<int>();
        runtime.Scenes.Register("Home", _ =>
        {
            var counter = new SceneObject("CoinCounter").AddComponent<VarListener<int>>();
            // Variable and Response are set after AddComponent, yet 12 is still heard, because the
            // first value is sent when the object starts and not when the component is added.
            counter.Variable = coins;
            counter.Response.AddListener(shown.Add);
        });
        runtime.Scenes.Register("Play", _ => { });

        runtime.Scenes.LoadScene("Home");
        runtime.StepFrames(1);
        coins.Value = 20;
        runtime.Scenes.LoadScene("Play");
        // No frame has run since the scene change, so a missing 30 shows that the old listener let
        // go during LoadScene.
        coins.Value = 30;

        Assert.Equal(new[] { 12, 20 }, shown);
        Assert.Equal(0, coins.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void A_switched_off_listener_hears_nothing_and_catches_up_when_switched_on()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var volume = new FloatVar { Value = 0.25f };
        var other = new FloatVar { Value = 9f };
        var heard = new List<float>();
        var listener = new SceneObject("Slider").AddComponent<VarListener<float>>();
        listener.Variable = volume;
        listener.Response.AddListener(heard.Add);
        runtime.StepFrames(1);

        listener.Enabled = false;
        volume.Value = 0.5f;
        listener.Enabled = true;
        volume.Value = 0.75f;
        // Switching variables announces nothing by itself, so 9 is not heard. It does move the
        // subscription: the write of 1 to the old variable is missed and 8 on the new one arrives.
        listener.Variable = other;
        volume.Value = 1f;
        other.Value = 8f;

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 8f }, heard);
    }

    [Fact]
    public void A_copy_of_a_listening_template_listens_for_itself()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var gems = new IntVar { Value = 1 };
        var template = new SceneObject("Counter");
        var original = template.AddComponent<VarListener<int>>();
        original.Variable = gems;
        // Without the first call on enabling, the count below can come only from the write of 2.
        original.InvokeOnEnable = false;
        runtime.StepFrames(1);

        var copy = template.Clone().GetComponent<VarListener<int>>()!;
        SceneObject.Destroy(template);
        runtime.StepFrames(1);
        int copyHeard = 0;
        copy.Response.AddListener(_ => copyHeard++);
        gems.Value = 2;

        Assert.Equal(1, copyHeard);
        // One subscription remains, the copy's own. Two would mean the destroyed template was
        // still attached, and none that the copy had relied on it.
        Assert.Equal(1, gems.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void An_event_asset_reaches_code_listeners_in_order_and_scene_listeners_while_they_live()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var modifyStat = new FloatEvent { Name = "ButtonModifyStat" };
        var heard = new List<string>();
        modifyStat.AddListener(v => heard.Add($"first {v}"));
        var listener = new SceneObject("Stat").AddComponent<ValueEventListener<float>>();
        listener.Event = modifyStat;
        listener.Response.AddListener(v => heard.Add($"scene {v}"));
        // The scene listener subscribes during this frame, which puts it between "first" and
        // "last" in the calling order.
        runtime.StepFrames(1);
        modifyStat.AddListener(v => heard.Add($"last {v}"));

        modifyStat.Raise(3f);
        SceneObject.Destroy(listener.SceneObject);
        runtime.StepFrames(1);
        modifyStat.Raise(4f);

        Assert.Equal(new[] { "first 3", "scene 3", "last 3", "first 4", "last 4" }, heard);
    }
}
