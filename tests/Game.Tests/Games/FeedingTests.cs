/*
 * Follows food from an inventory item to the creature's hunger. FoodFeeder decides whether an item
 * is food and puts a plate down, and the plate's Consumer, once enabled, shows and hides portions
 * bite by bite. FeedingTests takes these two on their own with plain scene objects as plates.
 * CreatureMealTests joins them to a bag, a creature and its health, where using an item from the
 * bag sets off the meal, locks movement and raises hunger with each portion.
 */
using System.Numerics;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.UI;
using Xunit;

namespace Tovlabrin.Game.Tests.Games;

public sealed class FeedingTests
{
    /// <summary>A plate: the dish and <paramref name="portions"/> heaps, only the first heap on show.</summary>
    private static Template Plate(int portions) => Template.FromBuilder("Plate", parent =>
    {
        var plate = new SceneObject("Plate", parent);
        new SceneObject("Dish", plate.Transform);
        for (int i = 0; i < portions; i++) new SceneObject($"Portion {i}", plate.Transform).SetActive(i == 0);
        // Added last, so the children are already there when the component gathers its portions.
        plate.AddComponent<Consumer>();
        return plate;
    });

    /// <summary>
    /// Uses a plate of four heaps unless the test brings its own.
    /// </summary>
    private static FoodFeeder Feeder(Vector3 at, Template? plate = null)
    {
        var feeder = new SceneObject("Feeder").AddComponent<FoodFeeder>();
        feeder.Transform.Position = at;
        feeder.defaultDropObject = plate ?? Plate(4);
        return feeder;
    }

