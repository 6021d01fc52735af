/*
 * Checks loading scenes, at once and in steps, and finding objects in them. Catalogue registers
 * two small scenes by name, and the loads then run their builders. Outside a frame LoadScene has
 * finished when it returns, while inside a frame it is put off to the frame's end; LoadSceneAsync
 * needs frames to pass and can be held before activation.
 */
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Engine;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public bool Destroyed;
        protected override void OnDestroy() => Destroyed = true;
    }

    /// <summary>
    /// Has to run before a load, since a name that is not registered is refused. The Marker on
    /// one-root lets a test see that the scene's objects were destroyed.
    /// </summary>
    private static void Catalogue(Runtime runtime)
    {
        runtime.Scenes.Register("One", _ => new SceneObject("one-root").AddComponent<Marker>());
        runtime.Scenes.Register("Two", _ => new SceneObject("two-root"));
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var t = new TestRuntime();
        Catalogue(t.Runtime);
        t.Runtime.Scenes.LoadScene("One");
        var loaded = new List<string>();
        // Subscribed after "One" was loaded, so the list is expected to hold "Two" alone.
        t.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        var op = t.Runtime.Scenes.LoadSceneAsync("Two")!;
        op.AllowSceneActivation = false;
        // Thirty frames are far more than this load needs, so it is the withheld permission that
        // keeps progress at 0.9 and "One" active.
        t.Runtime.StepFrames(30);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("One", t.Runtime.Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        t.Runtime.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Two", t.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "Two" }, loaded);
        Assert.Null(SceneObject.Find("one-root"));
    }

    [Fact]
    public void Kept_objects_survive_loads_and_the_rest_is_destroyed()
    {
        using var t = new TestRuntime();
        Catalogue(t.Runtime);
        t.Runtime.Scenes.LoadScene("One");
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("child", kept.Transform).AddComponent<Marker>();
        SceneObject.KeepAcrossLoads(kept);
        // Two markers exist now, one in the scene and one under the kept object; the check below
        // makes sure the search returned the scene's, or the test would prove nothing.
        var sceneMarker = t.Runtime.Scenes.FindObjectOfType<Marker>()!;
        Assert.NotSame(keptChild, sceneMarker);

        t.Runtime.Scenes.LoadScene("Two");
        Assert.True(sceneMarker.Destroyed);
        // The child survives because its root is kept, although KeepAcrossLoads was not called on
        // it.
        Assert.False(keptChild.Destroyed);
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.NotNull(SceneObject.Find("kept/child"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end_and_unknown_names_are_errors()
    {
        using var t = new TestRuntime();
        Catalogue(t.Runtime);
        Assert.False(t.Runtime.Scenes.LoadScene("Missing"));
        Assert.Null(t.Runtime.Scenes.LoadSceneAsync("Missing"));
        // One error from each of the two calls; neither of them throws.
        Assert.Equal(2, t.Runtime.Log.Messages(LogLevel.Error).Count(m => m.Contains("'Missing'")));

        var caller = new SceneObject("caller").AddComponent<Caller>();
        t.Runtime.Step();
        Assert.Equal("One", t.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal("Untitled", caller.SceneSeenAfterRequest);
    }

    private sealed class Caller : Behaviour
    {
        public string? SceneSeenAfterRequest;
        protected override void OnFrame()
        {
            // Makes the request once; the field doubles as the sign that it has been made.
            if (SceneSeenAfterRequest is not null) return;
            Runtime.Scenes.LoadScene("One");
            // Read in the same frame as the request, so it still names the old scene, "Untitled".
            SceneSeenAfterRequest = Runtime.Scenes.ActiveScene.Name;
        }
    }

    [Fact]
    public void Finds_by_type_name_and_tag_with_inactive_on_request()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a") { Tag = "Player" };
        var hidden = new SceneObject("hidden", a.Transform);
        var m = hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        // Inactive objects are passed over unless the caller asks for them.
        Assert.Null(t.Runtime.Scenes.FindObjectOfType<Marker>());
        Assert.Same(m, t.Runtime.Scenes.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Same(m, a.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(a, SceneObject.FindWithTag("Player"));
        Assert.Null(SceneObject.Find("hidden"));
    }
}
