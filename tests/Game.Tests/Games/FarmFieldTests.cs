/*
 * Checks the farm's loot field from its content file to the objects lying in the scene, and the
 * hunger value that outlives a scene. FarmContent turns JSON into a definition and rejects bad
 * values by field name; FarmField then takes a definition, the catalogue and optional callbacks
 * for ground height and for what to keep clear of, and places the loot on load. The scene tests
 * skip the JSON and build their definition in code. Respawning is driven by a FarmUiManager that
 * strikes an object while simulated time is stepped.
 */
using Tovlabrin.Platform.Content;
using System.Numerics;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Xunit;

namespace Tovlabrin.Game.Tests.Games;

public sealed class FarmFieldTests
{
    [Fact]
    public void The_shipped_farm_holds_loot_of_every_look_and_plates_for_food()
    {
        var catalogue = Tovlabrin.Game.Economy.EconomyContentLoader.LoadDefault().Items;
        var field = FarmContent.LoadDefault(catalogue);
        // Both sides are sorted, so this compares sets: each model the game can build is used by
        // some loot, and no loot names a model it can't build.
        Assert.Equal(FarmLootObjects.Models.OrderBy(m => m), field.Loot.Select(l => l.Model).Distinct().OrderBy(m => m));
        Assert.All(field.Loot, l => Assert.All(l.Items, i => Assert.True(catalogue.Contains(i.id))));
        // A plate colour for something the feeder refuses would never be seen, so each coloured id
        // has to count as food.
        Assert.All(field.PlateColours.Keys, id => Assert.True(FoodFeeder.IsFood(catalogue.Find(id))));
    }

