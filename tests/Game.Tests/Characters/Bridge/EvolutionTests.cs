/*
 * Checks that evolving replaces the creature's body while its record lives on. Evolve is called on
 * the spawned bridge, frames are stepped, and the new body reported through OnSpawned is inspected
 * for its model, controls, listeners and saved stage. The second test holds the level one short of
 * the requirement and expects nothing to change.
 */
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Characters.Bridge;

public class EvolutionTests
{
    [Fact]
    public void At_its_level_the_creature_evolves_into_the_next_model_which_takes_over_the_controls()
    {
        // Level 5 is exactly what this kind needs at stage 0, so the requirement is inclusive.
        using var world = new BridgeWorld(c => c.level = 5);
        var spawned = new List<SceneObject>();
        var health = new List<float>();
        var old = world.Spawn(b =>
        {
            b.OnSpawned.AddListener(spawned.Add);
            b.onChangeMaxHealth.AddListener(health.Add);
        });
        var oldBody = old.SceneObject;

        old.Evolve();
        world.Runtime.StepFrames(2);

        var model = Assert.Single(spawned);
        Assert.True(oldBody.IsDestroyed);
        Assert.Equal("TestlingStage1", model.GetComponentInChildren<DragonModel>()!.Shape.Kind + "Stage" + model.GetComponentInChildren<DragonModel>()!.Shape.Stage);
        // A single model must remain under the new body; a second would mean the old shape was
        // carried along.
        Assert.Single(model.GetComponentsInChildren<DragonModel>());
        Assert.Same(model.GetComponent<ThirdPersonController>(), ThirdPersonController.Instance);
        Assert.Equal(1, world.Stored().characters[0].evolveStage);

        // the new body carries the record and the scene's wiring on
        var bridge = model.GetComponent<CharacterStatsBridge>()!;
        Assert.True(bridge.skipAwardExp0);
        Assert.Same(world.Record, bridge.character);
        // Maximum health follows the level, not the stage: 100 plus 10 for each of the 5 levels.
        Assert.Equal(150, bridge.healthController!.MaxHealth);
        // A large award forces several level-ups, which must reach the health listener registered
        // on the first body and save through the new one.
        bridge.AwardExp(10_000);
        Assert.True(health.Count >= 2, "the copy's health event kept the listener the scene gave the first body");
        Assert.Equal(world.Record.level, world.Stored().characters[0].level);
        // The record outlives the old body, so that body's save listener has to be gone; otherwise
        // two bridges would answer one change.
        Assert.Single(world.Record.StatChangeDelegate!.Listeners);
    }

    [Fact]
    public void Below_its_level_the_creature_does_not_evolve()
    {
        using var world = new BridgeWorld(c => c.level = 4);
        var spawned = new List<SceneObject>();
        var bridge = world.Spawn(b => b.OnSpawned.AddListener(spawned.Add));

        bridge.Evolve();
        world.Runtime.Step();

        Assert.Empty(spawned);
        // The record is checked as well as the scene, since a raised stage without a new body
        // would leave the two out of step.
        Assert.Equal(0, world.Record.evolveStage);
        Assert.False(bridge.SceneObject.IsDestroyed);
    }
}
