using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests;

/// <summary>
/// One run of the whole game on a data directory, from its title, driven as a player would: taps
/// on the interface, typing, and keys held down to walk the creature; frame by frame, no sleeping.
/// </summary>
internal sealed class PlayerSession : IDisposable
{
    public PlayerSession(string dataDirectory, int seed)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = dataDirectory });
        Runtime.Application.ReportScreenSize(1280, 800);
        Runtime.Scenes.LoadScene(GameSetup.Install(Runtime));
    }

    public Runtime Runtime { get; }
    public string Scene => Runtime.Scenes.ActiveScene.Name;

    private readonly HashSet<Key> _held = new();

    public void Frame(Action<InputState>? input = null)
    {
        Runtime.Input.BeginFrame();
        input?.Invoke(Runtime.Input);
        Runtime.Step();
    }

    public void Until(Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (condition()) return;
            Frame();
        }
        Assert.Fail($"{what} did not happen within {seconds} s (scene '{Scene}'). Log: " + string.Join(" | ", Runtime.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message)));
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public Vector2? Where(string name) => UiSystem.Of(Runtime).FindClickPoint(name);

    /// <summary>Waits until the element is on screen, able to take a tap and under the pointer (nothing fading over it), then taps it.</summary>
    public void Tap(string name, float within = 15)
    {
        Vector2 at = default;
        Until(() =>
        {
            if (Where(name) is not { } point || Runtime.Scenes.FindObject(name) is not { } target) return false;
            if (target.GetComponent<Selectable>() is not { } control || !control.IsInteractable()) return false;
            at = point;
            Frame(i => i.SetPointer(point));
            var hovered = UiSystem.Of(Runtime).EventSystem?.Hovered;
            return hovered is not null && hovered.Transform.IsChildOf(target.Transform);
        }, within, $"'{name}' ready to be tapped");
        Frame(i => { i.SetPointer(at); i.SetButton(MouseButton.Left, true); });
        Frame(i => { i.SetPointer(at); i.SetButton(MouseButton.Left, false); });
    }

    public void Type(string text) => Frame(i => i.Type(text));

    /// <summary>
    /// Steers the D-pad's focus onto the element as a player looking at the screen would (one press a
    /// frame, from the focused element towards it), then presses A on it; no pointer involved.
    /// </summary>
    public void PadPress(string name, float within = 15)
    {
        Until(() =>
        {
            var steering = FocusNavigation.Steer(UiSystem.Of(Runtime), name);
            if (steering.Arrived) return true;
            if (steering.Reachable) Frame(i => i.Tap(steering.Press));
            return false;
        }, within, $"the D-pad's focus on '{name}'");
        Frame(i => i.Tap(Key.PadA));
    }

    /// <summary>Leans the left stick towards <paramref name="target"/> as the player sees it (the stick, like WASD, moves along the camera's view).</summary>
    public void StickTowards(Vector3 target)
    {
        var creature = Tovlabrin.Game.World.PlayerCreatures.Find(Runtime)!.Position;
        var camera = Camera.MainOf(Runtime)!.Transform;
        var to = target - creature;
        var lean = new Vector2(Vector3.Dot(to, Vector3.Normalize(camera.Right with { Y = 0 })), Vector3.Dot(to, Vector3.Normalize(camera.Forward with { Y = 0 })));
        Runtime.Input.SetSticks(lean.LengthSquared() > 1e-6f ? Vector2.Normalize(lean) : Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Holds exactly these movement keys (releasing the others) from the next frame on.</summary>
    public void Hold(params Key[] keys)
    {
        foreach (var key in _held.Except(keys).ToList())
        {
            Runtime.Input.SetKey(key, false);
            _held.Remove(key);
        }
        foreach (var key in keys)
            if (_held.Add(key)) Runtime.Input.SetKey(key, true);
    }

    /// <summary>
    /// The keys that walk the creature towards <paramref name="target"/> as the player sees it: W, A,
    /// S and D move along the camera's view, so the way to go is read off the camera.
    /// </summary>
    public Key[] KeysTowards(Vector3 target)
    {
        var creature = Tovlabrin.Game.World.PlayerCreatures.Find(Runtime)!.Position;
        var camera = Camera.MainOf(Runtime)!.Transform;
        var to = target - creature;
        to.Y = 0;
        var forward = camera.Forward with { Y = 0 };
        var right = camera.Right with { Y = 0 };
        float f = Vector3.Dot(to, Vector3.Normalize(forward));
        float r = Vector3.Dot(to, Vector3.Normalize(right));
        var keys = new List<Key>();
        float dead = 0.4f * MathF.Max(MathF.Abs(f), MathF.Abs(r));
        if (f > dead) keys.Add(Key.W);
        if (f < -dead) keys.Add(Key.S);
        if (r > dead) keys.Add(Key.D);
        if (r < -dead) keys.Add(Key.A);
        return keys.ToArray();
    }

    public UserProfile Profile => UserProfileManager.Instance.CurrentUserProfile;

    public (int Gems, int Coins) Balances
    {
        get
        {
            var content = EconomyContent.Of(Runtime);
            return (content.GemBalance(Runtime).Value, content.CoinBalance(Runtime).Value);
        }
    }

    /// <summary>What the coin counter on screen reads.</summary>
    public string CoinCounter => Runtime.Scenes.FindObject("StatusGold")!.Transform.Find("Value")!.SceneObject.GetComponent<Text>()!.Content;

    public void Dispose() => Runtime.Dispose();
}