    /// <summary>
    /// Each case spoils one value of an otherwise valid file: a clear zone of 12 in a field of
    /// radius 10, an unknown model, an item id missing from the catalogue, an empty item list, and
    /// a plate for item 8, which isn't food. The second argument is the path the problem must be
    /// reported under, with list positions counted from 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "field": { "radius": 10, "keepClear": 12, "respawnSeconds": 1 }, "loot": [ { "name": "C", "model": "crate", "count": 1, "items": [ { "id": 7, "amount": 1 } ] } ], "plates": [] }""", "field.keepClear")]
    [InlineData("""{ "field": { "radius": 10, "keepClear": 2, "respawnSeconds": 1 }, "loot": [ { "name": "C", "model": "barrel", "count": 1, "items": [ { "id": 7, "amount": 1 } ] } ], "plates": [] }""", "loot[0].model")]
    [InlineData("""{ "field": { "radius": 10, "keepClear": 2, "respawnSeconds": 1 }, "loot": [ { "name": "C", "model": "crate", "count": 1, "items": [ { "id": 77, "amount": 1 } ] } ], "plates": [] }""", "loot[0].items[0].id")]
    [InlineData("""{ "field": { "radius": 10, "keepClear": 2, "respawnSeconds": 1 }, "loot": [ { "name": "C", "model": "crate", "count": 1, "items": [] } ], "plates": [] }""", "loot[0].items")]
    [InlineData("""{ "field": { "radius": 10, "keepClear": 2, "respawnSeconds": 1 }, "loot": [ { "name": "C", "model": "crate", "count": 1, "items": [ { "id": 7, "amount": 1 } ] } ], "plates": [ { "id": 8, "food": "#FFFFFF" } ] }""", "plates[0].id")]
    public void A_farm_file_with_a_bad_value_names_it_and_loads_nothing(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => FarmContent.Parse(json, "farm.json", GamesWorld.Catalogue));
        Assert.Contains(e.Problems, p => p.Field == field);
    }

    /// <summary>
    /// A field of radius 12 with a clear centre of radius 3, holding 6 crates and 6 pumpkins, so 12
    /// objects in total. No plate colours are given.
    /// </summary>
    private static FarmFieldDefinition Definition(float respawn = 2f) => new(12f, 3f, respawn,
        new[] { new FarmLootDefinition("Crate", "crate", 6, new[] { new ItemRef(7, 1) }), new FarmLootDefinition("Pumpkin", "pumpkin", 6, new[] { new ItemRef(12, 1) }) },
        new Dictionary<int, Color>());

    [Fact]
    public void Loot_lies_spaced_in_the_ring_clear_of_the_creature_with_the_first_straight_ahead()
    {
        using var world = new GamesWorld(seed: 3);
        FarmField field = null!;
        SceneObject creature = null!;
        world.Load(() =>
        {
            creature = new SceneObject("Creature");
            // About 5.7 units from the centre and so inside the ring, where loot could land on the
            // creature if the field didn't avoid it.
            creature.Transform.Position = new Vector3(4, 0, -4);
            field = new SceneObject("Field").AddComponent<FarmField>();
            field.definition = Definition();
            field.catalogue = GamesWorld.Catalogue;
            // A sloping ground shows that height is asked for at each object's own spot: at X = 2
            // it must lie at Y = 0.2.
            field.groundHeight = (x, z) => 0.1f * x;
            field.keepClearOf = () => creature.Transform;
        });
        var placed = field.Loot.Select(o => o.Transform.Position).ToList();
        Assert.Equal(12, placed.Count);
        // Straight ahead along +Z, half a unit beyond the clear radius of 3. X is 0 there, so the
        // slope gives height 0.
        Assert.Equal(new Vector3(0, 0, 3.5f), placed[0]);
        Assert.All(placed, p =>
        {
            float r = new Vector2(p.X, p.Z).Length();
            // The small margin absorbs rounding for objects placed right on the edge of the ring.
            Assert.InRange(r, 3f - 1e-3f, 12f + 1e-3f);
            Assert.Equal(0.1f * p.X, p.Y, 4);
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(4, -4)) >= 3f);
        });
        // Skip(i + 1) compares each pair once and never an object with itself, which makes 66
        // distances for 12 objects.
        var gaps = placed.SelectMany((p, i) => placed.Skip(i + 1).Select(q => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z))));
        Assert.True(gaps.Min() >= FarmField.Spacing);
    }

    [Fact]
    public void A_struck_object_is_replaced_by_one_of_its_kind_a_moment_later()
    {
        using var world = new GamesWorld();
        FarmField field = null!;
        FarmUiManager farm = null!;
        world.Load(() =>
        {
            field = new SceneObject("Field").AddComponent<FarmField>();
            field.definition = Definition(respawn: 2f);
            field.catalogue = GamesWorld.Catalogue;
            farm = new SceneObject("Farm").AddComponent<FarmUiManager>();
            farm.itemManager = world.Items;
        });
        var pumpkin = field.Loot.First(o => o.Name == "Pumpkin");
        // The field isn't told about the hit: nothing here links it to the farm manager, so it has
        // to notice by itself that the pumpkin is gone.
        farm.OnAttackHit(pumpkin.Transform);
        world.Runtime.StepSeconds(1f);
        // 1 second into the 2 second respawn the gap is still open; at 2.5 seconds it must be
        // filled, by a pumpkin and not by another crate.
        Assert.Equal(5, field.Loot.Count(o => o.Name == "Pumpkin"));
        world.Runtime.StepSeconds(1.5f);
        Assert.Equal(6, field.Loot.Count(o => o.Name == "Pumpkin"));
        Assert.Equal(6, field.Loot.Count(o => o.Name == "Crate"));
    }

    [Fact]
    public void Hunger_is_kept_for_the_next_scene()
    {
        using var world = new GamesWorld();
        CreatureHunger hunger = null!;
        world.Load(() => hunger = new SceneObject("Creature").AddComponent<CreatureHunger>());
        Assert.Equal(CreatureHunger.StartingHunger, hunger.hunger);
        hunger.Change(-33);
        // The builder of the next scene assigns the same captured variable, so the last assertion
        // reads the new creature's component and not the old one.
        world.Runtime.Scenes.Register("Next", _ => hunger = new SceneObject("Creature").AddComponent<CreatureHunger>());
        world.Runtime.Scenes.LoadScene("Next");
        world.Runtime.Step();
        Assert.Equal(CreatureHunger.StartingHunger - 33, hunger.hunger);
    }
}
