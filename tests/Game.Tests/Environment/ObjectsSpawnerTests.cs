/*
 * Checks how scenery and grounds are chosen, placed and shown. The placement tests build a world
 * from a fixed seed, configure a component through the `Spawner` helper, step the runtime once and
 * then call `Spawn` directly. Where the use of random numbers matters, a second generator with the
 * same seed is run alongside and compared. The last test puts several spawners and some creatures
 * under one spawn manager and checks them against the static environment state they share.
 */
using System.Numerics;
using Tovlabrin.Game.Environments;
using Tovlabrin.Game.Tests.World;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using static Tovlabrin.Game.Environments.EnvironmentManager;

namespace Tovlabrin.Game.Tests.Environment;

public class ObjectsSpawnerTests
{
    private static readonly Template Pole = Template.FromBuilder("Pole", parent => parent is null ? new SceneObject("Pole") : new SceneObject("Pole", parent));

    /// <summary>
    /// Unlike `Pole`, this template carries an obstacle of its own with a radius of 0.7, so a
    /// spawner that replaced it or added a second one would be noticed.
    /// </summary>
    private static readonly Template Tree = Template.FromBuilder("Tree", parent =>
    {
        var o = parent is null ? new SceneObject("Tree") : new SceneObject("Tree", parent);
        o.AddComponent<NavMeshObstacle>().Radius = 0.7f;
        return o;
    });

    /// <summary>
    /// Puts the clear circle's centre at (50, 50) but leaves its radius, the offsets and the
    /// rotation setting at the component's defaults. A test that needs other values sets them
    /// before it steps the runtime.
    /// </summary>
    private static ObjectsSpawner Spawner(Vector3 at, float size, int count, params Template[] templates)
    {
        var spawner = new SceneObject("Spawner").AddComponent<ObjectsSpawner>();
        spawner.Transform.Position = at;
        spawner.size = size;
        spawner.count = count;
        spawner.gameObjects = templates;
        spawner.blankSpaceCenterPosition = new Vector2(50, 50);
        return spawner;
    }

    /// <summary>
    /// In each row the first pair belongs to the spawner and the second is the current environment.
    /// Both halves must agree: Coniferous with All still fails against Deciduous, because All frees
    /// only the half it stands in.
    /// </summary>
    [Theory]
    [InlineData(EnvironmentType.Coniferous, EnvironmentEpoch.All, EnvironmentType.Coniferous, EnvironmentEpoch.Spring, true)]
    [InlineData(EnvironmentType.Coniferous, EnvironmentEpoch.All, EnvironmentType.Coniferous, EnvironmentEpoch.Winter, true)]
    [InlineData(EnvironmentType.Coniferous, EnvironmentEpoch.All, EnvironmentType.Deciduous, EnvironmentEpoch.Fall, false)]
    [InlineData(EnvironmentType.All, EnvironmentEpoch.Fall, EnvironmentType.Deciduous, EnvironmentEpoch.Fall, true)]
    [InlineData(EnvironmentType.All, EnvironmentEpoch.Fall, EnvironmentType.Coniferous, EnvironmentEpoch.Spring, false)]
    [InlineData(EnvironmentType.All, EnvironmentEpoch.All, EnvironmentType.Deciduous, EnvironmentEpoch.Winter, true)]
    [InlineData(EnvironmentType.Deciduous, EnvironmentEpoch.Winter, EnvironmentType.Deciduous, EnvironmentEpoch.Winter, true)]
    [InlineData(EnvironmentType.Deciduous, EnvironmentEpoch.Winter, EnvironmentType.Deciduous, EnvironmentEpoch.Spring, false)]
    [InlineData(EnvironmentType.Deciduous, EnvironmentEpoch.Winter, EnvironmentType.Coniferous, EnvironmentEpoch.Winter, false)]
    public void A_spawner_matches_its_own_kind_and_season_and_all_matches_any(EnvironmentType type, EnvironmentEpoch epoch,
        EnvironmentType currentType, EnvironmentEpoch currentEpoch, bool matches)
    {
        using var test = new TestRuntime();
        var spawner = new SceneObject("Spawner").AddComponent<ObjectsSpawner>();
        spawner.thisEnvironmentType = type;
        spawner.thisEnvironmentEpoch = epoch;
        // These two are static members of `EnvironmentManager`, so they are shared between tests;
        // setting both here keeps a row from depending on what ran before it.
        CurrentEnvironmentType = currentType;
        CurrentEnvironmentEpoch = currentEpoch;

        Assert.Equal(matches, spawner.MatchesCurrentEnvironment);
    }

