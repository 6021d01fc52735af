/*
 * Checks the pool that records, for each spawner and each of its templates, the objects that were
 * spawned. Creatures enter it through CreateTemplateInstance; the tests then kill, hide, clear or
 * destroy them and read the result from IsPoolEmpty and ObjectPool. Destruction and the wait after
 * a death take effect as the runtime steps, so a step has to come between such a call and the
 * check that an object is gone.
 */
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.RpgPack.Spawners;

public sealed class GlobalObjectPoolTests
{
    [Fact]
    public void A_spawner_that_never_spawned_is_empty_and_gets_an_empty_list_per_template()
    {
        using var world = new SpawnerWorld();
        var wolves = world.Creatures();
        var bears = world.Creatures("bear");

        Assert.True(world.Pool.IsPoolEmpty(world.Spawner));

        var lists = world.Pool.ObjectPool[world.Spawner];
        // The keys are compared in sequence, so the lists must follow the order in which the
        // templates were made.
        Assert.Equal(new[] { wolves, bears }, lists.Keys);
        Assert.All(lists.Values, Assert.Empty);
    }

    [Theory]
    // the death plays to 0.9 of its second, then the fixed half second
    [InlineData(DeathLook.PlaysOnLayer5, 0.9f * SpawnerWorld.DeathSeconds + 0.5f, false)]
    // an animator without the death layer has no death animation: only the fixed wait, and no error
    [InlineData(DeathLook.TwoLayers, 0.5f, false)]
    [InlineData(DeathLook.NoAnimator, 0.5f, false)]
    // a death state that never comes: the time-out, then the fixed wait, and a warning says why
    [InlineData(DeathLook.NeverPlays, 10f + 0.5f, true)]
    public void A_dead_creature_is_destroyed_after_its_death_animation_and_the_wait_after_it(DeathLook death, float seconds, bool warns)
    {
        using var world = new SpawnerWorld();
        var wolves = world.Creatures(death: death);
        var wolf = world.Spawner.CreateTemplateInstance(wolves)!;
        world.Runtime.Step();

        SpawnerWorld.Kill(wolf);
        // The mark is there before another frame has run, while the object itself lives on until
        // its death is over.
        Assert.NotNull(wolf.GetComponent<vMarkedForDeletion>());
        // Looks 0.1 seconds before the expected end and, after the next step, 0.1 after it. For
        // the animated death that is 0.9 + 0.5 = 1.4, so the wolf must be alive at 1.3 and gone at
        // 1.5.
        world.Runtime.StepSeconds(seconds - 0.1f);
        Assert.True(SceneObject.IsAlive(wolf));
        // A dying creature still counts: the pool is empty only when the object is really gone.
        Assert.False(world.Pool.IsPoolEmpty(world.Spawner));

        world.Runtime.StepSeconds(0.2f);
        Assert.False(SceneObject.IsAlive(wolf));
        Assert.True(world.Pool.IsPoolEmpty(world.Spawner));
        Assert.Empty(world.Errors);
        // Compared both ways, so a case that expects no warning fails if this one is logged.
        Assert.Equal(warns, world.Warnings.Any(w => w.Contains(wolf.Name) && w.Contains("death state 'Dead'")));
    }

    [Fact]
    public void Hiding_a_spawners_creatures_leaves_the_dying_one_in_view_until_it_is_gone()
    {
        using var world = new SpawnerWorld();
        var wolves = world.Creatures();
        var dying = world.Spawner.CreateTemplateInstance(wolves)!;
        var standing = world.Spawner.CreateTemplateInstance(wolves)!;
        world.Runtime.Step();

        SpawnerWorld.Kill(dying);
        // Called while the first wolf is still dying. Only the standing one is switched off, so
        // the death can play to its end in view.
        Assert.True(world.Pool.SetObjectState(world.Spawner, false));

        Assert.True(dying.ActiveSelf);
        Assert.False(standing.ActiveSelf);
        world.Runtime.StepSeconds(2);
        Assert.False(SceneObject.IsAlive(dying));
        // The dead wolf has left the list by now, and showing the pool again reaches the survivor
        // alone.
        Assert.True(world.Pool.SetObjectState(world.Spawner, true));
        Assert.True(standing.ActiveSelf);
    }

    [Fact]
    public void Clearing_a_spawner_destroys_the_creatures_of_every_template_and_empties_every_list()
    {
        using var world = new SpawnerWorld();
        var wolves = world.Creatures();
        var bears = world.Creatures("bear");
        // Two wolves and one bear give one list with several objects and more than one list, so
        // clearing must go through both levels.
        var made = new[] { wolves, wolves, bears }.Select(t => world.Spawner.CreateTemplateInstance(t)!).ToList();

        Assert.True(world.Pool.DestroyPool(world.Spawner));
        world.Runtime.Step();

        Assert.All(made, o => Assert.False(SceneObject.IsAlive(o)));
        // The template keys stay in place; only their lists are emptied.
        Assert.All(world.Pool.ObjectPool[world.Spawner].Values, Assert.Empty);
    }

    [Fact]
    public void Creatures_and_spawners_destroyed_elsewhere_stop_counting()
    {
        using var world = new SpawnerWorld();
        var wolves = world.Creatures();
        var wolf = world.Spawner.CreateTemplateInstance(wolves)!;
        world.Runtime.Step();

        // a script (or a scene unload) destroys the creature without the pool hearing of it
        SceneObject.Destroy(wolf);
        world.Runtime.Step();
        Assert.True(world.Pool.IsPoolEmpty(world.Spawner));
        // Succeeds although no living creature is left to hide, so a stale entry must not make the
        // call fail.
        Assert.True(world.Pool.SetObjectState(world.Spawner, false));

        SceneObject.Destroy(world.Spawner.SceneObject);
        world.Runtime.Step();
        var next = new SceneObject("Next camp").AddComponent<vQuestSystemSpawner>();
        // Asking for another spawner's pool is what drops the entry of the destroyed one, leaving
        // the new spawner as the only key.
        world.Pool.GetPoolForSpawner(next, new vSpawnable());
        Assert.Equal(new[] { next }, world.Pool.ObjectPool.Keys);
    }

    [Fact]
    public void Loading_a_pool_forgets_the_old_entries_and_keeps_their_objects()
    {
        using var world = new SpawnerWorld();
        var wolves = world.Creatures();
        var wolf = world.Spawner.CreateTemplateInstance(wolves)!;
        var restored = new Dictionary<vQuestSystemSpawner, Dictionary<vSpawnable, List<SceneObject>>>();

        world.Pool.LoadPool(restored);
        world.Runtime.Step();

        // The pool takes over the very dictionary it is given, so a later change through either
        // reference shows in both.
        Assert.Same(restored, world.Pool.ObjectPool);
        // Loading only replaces the records. The wolf lives on in the scene but no longer counts
        // for its spawner.
        Assert.True(SceneObject.IsAlive(wolf));
        Assert.True(world.Pool.IsPoolEmpty(world.Spawner));
    }
}
