/*
 * Plays out encounters with triggers, doors, level exits and a dying character, and checks what
 * the player or the scene shows afterwards. The first four tests run on a CreatureRig: Volume puts
 * a trigger box in the world, the player is teleported into it or already stands there, and Hold
 * lets the simulation run so that the contact is noticed before anything is asserted. The death
 * test needs no player, so it builds its own character on a TestRuntime and steps that directly.
 * Teleport, Hold and assert have to keep that order, since a teleport alone is not what the tests
 * rely on to update a trigger.
 */
using System.Numerics;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Tests.Character.Controller;

/// <summary>The pieces a world is built from: action triggers and the player's listener, doors, level exits, characters that die.</summary>
public class WorldPiecesTests
{
    /// <summary>
    /// Places the box before adding T, so the component finds its trigger collider already on the
    /// object. The box has sides of 2, so volumes at z = 3 and z = -3 do not overlap and the player
    /// can stand in only one of them.
    /// </summary>
    private static T Volume<T>(string name, Vector3 at) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        return o.AddComponent<T>();
    }

    [Fact]
    public void The_player_hears_of_every_action_done_at_any_trigger_when_it_is_done()
    {
        using var rig = new CreatureRig();
        var listener = rig.Creature.AddComponent<ActionListener>();
        var press = Volume<ActionTrigger>("Shrine", new Vector3(0, 0, 3));
        var hold = Volume<ActionTrigger>("Lever", new Vector3(0, 0, -3));
        hold.HoldDuration = 0.5f;
        var done = new List<string>();
        listener.OnDoAction.AddListener(t => done.Add(t.Name));

        // Standing in the volume only makes the trigger current; nothing is done until the key
        // goes down. A trigger with no hold duration set answers to a single tap.
        rig.Controller.Teleport(new Vector3(0, 0, 3), Quaternion.Identity);
        rig.Hold(2);
        Assert.Same(press, listener.CurrentTrigger);
        rig.Tap(Key.E);
        Assert.Equal(new[] { "Shrine" }, done);

        rig.Controller.Teleport(new Vector3(0, 0, -3), Quaternion.Identity);
        rig.Hold(2);
        Assert.Same(hold, listener.CurrentTrigger);
        // The first hold is too short for the 0.5 duration, so the list must stay as it was.
        // Holding on for 30 more completes the action and adds "Lever" exactly once.
        rig.Hold(10, Key.E);
        Assert.Equal(new[] { "Shrine" }, done);
        rig.Hold(30, Key.E);
        Assert.Equal(new[] { "Shrine", "Lever" }, done);

        // a trigger that goes away while the player stands in it is no longer current
        Component.Destroy(hold.SceneObject);
        rig.Hold(1);
        Assert.Null(listener.CurrentTrigger);
    }

    [Fact]
    public void A_single_use_trigger_destroyed_by_its_own_action_still_reaches_the_player()
    {
        using var rig = new CreatureRig();
        var listener = rig.Creature.AddComponent<ActionListener>();
        var shrine = Volume<ActionTrigger>("Shrine", Vector3.Zero);
        // The trigger's own handler destroys its object while the action is still being raised.
        // The player's listener must be told all the same, so notifying it cannot depend on the
        // trigger surviving its own event.
        shrine.OnDoAction.AddListener(_ => Component.Destroy(shrine.SceneObject));
        int heard = 0;
        listener.OnDoAction.AddListener(_ => heard++);
        rig.Hold(2);
        rig.Tap(Key.E);
        // The second tap finds no trigger left, which is why the count stays at 1.
        rig.Tap(Key.E);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_door_opens_for_the_player_and_closes_behind_it_as_its_settings_say()
    {
        using var rig = new CreatureRig();
        var door = Volume<SimpleDoor>("Door", new Vector3(0, 0, 6));
        // The hinge is a child of the door object and separate from the trigger volume, so the
        // leaf can turn without turning the volume that detects the player.
        var hinge = new SceneObject("Hinge", door.Transform).Transform;
        door.Hinge = hinge;
        rig.Hold(2);

        rig.Controller.Teleport(new Vector3(0, 0, 6), Quaternion.Identity);
        rig.Hold(60);
        Assert.True(door.IsOpen);
        Assert.Equal(1f, door.Openness, 3);
        Assert.NotEqual(Quaternion.Identity, hinge.LocalRotation);

        rig.Controller.Teleport(Vector3.Zero, Quaternion.Identity);
        rig.Hold(60);
        Assert.False(door.IsOpen);
        Assert.Equal(0f, door.Openness, 3);

        // With automatic opening off, standing in the volume is not enough to open the door.
        door.SetAutoOpen(false);
        rig.Controller.Teleport(new Vector3(0, 0, 6), Quaternion.Identity);
        rig.Hold(10);
        Assert.False(door.IsOpen);
        door.SetAutoClose(false);
        // The player is already inside, and no step runs between this call and the assert.
        // Switching automatic opening back on must therefore open the door at once instead of
        // waiting for a new entry.
        door.SetAutoOpen(true);
        Assert.True(door.IsOpen);
        rig.Controller.Teleport(Vector3.Zero, Quaternion.Identity);
        rig.Hold(10);
        Assert.True(door.IsOpen);
    }

    [Fact]
    public void A_level_exit_loads_its_scene_and_the_player_starts_at_the_named_spawn_point()
    {
        using var rig = new CreatureRig();
        var runtime = rig.Runtime;
        SceneObject? arrived = null;
        // The builder runs when the scene is loaded, not here. It hands the new player out through
        // the captured variable, which stays null if the exit never fires.
        runtime.Scenes.Register("Cave", _ =>
        {
            new SceneObject("CaveMouth").Transform.Position = new Vector3(10, 0, 10);
            var ground = new SceneObject("Ground") { Layer = Layers.Terrain };
            ground.Transform.Position = new Vector3(-50, 0, -50);
            ground.AddComponent<TerrainCollider>().Field = HeightField.FromFunction(101, 100, (_, _) => 0f);
            arrived = new SceneObject("Player") { Tag = "Player" };
            // Both components are attached while the object is inactive, so activation finds the
            // mover and the controller together.
            arrived.SetActive(false);
            arrived.AddComponent<CharacterMover>();
            arrived.AddComponent<ThirdPersonController>();
            arrived.SetActive(true);
        });
        var exit = Volume<LoadLevelTrigger>("Exit", new Vector3(0, 0, 3));
        exit.targetScene = "Cave";
        exit.spawnPointName = "CaveMouth";
        rig.Controller.Teleport(new Vector3(0, 0, 3), Quaternion.Identity);
        rig.Hold(3);

        Assert.Equal("Cave", runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(arrived);
        // The player is built without a position, so reaching (10, 10) shows that it was moved to
        // the object named by spawnPointName.
        Assert.Equal(10f, arrived!.Transform.Position.X, 2);
        Assert.Equal(10f, arrived.Transform.Position.Z, 2);

        // An unregistered scene must give false and an error that quotes its name, not an
        // exception.
        var nowhere = new SceneObject("Nowhere").AddComponent<LoadLevelTrigger>();
        nowhere.targetScene = "NoSuchScene";
        Assert.False(nowhere.LoadLevel());
        Assert.Contains(runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"NoSuchScene\""));
    }

    /// <summary>
    /// Adds nothing of its own, so the death behaviour under test is all inherited.
    /// </summary>
    private sealed class Wolf : NpcController { }

    [Fact]
    public void A_character_dies_once_tells_its_animator_and_its_body_stops_blocking_and_goes()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var o = new SceneObject("Wolf");
        var body = o.AddComponent<CapsuleCollider>();
        // The controller needs a bool under the default dead parameter name, because that is where
        // the death is read back below.
        var moves = new AnimatorController("Wolf").AddBool(CharacterBase.DefaultDeadParameter);
        moves.AddLayer("Base Layer").AddState("Idle");
        var animator = o.AddComponent<Animator>();
        animator.Controller = moves;
        var wolf = o.AddComponent<Wolf>();
        wolf.DestroyAfterDeathSeconds = 1;
        int deaths = 0;
        wolf.OnDeath.AddListener(_ => deaths++);
        runtime.Step();

        wolf.TakeDamage(new Damage(150));
        // Hits a character that is already dead: the damage must not raise OnDeath a second time.
        wolf.TakeDamage(new Damage(10));
        Assert.Equal(1, deaths);
        Assert.True(animator.GetBool(CharacterBase.DefaultDeadParameter));
        Assert.False(body.Enabled);
        // 70 steps of 1/60 second make about 1.17 seconds, just past the 1 second delay before the
        // body is destroyed.
        for (int i = 0; i < 70; i++) runtime.Step(1 / 60f);
        Assert.True(o.IsDestroyed);
    }
}