    [Fact]
    public void Spawning_drops_attempts_in_the_clear_circle_numbers_the_rest_hides_them_and_makes_them_obstacles()
    {
        using var world = new SpawnWorld(seed: 6, navigation: false);
        var spawner = Spawner(new Vector3(50, 0, 50), 100, 40, Pole, Tree);
        spawner.blankSpaceRadius = 25;
        spawner.lowerOffset = -0.4f;
        spawner.offset = 0.2f;
        spawner.fixRotation = false;
        world.Runtime.Step();

        spawner.Spawn();

        var made = spawner.instantiatedObjects;
        // The upper bound of 39 proves that at least one of the 40 attempts fell in the clear
        // circle and was dropped, the lower bound that at least half survived.
        Assert.InRange(made.Count, 20, 39);
        // Takes the digits after the first underscore, so "Pole_17" gives 17. Dropped attempts
        // leave gaps, so the numbers need only rise, not follow one another.
        var numbers = made.Select(o => int.Parse(o.Name[(o.Name.IndexOf('_') + 1)..])).ToList();
        Assert.Equal(numbers.Order(), numbers);
        // Sorting alone would accept two equal neighbours, hence the separate check for
        // duplicates.
        Assert.True(numbers.Max() <= 40 && numbers.Distinct().Count() == numbers.Count);
        Assert.Contains(made, o => o.Name.StartsWith("Pole_"));
        Assert.Contains(made, o => o.Name.StartsWith("Tree_"));
        Assert.All(made, o =>
        {
            var p = o.Transform.Position;
            // The clear circle lies in the ground plane, so the second component of the `Vector2`
            // holds the world's Z, not its height.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(50, 50)) >= 25);
            Assert.InRange(p.Y, -0.4f, 0.2f);
            Assert.False(o.ActiveSelf);
            Assert.Same(spawner.Transform, o.Transform.Parent);
            // Holds for both templates by different routes: a pole has to be given its obstacle,
            // while a tree must not get a second.
            Assert.Single(o.GetComponents<NavMeshObstacle>());
        });
        // a template's own obstacle is kept as it is
        Assert.All(made.Where(o => o.Name.StartsWith("Tree_")), o => Assert.Equal(0.7f, o.GetComponent<NavMeshObstacle>()!.Radius));

        spawner.SetAllActive();
        Assert.All(made, o => Assert.True(o.ActiveInHierarchy));
        // `ToList` copies the positions now. Left lazy, the query would read them after the move
        // and compare every position with itself.
        var before = made.Select(o => o.Transform.Position).ToList();
        spawner.RepositionAll();
        Assert.All(made.Zip(before), pair => Assert.NotEqual(pair.Second, pair.First.Transform.Position));
        Assert.All(made, o => Assert.True(Vector2.Distance(new Vector2(o.Transform.Position.X, o.Transform.Position.Z), new Vector2(50, 50)) >= 25));
    }