    /// <summary>
    /// Item id, the attribute it is given, and whether the feeder should accept it.
    /// </summary>
    public static TheoryData<int, ItemAttributeKind?, bool> Items => new()
    {
        { 7, null, true },                        // the food plate is food without saying so
        { 5, ItemAttributeKind.Hunger, true },    // anything that stills hunger
        { 8, ItemAttributeKind.Experience, false },
        { 1, null, false },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Only_food_is_put_down_in_front_of_the_feeder(int id, ItemAttributeKind? attribute, bool fed)
    {
        using var world = new GamesWorld();
        FoodFeeder feeder = null!;
        world.Load(() => feeder = Feeder(new Vector3(3, 0, 4)));
        int feeds = 0;
        feeder.OnFeed.AddListener(() => feeds++);
        // Made by hand and not taken from the catalogue, so the decision rests on the id and the
        // attribute set here.
        var item = new InventoryItem { id = id, name = "Thing" };
        if (attribute is { } kind) item.attributes.Add(new ItemAttribute(kind, 10));

        feeder.Feed(item);

        // A refused item raises no event and leaves food null; the checks on the plate below would
        // have nothing to look at, hence the early return.
        Assert.Equal(fed ? 1 : 0, feeds);
        Assert.Equal(fed, feeder.food is not null);
        if (!fed) return;
        Assert.Equal(new Vector3(3, 0, 4), feeder.food!.Transform.Position);
        Assert.Equal(Quaternion.Identity, feeder.food.Transform.Rotation);
        // The plate is put down with its Consumer switched off, so nothing is eaten until
        // StartToConsume asks for it.
        Assert.False(feeder.food.GetComponent<Consumer>()!.Enabled);
    }

    [Fact]
    public void Eating_starts_a_moment_after_it_is_asked_for_and_not_after_the_food_is_gone()
    {
        using var world = new GamesWorld();
        FoodFeeder feeder = null!;
        world.Load(() => feeder = Feeder(Vector3.Zero));
        feeder.Feed(new InventoryItem { id = 7 });
        var consumer = feeder.food!.GetComponent<Consumer>()!;
        feeder.StartToConsume();
        // The delay has to end between 1.3 and 1.7 seconds after the call.
        world.Runtime.StepSeconds(1.3f);
        Assert.False(consumer.Enabled);
        world.Runtime.StepSeconds(0.4f);
        Assert.True(consumer.Enabled);

        feeder.Feed(new InventoryItem { id = 7 });
        var second = feeder.food!;
        feeder.StartToConsume();
        // Removes the plate while the delayed start is still pending. The 2 seconds that follow
        // run past the moment it would have begun, and it must neither raise an error nor bring
        // the food back.
        feeder.DestroyFood();
        world.Runtime.StepSeconds(2f);
        Assert.True(second.IsDestroyed);
        Assert.Null(feeder.food);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(4, new[] { "Portion 0", "Portion 1", "Portion 2", "Portion 3" })]  // five children: the first is the dish
    [InlineData(3, new[] { "Dish", "Portion 0", "Portion 1", "Portion 2" })]       // four children: all are portions
    public void The_dish_is_left_out_of_the_portions_only_when_there_are_more_than_four_children(int heaps, string[] portions)
    {
        using var world = new GamesWorld();
        Consumer consumer = null!;
        world.Load(() => consumer = Plate(heaps).Create().GetComponent<Consumer>()!);
        Assert.Equal(portions, consumer.portions.Select(p => p.Name));
    }

    [Fact]
    public void Bites_go_through_the_portions_and_an_empty_plate_back_to_the_first()
    {
        using var world = new GamesWorld();
        Consumer consumer = null!;
        SceneObject plate = null!;
        world.Load(() =>
        {
            plate = new SceneObject("Plate");
            for (int i = 0; i < 3; i++) new SceneObject($"P{i}", plate.Transform).SetActive(i == 0);
            consumer = plate.AddComponent<Consumer>();
            consumer.interval = 1f;
        });
        string Showing() => string.Concat(consumer.portions.Select(p => p.ActiveSelf ? "#" : "."));
        var seen = new List<string>();
        // Starts the bite interval from now, so the time spent loading doesn't bring the first
        // bite forward.
        consumer.lastChange = (float)world.Runtime.Time.Time;
        for (int i = 0; i < 5; i++)
        {
            // Slightly more than the interval of 1 second, so each round contains exactly one
            // bite.
            world.Runtime.StepSeconds(1.05f);
            seen.Add(Showing());
        }
        // Starting from "#..", each bite hides the current portion and shows the next. The third
        // leaves the plate empty, and the fourth begins again at the first portion.
        Assert.Equal(new[] { ".#.", "..#", "...", "#..", ".#." }, seen);
    }

    [Fact]
    public void A_plate_with_nothing_on_show_starts_with_the_first_portion()
    {
        using var world = new GamesWorld();
        Consumer consumer = null!;
        world.Load(() =>
        {
            var plate = new SceneObject("Plate");
            for (int i = 0; i < 2; i++) new SceneObject($"P{i}", plate.Transform).SetActive(false);
            consumer = plate.AddComponent<Consumer>();
        });
        // Bites directly, without waiting for the interval. Having no visible portion is the same
        // state as an emptied plate, so the first one comes up.
        consumer.Bite();
        Assert.Equal(new[] { true, false }, consumer.portions.Select(p => p.ActiveSelf));
    }
}

/// <summary>
/// Meals with the whole chain joined up: bag, feeder, plate, eating, hunger and health.
/// </summary>
public sealed class CreatureMealTests
{
    private sealed record Creature(CreatureHunger Hunger, CreatureEating Eating, FoodFeeder Feeder, FoodBag Bag, ThirdPersonController Controller, HealthController Health);

