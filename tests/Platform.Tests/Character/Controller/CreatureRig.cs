/*
 * Builds the small world that the character tests share and disposes its runtime with the rig.
 * Hold and Tap open an input frame, set keys and then step the runtime, so a test's time is
 * counted in frames. Target only adds an object and leaves stepping to the caller.
 */
using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Tests.Character.Controller;

/// <summary>A flat field with one creature on it: mover, health, controller, and optionally the keyboard input.</summary>
internal sealed class CreatureRig : IDisposable
{
    private readonly TestRuntime _test;

    public CreatureRig(bool withInput = true, Func<float, float, float>? ground = null)
    {
        _test = new TestRuntime();
        var field = new SceneObject("Ground") { Layer = Layers.Terrain };
        // Shifted by half the field's size of 100, so the origin lies in the middle and a ground
        // function sees world x and z plus 50.
        field.Transform.Position = new Vector3(-50, 0, -50);
        field.AddComponent<TerrainCollider>().Field = HeightField.FromFunction(101, 100, ground ?? ((_, _) => 0f));

        Creature = new SceneObject("Creature") { Tag = "Player", Layer = Layers.Player };
        // Inactive while components are added, so they come alive together, with the mover sized
        // and their siblings in place.
        Creature.SetActive(false);
        var mover = Creature.AddComponent<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.2f;
        mover.Center = new Vector3(0, 0.6f, 0);
        Health = Creature.AddComponent<HealthController>();
        // Input stays null without this, so tests that set its members need the default withInput.
        if (withInput) Input = Creature.AddComponent<PlayerInput>();
        Controller = Creature.AddComponent<ThirdPersonController>();
        Creature.SetActive(true);
        Runtime.Step();
    }

    public Runtime Runtime => _test.Runtime;
    public SceneObject Creature { get; }
    public HealthController Health { get; }
    public ThirdPersonController Controller { get; }
    public PlayerInput? Input { get; }
    public Vector3 Position => Creature.Transform.Position;

    /// <summary>Runs frames with these keys held (and nothing else).</summary>
    public void Hold(int frames, params Key[] keys)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Input.BeginFrame();
            // Keys not listed are set to up, so a key from an earlier call is released, and
            // Hold(1) with no keys lets go of everything.
            foreach (var key in Enum.GetValues<Key>())
                if (key != Key.None) Runtime.Input.SetKey(key, keys.Contains(key));
            Runtime.Step();
        }
    }

    /// <summary>
    /// Presses one key for a frame and, unlike Hold, does not touch the others.
    /// </summary>
    public void Tap(Key key)
    {
        Runtime.Input.BeginFrame();
        Runtime.Input.Tap(key);
        Runtime.Step();
    }

    /// <summary>Something that can be hit: a capsule with health, standing at <paramref name="position"/>.</summary>
    public HealthController Target(Vector3 position, string name = "Target")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.2f;
        // Half the height, so the given position is at the feet.
        capsule.Center = new Vector3(0, 0.6f, 0);
        return o.AddComponent<HealthController>();
    }

    public void Dispose() => _test.Dispose();
}