    /// <summary>
    /// With no spot flat enough, every draw fails, which exposes the cap, the error text and the
    /// exact number of random values used.
    /// </summary>
    [Fact]
    public void Ground_steeper_than_the_limit_is_drawn_again_until_the_cap_then_the_object_is_left_out()
    {
        const int seed = 8;
        // a 45° slope everywhere
        using var world = new SpawnWorld(seed, height: (x, _) => x, navigation: false);
        var spawner = Spawner(new Vector3(50, 0, 50), 100, 2, Pole);
        // Moves the clear circle far from the spawn area, so the slope is the only reason an
        // object can be left out.
        spawner.blankSpaceCenterPosition = new Vector2(-500, -500);
        world.Runtime.Step();

        spawner.Spawn();

        Assert.Empty(spawner.instantiatedObjects);
        Assert.Equal(new[] { "Spawner found no ground to place object 1 on after 10000 draws; it is left out.", "Spawner found no ground to place object 2 on after 10000 draws; it is left out." },
            world.Runtime.Log.Messages(LogLevel.Error));
        // Replays the random use with an equal generator: 2 objects, 2 values a draw and, by the
        // messages above, 10000 draws make 40000 values. The next value matches only if nothing
        // else drew from the world's generator. This has to come before `Reposition`, which makes
        // draws of its own.
        var twin = new Rng(seed);
        for (int i = 0; i < 2 * 2 * SpawnDraws.MaxDraws; i++) twin.NextUInt();
        Assert.Equal(twin.NextUInt(), world.Runtime.Random.NextUInt());

        var pole = Pole.Create(new Vector3(1, 2, 3), Quaternion.Identity, spawner.Transform);
        spawner.Reposition(pole);
        Assert.Equal(new Vector3(1, 2, 3), pole.Transform.Position);
        // The two messages from `Spawn` are still in the log, so only the last one belongs to
        // `Reposition`.
        Assert.Contains("it stays where it was", world.Runtime.Log.Messages(LogLevel.Error).Last());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_thirty_degree_slope_objects_stand_on_the_ground_tilted_with_it(bool fixRotation)
    {
        // The tangent of 30° is about 0.577, so the ground at x = 50 is about 28.9 high.
        float rise = MathF.Tan(30f * MathF.PI / 180f);
        using var world = new SpawnWorld(seed: 9, height: (x, _) => x * rise, navigation: false);
        var spawner = Spawner(new Vector3(50, 0, 50), 90, 12, Pole);
        spawner.blankSpaceCenterPosition = new Vector2(-500, -500);
        spawner.fixRotation = fixRotation;
        world.Runtime.Step();

        spawner.Spawn();

        Assert.Equal(12, spawner.instantiatedObjects.Count);
        // For a height of x times `rise` the upward normal is (-rise, 1, 0), here about (-0.5,
        // 0.866, 0) once normalized.
        var normal = Vector3.Normalize(new Vector3(-rise, 1, 0));
        Assert.All(spawner.instantiatedObjects, o =>
        {
            var t = o.Transform;
            Assert.Equal(t.Position.X * rise, t.Position.Y, 3);
            // tipped by −90° about the spawner's right: the model's forward is then what stands up
            var standing = fixRotation ? t.Forward : t.Up;
            // A dot product above 0.9999 allows a tilt error of a little under one degree.
            Assert.True(Vector3.Dot(standing, normal) > 0.9999f, $"{standing} should lie along {normal}");
        });
    }

    [Fact]
    public void The_ground_selector_starts_on_a_random_ground_and_steps_on_wrapping_round()
    {
        using var test = new TestRuntime(seed: 12);
        var grounds = new[] { new SceneObject("Meadow"), new SceneObject("Stones"), new SceneObject("Logs") };
        foreach (var g in grounds) g.SetActive(false);
        var selector = new SceneObject("Grounds").AddComponent<GroundSelector>();
        selector.grounds = grounds;

        selector.SelectRandomGround();
        // The expected index is the first `Range(0, 3)` of an equal generator, so an extra random
        // draw before the choice would show up here.
        Assert.Equal(new Rng(12).Range(0, 3), selector.currentGroundIndex);
        Assert.Equal(new[] { selector.currentGroundIndex }, Enumerable.Range(0, 3).Where(i => grounds[i].ActiveSelf));

        // Sets up the last ground by hand, flags included, so that the next step has to wrap from
        // 2 to 0 and switch the old ground off.
        selector.currentGroundIndex = 2;
        grounds[0].SetActive(false);
        grounds[1].SetActive(false);
        grounds[2].SetActive(true);
        selector.SelectNextGround();
        Assert.Equal(0, selector.currentGroundIndex);
        Assert.Equal(new[] { true, false, false }, grounds.Select(g => g.ActiveSelf));

        // `grounds` is not assigned here; both calls must return without throwing and leave the
        // index at 0.
        var empty = new SceneObject("Nothing").AddComponent<GroundSelector>();
        empty.SelectRandomGround();
        empty.SelectNextGround();
        Assert.Equal(0, empty.currentGroundIndex);
    }

    [Fact]
    public void The_spawn_manager_shows_what_matches_at_start_and_a_respawn_redresses_the_whole_world()
    {
        using var world = new SpawnWorld(seed: 14, navigation: true);
        EnvironmentStates.FirstSet = true;
        EnvironmentStates.EnvironmentType = EnvironmentType.Coniferous;
        EnvironmentStates.EnvironmentEpoch = EnvironmentEpoch.Fall;
        var environment = new SceneObject("Environment").AddComponent<EnvironmentManager>();
        // `ToArray` matters: a lazy `Select` would build a new set of spawners on every
        // enumeration, and the manager would hold different ones from those checked.
        var spawners = new[]
        {
            (EnvironmentType.Coniferous, EnvironmentEpoch.All), (EnvironmentType.Coniferous, EnvironmentEpoch.Winter),
            (EnvironmentType.Deciduous, EnvironmentEpoch.Fall), (EnvironmentType.All, EnvironmentEpoch.All),
        }.Select(kind =>
        {
            var s = Spawner(new Vector3(50, 0, 50), 100, 5, Pole);
            (s.thisEnvironmentType, s.thisEnvironmentEpoch) = kind;
            s.blankSpaceRadius = 5;
            return s;
        }).ToArray();
        var creatures = world.Spawner(new Vector3(50, 0, 50), 100, new Vector2(50, 50), 10, 3, SpawnWorld.Creature());
        var dressing = new SceneObject("Dressing").AddComponent<EnvironmentSpawnManager>();
        dressing.environmentManager = environment;
        dressing.objectsSpawners = spawners;
        dressing.aiSpawners = new[] { creatures };
        world.Runtime.StepFrames(2);

        // Under Coniferous and Fall the first spawner matches through its All season and the last
        // through both; the second fails on season, the third on type.
        Assert.Equal(new[] { true, false, false, true }, spawners.Select(s => s.instantiatedObjects.All(o => o.ActiveSelf)));
        // `All` is true for an empty list, so without this count a spawner that made nothing would
        // pass as fully shown.
        Assert.All(spawners, s => Assert.Equal(5, s.instantiatedObjects.Count));

        var before = creatures.agents.Select(a => a.Transform.Position).ToList();
        for (int k = 0; k < 6; k++)
        {
            dressing.Respawn();
            Assert.Equal(spawners.Select(s => s.MatchesCurrentEnvironment), spawners.Select(s => s.instantiatedObjects.All(o => o.ActiveSelf)));
            // Needed beside the line above, which for a spawner that does not match would accept a
            // mixture of shown and hidden objects.
            Assert.Equal(spawners.Select(s => !s.MatchesCurrentEnvironment), spawners.Select(s => s.instantiatedObjects.All(o => !o.ActiveSelf)));
            Assert.Equal((EnvironmentStates.EnvironmentType, EnvironmentStates.EnvironmentEpoch), (CurrentEnvironmentType, CurrentEnvironmentEpoch));
        }
        Assert.All(creatures.agents.Zip(before), pair => Assert.NotEqual(pair.Second, pair.First.Transform.Position));
    }
}
