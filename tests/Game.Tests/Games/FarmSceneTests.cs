/*
 * Plays the real farm scene from end to end, with the wiring the game itself uses. The nested Farm
 * fixture registers sounds and scenes, loads the farm and steps past the countdown, after which a
 * test acts through the creature's input or the buttons on screen. Each test makes its own Farm,
 * which owns the runtime and disposes of it. Outcomes are read from the bag, the tally, the gem
 * balance and the creature's health and hunger.
 */
using System.Numerics;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.UI;
using Xunit;

namespace Tovlabrin.Game.Tests.Games;

public sealed class FarmSceneTests
{
    /// <summary>
    /// Owns one runtime with a fixed seed, so the scene is set up from the same random start in
    /// each test.
    /// </summary>
    private sealed class Farm : IDisposable
    {
        private readonly TestRuntime _test = new(seed: 7);

        public Farm()
        {
            // Sounds and scenes have to be registered before LoadScene, which looks the farm up by
            // its name.
            GeneratedSounds.Register(Runtime.Resources);
            OutdoorScenes.Register(Runtime);
            Runtime.Scenes.LoadScene(Tovlabrin.Game.Shell.Data.scene_farm);
            // through the countdown
            Runtime.StepSeconds(6f);
            Parts = Runtime.Scenes.FindObjectOfType<FarmUiManager>() ?? throw new InvalidOperationException("the farm scene has no farm manager");
        }

        public Runtime Runtime => _test.Runtime;
        public FarmUiManager Parts { get; }
        /// <summary>
        /// Looked up anew on each access, so it gives the player creature that is in the scene at
        /// that moment.
        /// </summary>
        public SceneObject Creature => PlayerCreatures.Find(Runtime)!.SceneObject;
        public ItemManager Items => Parts.itemManager!;

        /// <summary>A crate right in front of the creature, within reach of its claw.</summary>
        public SceneObject CrateAhead(float distance = 1.1f)
        {
            var body = Creature.Transform;
            var at = body.Position + body.Forward * distance;
            // Moving forward from the creature keeps its height, so the crate is set down on the
            // terrain at its own spot.
            at.Y = OutdoorTerrain.Height(at.X, at.Z);
            var kind = new FarmLootDefinition("Crate", "crate", 1, new[] { new ItemRef(7, 1), new ItemRef(5, 2) });
            // Built directly and without a parent, so the strike doesn't depend on where the field
            // happened to scatter its loot.
            return FarmLootObjects.Build(kind, Items.ItemListData!, null, at, 0);
        }

        public void Dispose() => _test.Dispose();
    }

    [Fact]
    public void A_strike_on_a_crate_knocks_its_goods_into_the_bag_and_the_tally_shows_at_time_up()
    {
        using var farm = new Farm();
        Assert.NotEmpty(farm.Runtime.Scenes.FindObjectsOfType<FarmLoot>());
        var crate = farm.CrateAhead();
        farm.Runtime.Step();
        // Counts from before the strike, because the bag may already hold some of these items.
        int apples = farm.Items.GetAmount(5), plates = farm.Items.GetAmount(7);

        farm.Creature.GetComponent<PlayerInput>()!.Attack();
        farm.Runtime.StepSeconds(1f);

        Assert.True(crate.IsDestroyed);
        Assert.Equal((apples + 2, plates + 1), (farm.Items.GetAmount(5), farm.Items.GetAmount(7)));
        // The tally counts item references and not amounts: two apples went into the bag, yet item
        // 5 stands at 1. Entries follow the order of the crate's items.
        Assert.Equal(new[] { (7, 1), (5, 1) }, farm.Parts.catalogItemIdToReward.Select(p => (p.Key, p.Value.amount)));

        // Raises the timer's event directly, so the round doesn't have to be played to its end.
        farm.Runtime.Scenes.FindObjectOfType<TimerUiManager>()!.OnTimeUp.Invoke();
        farm.Runtime.StepSeconds(0.5f);
        var tiles = farm.Parts.Result!.RewardItemContent!.Children.Select(c => c.SceneObject.GetComponent<PlaygroundRewardDisplay>()!.text!.Content);
        Assert.Equal(new[] { "1", "1" }, tiles);
        Assert.Empty(farm.Runtime.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Food_from_the_bag_is_put_down_in_front_of_the_creature_and_eaten()
    {
        using var farm = new Farm();
        farm.Items.AddItem(new ItemRef(7, 1));
        // Gives the bag on screen a frame to show the new plate before its slot is looked up.
        farm.Runtime.Step();
        var hunger = farm.Creature.GetComponent<CreatureHunger>()!;
        hunger.Change(-50);
        // Read after the drop of 50, so the 25 gained by the meal has room to show in full.
        float before = hunger.hunger;
        var slot = farm.Runtime.Scenes.FindObjectsOfType<ItemSlot>().Single(s => s.item?.id == 7);

        slot.GetComponent<Button>()!.OnClick.Invoke();
        farm.Runtime.Step();
        var plate = farm.Runtime.Scenes.FindObjectOfType<Consumer>()!.SceneObject;
        var body = farm.Creature.Transform;
        var ahead = plate.Transform.Position - body.Position;
        // Height is left out, so only the direction on the ground counts. A value above 0.7 allows
        // roughly 45 degrees to either side of straight ahead.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(ahead.X, 0, ahead.Z)), body.Forward) > 0.7f);
        // The plate leaves the bag when it is put down and not when it has been eaten.
        Assert.Equal(0, farm.Items.GetAmount(7));

        farm.Runtime.StepSeconds(8f);
        Assert.True(plate.IsDestroyed);
        Assert.Equal(before + 25, hunger.hunger, 3);
    }

    [Fact]
    public void A_fallen_creature_is_bought_back_with_gems_at_full_health()
    {
        using var farm = new Farm();
        var gems = HomeEconomyGems(farm);
        gems.Value = 12;
        var health = farm.Creature.GetComponent<HealthController>()!;
        var hunger = farm.Creature.GetComponent<CreatureHunger>()!;
        // Far more than the creature has, so it falls while starving, which is the state the
        // revival has to deal with.
        hunger.Change(-1000);
        health.TakeDamage(new Damage(10_000));
        farm.Runtime.StepSeconds(1f);
        var reviver = farm.Runtime.Scenes.FindObjectOfType<CharacterReviver>()!;
        Assert.True(reviver.SceneObject.ActiveInHierarchy);

        reviver.BuyWithGemButton!.OnClick.Invoke();
        farm.Runtime.StepSeconds(1f);
        // The revival costs 5 gems, taken from the 12 set above.
        Assert.Equal(7, gems.Value);
        Assert.False(health.IsDead);
        Assert.Equal(health.MaxHealth, health.CurrentHealth);
        Assert.False(reviver.SceneObject.ActiveInHierarchy);
        // back with a little in it, so it does not starve again before it can be fed
        Assert.Equal(CreatureHunger.RevivedHunger, hunger.hunger);
    }

    /// <summary>
    /// The balance comes from the economy content of the running game, so it is the one the revive
    /// button draws from.
    /// </summary>
    private static Platform.Animal.IntVar HomeEconomyGems(Farm farm) => Tovlabrin.Game.Economy.EconomyContent.Of(farm.Runtime).GemBalance(farm.Runtime);
}