    /// <summary>
    /// Builds the creature and wires it to a bag. The bag asks CanEat before it gives anything out,
    /// and each use then goes to CreatureEating and to the feeder. Has to be called inside
    /// world.Load, and hunger is set before the component's first frame.
    /// </summary>
    private static Creature Build(GamesWorld world, float hunger)
    {
        var body = new SceneObject("Creature");
        body.AddComponent<CharacterMover>();
        var health = body.AddComponent<HealthController>();
        var controller = body.AddComponent<ThirdPersonController>();
        var stat = body.AddComponent<CreatureHunger>();
        stat.hunger = hunger;
        var feeder = new SceneObject("Feeder", body.Transform).AddComponent<FoodFeeder>();
        // A child of the body, 1.2 units ahead, so plates land in front of the creature wherever
        // it stands.
        feeder.Transform.LocalPosition = new Vector3(0, 0, 1.2f);
        feeder.defaultDropObject = Template.FromBuilder("Plate", parent =>
        {
            var model = new SceneObject("Plate", parent);
            PickupModels.Plate(model, Color.White, stages: 4);
            model.AddComponent<Consumer>();
            return model;
        });
        var eating = body.AddComponent<CreatureEating>();
        eating.feeder = feeder;
        eating.hunger = stat;
        eating.controller = controller;
        var bag = new SceneObject("Bag").AddComponent<FoodBag>();
        bag.itemManager = world.Items;
        bag.canUse = () => eating.CanEat;
        // Registered ahead of the feeder, so the eating side knows which item the meal is before
        // the plate is put down.
        bag.OnUseItem.AddListener(eating.NoteMeal);
        bag.OnUseItem.AddListener(feeder.Feed);
        return new Creature(stat, eating, feeder, bag, controller, health);
    }

    [Fact]
    public void Food_from_the_bag_is_eaten_portion_by_portion_and_fills_the_creature()
    {
        using var world = new GamesWorld();
        Creature c = null!;
        world.Load(() => c = Build(world, hunger: 30));
        world.Items.AddItem(new ItemRef(5, 2));   // apples, 10 hunger each
        var seen = new List<float>();
        c.Hunger.OnChangeHunger.AddListener(seen.Add);

        Assert.True(c.Bag.Use(5));
        // The apple is taken from the bag at the moment of use, not at the end of the meal.
        Assert.Equal(1, world.Held(5));
        Assert.True(c.Controller.LockMovement);
        // busy eating: the bag keeps the second apple
        Assert.False(c.Bag.Use(5));

        world.Runtime.StepSeconds(10f);
        // An apple is worth 10 hunger, spread over the plate's four portions: 2.5 for each, from
        // 30 up to 40.
        Assert.Equal(new[] { 32.5f, 35f, 37.5f, 40f }, seen);
        Assert.Null(c.Feeder.food);
        Assert.Empty(world.FindAll<Consumer>());
        Assert.False(c.Controller.LockMovement);
        Assert.Equal(1, world.Held(5));
        // With the plate cleared away CanEat is true again, so the second apple is accepted.
        Assert.True(c.Bag.Use(5));
    }

    [Fact]
    public void Items_that_are_not_food_are_not_in_the_bag()
    {
        using var world = new GamesWorld();
        Creature c = null!;
        world.Load(() => c = Build(world, hunger: 30));
        world.Items.AddItem(new ItemRef(8, 1));
        world.Items.AddItem(new ItemRef(7, 3));
        Assert.Equal(new[] { (7, 3) }, c.Bag.Foods().Select(f => (f.id, f.amount)));
        // Using something that isn't food is refused and must not take it from the inventory.
        Assert.False(c.Bag.Use(8));
        Assert.Equal(1, world.Held(8));
    }

    [Fact]
    public void A_starving_creature_weakens_after_a_grace_and_falls_mid_meal_leaving_the_rest()
    {
        using var world = new GamesWorld();
        Creature c = null!;
        world.Load(() => c = Build(world, hunger: 0));
        c.Hunger.starvingGraceSeconds = 2f;
        c.Hunger.starvingDamagePerSecond = 50f;
        // Still within the 2 seconds of grace, so health is untouched. One second later about half
        // a second of damage at 50 per second has been taken.
        world.Runtime.StepSeconds(1.5f);
        Assert.Equal(c.Health.MaxHealth, c.Health.CurrentHealth);
        world.Runtime.StepSeconds(1f);
        Assert.True(c.Health.CurrentHealth < c.Health.MaxHealth);

        world.Items.AddItem(new ItemRef(7, 1));
        // The plate comes too late: the creature falls before finishing it, and death has to end
        // the meal and clear the food away.
        c.Bag.Use(7);
        world.Runtime.StepSeconds(3f);
        Assert.True(c.Health.IsDead);
        Assert.False(c.Eating.IsEating);
        Assert.Null(c.Feeder.food);
    }
}
