/*
 * Exercises CoinField in a small world: coins are laid out around the player's creature, taken by
 * touch, and brought back elsewhere after a delay. The nested Field builds that world, with an
 * optional round timer and optional treats, and the tests move creatures by setting their position
 * and then stepping the runtime. Coins.Value is the shared result: it starts at 100 and each coin
 * adds 5.
 */
using System.Numerics;
using Tovlabrin.Game.Tests.Games;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Playground;

public sealed class CoinFieldTests
{
    private sealed class Field : IDisposable
    {
        public readonly GamesWorld World = new(seed: 8);
        public readonly IntVar Coins = new() { Name = "Coins" };
        public CoinField Coins_ = null!;
        public TimerUiManager? Timer;
        public SceneObject Creature = null!;

        public Field(bool withTimer = false, int treats = 0)
        {
            // The starting balance is not zero, so a test sees coins being added to it: 100
            // becomes 105 after one coin.
            Coins.Value = 100;
            World.Load(() =>
            {
                // The timer has to exist before the coin field is configured, since its reference
                // is handed over below. Without one it stays null, and the field then counts coins
                // from the start.
                if (withTimer) Timer = new SceneObject("GameTimer").AddComponent<TimerUiManager>();
                Creature = GamesWorld.Creature(new Vector3(500, 0, 500));
                var look = new LootObjectDefinition("Apple", "plate", new[] { new ItemRef(5, 1) });
                Coins_ = Tovlabrin.Game.Scenes.SceneKit.Configure<CoinField>(new SceneObject("Coins"), f =>
                {
                    // The values go by position: 12 coins, worth 5 each, within a radius of 10,
                    // back after 4 seconds, and then the number of treats.
                    f.settings = new CoinFieldSettings(12, 5, 10, 4, treats);
                    f.CoinReference = new IntReference(Coins);
                    f.timer = Timer;
                    f.treats = LootObjects.Patterns("Treats", new[] { look }, GamesWorld.Catalogue, collectable: true);
                });
            });
        }

        public Runtime Runtime => World.Runtime;

        /// <summary>
        /// Taken coins are inactive and are passed over. At least one coin must be active, or the
        /// result is null despite the null-forgiving mark.
        /// </summary>
        public PlaygroundCoin Nearest() =>
            Coins_.coins.Where(c => c.SceneObject.ActiveSelf).MinBy(c => Vector3.Distance(c.Transform.Position, Creature.Transform.Position))!;

        public void WalkOnto(Vector3 spot)
        {
            // The creature jumps to the spot instead of walking, so nothing on the way is touched.
            // The frames that follow let the world notice the contact.
            Creature.Transform.Position = spot;
            Runtime.StepFrames(2);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Walking_into_a_coin_counts_it_at_once_and_it_turns_up_elsewhere_later_so_the_field_stays_full()
    {
        using var field = new Field();
        var coins = field.Coins_.coins;
        Assert.Equal(12, coins.Count);
        Assert.All(coins, c =>
        {
            var p = c.Transform.Position;
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(500, 500));
            // The creature stands at the centre, (500, 500). The upper bound is the radius of 10
            // with a little room for rounding.
            Assert.InRange(d, CoinField.ClearanceFromPlayer, 10.01f);
        });

        var coin = field.Nearest();
        var was = coin.Transform.Position;
        field.WalkOnto(was);
        Assert.Equal(105, field.Coins.Value);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.Equal(1, field.Coins_.Taken);
        // standing on the spot takes nothing more
        field.Runtime.StepFrames(10);
        Assert.Equal(105, field.Coins.Value);

        // The delay is 4 seconds. These 3.6 and the frames already run stay short of it, and the
        // next 0.3 passes it.
        field.Runtime.StepSeconds(3.6f);
        Assert.False(coin.SceneObject.ActiveSelf);
        field.Runtime.StepSeconds(0.3f);
        Assert.True(coin.SceneObject.ActiveSelf);
        var now = coin.Transform.Position;
        Assert.True(Vector3.Distance(now, field.Creature.Transform.Position) >= CoinField.ClearanceFromPlayer, $"the coin came back at {now}, under the creature");
        Assert.Equal(12, coins.Count(c => c.SceneObject.ActiveSelf));

        // A coin that came back pays again, taking 105 to 110.
        field.WalkOnto(now);
        Assert.Equal(110, field.Coins.Value);
    }

    [Fact]
    public void A_wandering_creature_takes_nothing_and_nothing_counts_before_GO_or_after_time_up()
    {
        using var field = new Field(withTimer: true);
        var coin = field.Nearest();

        field.WalkOnto(coin.Transform.Position);
        Assert.Equal(100, field.Coins.Value);
        Assert.True(coin.SceneObject.ActiveSelf);

        var wanderer = GamesWorld.Creature(new Vector3(0, 0, 0), tag: "Untagged");
        // The player leaves the coin before the countdown ends; otherwise it would still be
        // standing there at GO.
        field.WalkOnto(new Vector3(0, 0, 0));
        // Just past the 5 second countdown, so the timer is running when the wanderer touches a
        // coin.
        field.Runtime.StepSeconds(5.1f);
        Assert.True(field.Timer!.IsRunning);
        var other = field.Coins_.coins.First(c => c != coin);
        wanderer.Transform.Position = other.Transform.Position;
        field.Runtime.StepFrames(2);
        Assert.Equal(100, field.Coins.Value);

        field.WalkOnto(coin.Transform.Position);
        Assert.Equal(105, field.Coins.Value);

        // Setting the flag by hand spares running out the whole round.
        field.Timer.isTimeUp = true;
        field.WalkOnto(other.Transform.Position);
        Assert.Equal(105, field.Coins.Value);
    }

    [Fact]
    public void Treats_lie_among_the_coins_and_go_into_the_bag_when_walked_into()
    {
        using var field = new Field(treats: 2);
        Assert.Equal(2, field.Coins_.placedTreats.Count);
        var treat = field.Coins_.placedTreats[0];
        field.WalkOnto(treat.Transform.Position);
        // Item 5 is what the only look in Field's treat pattern grants, one per treat.
        Assert.Equal(1, field.World.Held(5));
        Assert.True(treat.IsDestroyed || !treat.ActiveInHierarchy);
    }
}
