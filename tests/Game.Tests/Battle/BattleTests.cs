/*
 * Plays out fights in a small simulated arena and checks what they do to health, coins and the
 * round. A test builds a BattleWorld, places a target, opponents or a spawner, steps the runtime
 * so that they join the running scene, then strikes or lets time pass. Results are read from the
 * components, the coin balance, the recorded bursts and the log. Time is simulated, so limits such
 * as 3.9 and 4.1 seconds can be tested on either side of a 4 second rule.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Tests.Battle;

public sealed class BonusTargetTests
{
    /// <summary>A target standing within reach of the creature's claw, wired to the manager as the arena wires it.</summary>
    private static BonusTarget Target(BattleWorld world)
    {
        var root = new SceneObject("Bonus Target");
        root.Transform.Position = new Vector3(0, 0, 1.1f);
        var body = root.AddComponent<BoxCollider>();
        // The box is 0.3 deep around z 1.1, so its near face is 0.95 from the creature at the
        // origin; with its centre raised by half its height it stands on the ground.
        body.Size = new Vector3(1f, 1.6f, 0.3f);
        body.Center = new Vector3(0, 0.8f, 0);
        var target = root.AddComponent<BonusTarget>();
        // BattleWorld builds its manager without a target, so both links are made here: the hit
        // event to the manager, and the target's transform to the manager's field.
        target.OnHit.AddListener(world.Manager.OnBonusTargetHit);
        world.Manager.bonusTarget = root.Transform;
        world.Runtime.Step();
        return target;
    }

    [Fact]
    public void Two_strikes_on_the_target_pay_the_bonus_twice_each_with_its_own_burst()
    {
        using var world = new BattleWorld(coins: 100);
        var target = Target(world);

        world.Strike();
        world.Strike();

        Assert.Equal(2, target.Hits);
        Assert.Equal(2, world.Bursts.Bursts.Count(b => b.Type == CollectableItemType.COIN && b.Amount == 10));
        // Bursts are recorded during the strikes, but the balance is read only once the collect
        // animation has had time to end: 100 + 2 × 10 = 120.
        world.Runtime.StepSeconds(UserInventoryHandler.CollectAnimationSeconds + 0.1f);
        Assert.Equal(120, world.Coins);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_bonus_the_player_cannot_afford_pays_nothing_and_says_so()
    {
        using var world = new BattleWorld(coins: 3);
        // The price of 5 is above the balance of 3, so the purchase has to be refused. GEM is paid
        // out and COIN is charged, which lets the test watch both sides of the trade.
        world.Manager.bonusItem = new InAppItem { Name = "PaidBonus", Id = InAppItemId.GEM, Count = 1, CostItem = InAppItemId.COIN, Cost = 5 };
        int gems = world.Economy.Gems.Value;
        Target(world);

        world.Strike();
        // Waiting before the checks means that a late payment or burst would still be caught.
        world.Runtime.StepSeconds(2.5f);

        Assert.Empty(world.Bursts.Bursts);
        // Both balances are compared: no gem may arrive and no coin may be taken for a refused
        // bonus.
        Assert.Equal((3, gems), (world.Coins, world.Economy.Gems.Value));
        Assert.NotNull(world.Find<InsufficientBalancePopup>());
    }
}

public sealed class OpponentTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(40, 40)]
    public void A_strike_takes_from_an_opponent_the_damage_the_creature_s_statistics_give(int strength, int meleeSkill)
    {
        // The callback changes the record before the profile is saved and the creature is built,
        // so the creature starts with these statistics.
        using var world = new BattleWorld(c =>
        {
            c.strength.value = strength;
            c.melee.skill = meleeSkill;
        });
        // 200 health is far above the largest expected hit of 36, so the opponent survives and the
        // loss equals the full damage.
        var opponent = world.Opponent(new Vector3(0, 0, 1.1f), health: 200);
        world.Runtime.Step();

        world.Strike();

        var health = opponent.GetComponent<HealthController>()!;
        // The expected loss is the damage figure left on the creature's record, which ties the
        // health change to the calculation rather than to a fixed number.
        int dealt = world.Record.finalDamage;
        Assert.Equal(200 - dealt, health.CurrentHealth);
        // a fresh creature hits for the minimum; a trained one for its strength (about 17, or twice that on a critical)
        if (strength == 1) Assert.Equal(1, dealt);
        else Assert.InRange(dealt, 16, 36);
    }

    [Fact]
    public void A_strike_turns_the_creature_to_the_nearest_opponent_beside_it_and_lands()
    {
        using var world = new BattleWorld();
        // The creature faces +z while both opponents stand to its sides, so the strike needs this
        // component's turn to land.
        new SceneObject("StrikeAssist").AddComponent<StrikeAssist>();
        var far = world.Opponent(new Vector3(-2.5f, 0, 0), health: 10);
        // This one is about 1.22 away and the other 2.5 on the opposite side, so turning to the
        // wrong one shows up in both health and facing.
        var near = world.Opponent(new Vector3(1.2f, 0, 0.2f), health: 10);
        world.Runtime.StepFrames(2);

        world.Strike();

        Assert.Equal(9, near.GetComponent<HealthController>()!.CurrentHealth);
        Assert.Equal(10, far.GetComponent<HealthController>()!.CurrentHealth);
        // The direction to the near opponent has an X of about 0.99 (1.2 / 1.22), so 0.9 accepts a
        // slightly incomplete turn but not a turn to the far side, where X is negative.
        Assert.True(world.Creature.Transform.Forward.X > 0.9f);
    }

    [Fact]
    public void An_opponent_bites_only_while_the_fight_is_on_and_its_bite_is_softened_by_the_creature_s_defence()
    {
        using var world = new BattleWorld(c => c.armourScore = 50);
        var opponent = world.Opponent(new Vector3(0, 0, 1.4f), setUp: o =>
        {
            o.attackDamage = 20;
            o.attackSeconds = 1f;
        });
        int bites = 0;
        opponent.OnBite.AddListener(_ => bites++);
        float full = world.Health.CurrentHealth;

        // Three seconds is three times the bite interval, so an opponent that ignored the engaged
        // flag would have bitten by now.
        world.Runtime.StepSeconds(3f);
        Assert.Equal(full, world.Health.CurrentHealth);

        // it gives the creature a moment (half to one bite's time), then lunges for 0.4 s, and no more than once a second
        world.Runtime.Log.Verbose = true;
        opponent.engaged = true;
        // The earliest bite is due at 0.5 + 0.4 = 0.9 s, so none has landed at 0.85 s. The latest
        // is due at 1 + 0.4 = 1.4 s, so exactly one has landed at 1.5 s, before a second could
        // follow.
        world.Runtime.StepSeconds(0.85f);
        Assert.Equal(0, bites);
        world.Runtime.StepSeconds(0.65f);
        Assert.Equal(1, bites);

        // defence 50 % armour plus three rolls of -9..0 on statistics of 1: between 23 % and 50 % of 20 is taken away
        float lost = full - world.Health.CurrentHealth;
        // Taking 50 % off 20 leaves 10, and taking 23 % (50 less three rolls of 9) leaves about
        // 15, which gives the two ends of the range.
        Assert.InRange(lost, 10, 15);
        Assert.Contains(world.Runtime.Log.Messages(LogLevel.Info), m => m.StartsWith($"Ember takes {lost} damage.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_opponent_runs_at_a_creature_it_sees_and_stops_within_reach()
    {
        using var world = new BattleWorld();
        var opponent = world.Opponent(new Vector3(12, 0, 12), setUp: o =>
        {
            o.engaged = true;
            // Bites without damage are still counted but cannot knock the creature out, which
            // would stop the biting.
            o.attackDamage = 0;
        });

        int bites = 0;
        opponent.OnBite.AddListener(_ => bites++);
        float nearest = float.MaxValue;
        // Every frame is inspected, not just the last, because the closest approach may happen at
        // any moment of the run.
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            world.Runtime.Step();
            var p = opponent.Transform.Position;
            nearest = MathF.Min(nearest, new Vector2(p.X, p.Z).Length());
        }

        // it came within reach, but no nearer than its body allows, and bit
        Assert.InRange(nearest, 0.8f, opponent.attackRange + 0.05f);
        Assert.True(bites > 0);
    }

    [Fact]
    public void The_pack_closes_in_one_at_a_time_and_waits_its_turn_in_front_of_the_player_not_behind()
    {
        using var world = new BattleWorld();
        // one starts behind the player's dragon, between it and where a camera would look from
        var starts = new[] { new Vector3(0, 0, -8), new Vector3(7, 0, 5), new Vector3(-7, 0, 5), new Vector3(3, 0, 9) };
        var pack = starts.Select(at => world.Opponent(at, setUp: o =>
        {
            // The pack is engaged from the start because no spawner is present to begin the fight,
            // and it does no damage so that the creature stays up for the whole run.
            o.engaged = true;
            o.attackDamage = 0;
            o.attackSeconds = 1f;
        })).ToList();
        int bites = 0;
        foreach (var o in pack) o.OnBite.AddListener(_ => bites++);

        int crowded = 0, behind = 0;
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            world.Runtime.Step();
            // Counts the frames in which two or more are within biting distance plus 0.2. Short
            // overlaps are tolerated while one takes over from another: fewer than 30 frames out
            // of 1200.
            if (pack.Count(o => Flat(o).Length() < o.attackRange + 0.2f) > 1) crowded++;
            // after a few seconds to get round: nobody waits behind the player, where it would hide it
            if (frame > 6 * 60 && pack.Any(o => !o.IsClosingIn && Flat(o).Z < -0.5f && Flat(o).Length() < 6f)) behind++;
        }

        Assert.True(bites >= 4, $"only {bites} bites in 20 s");
        Assert.True(crowded < 30, $"{crowded} frames with two of the pack at the player at once");
        Assert.Equal(0, behind);
        // At the end each must be near its waiting ring or closer, so keeping clear of the
        // creature by wandering off would fail.
        Assert.All(pack, o => Assert.InRange(Flat(o).Length(), 0.8f, o.ringDistance + 1.5f));
    }

    /// <summary>
    /// Drops the height; as the creature stands at the origin, the length of the result is the
    /// distance to it along the ground.
    /// </summary>
    private static Vector3 Flat(BattleOpponent o) => o.Transform.Position with { Y = 0 };

    [Fact]
    public void A_defeated_opponent_drops_its_coins_on_the_ground_and_they_count_when_the_creature_runs_into_them()
    {
        using var world = new BattleWorld(coins: 40);
        // One point of health falls to the minimum hit of a fresh creature, so a single strike is
        // enough.
        var opponent = world.Opponent(new Vector3(0, 0, 1.1f), health: 1, setUp: o => o.coinsOnDefeat = 3);
        BattleOpponent? fallen = null;
        opponent.OnDefeated.AddListener(o => fallen = o);
        world.Runtime.Step();

        world.Strike();

        Assert.Same(opponent, fallen);
        Assert.True(opponent.IsDefeated);
        Assert.False(SceneObject.IsAlive(opponent.SceneObject), "the defeated opponent should have shrunk away");
        // a coin that fell right at the creature's feet is taken at once
        var coins = world.FindAll<CoinPickup>();
        // Each coin is worth 5, so a balance of 45 means one was picked up during the strike and
        // two should still lie there; the sum must be 3 either way.
        int taken = (world.Coins - 40) / BattleWorld.CoinValue;
        Assert.Equal(3, coins.Count + taken);
        Assert.All(coins, c => Assert.Equal(0f, c.Transform.Position.Y, 3));

        // Standing exactly on one remaining coin should collect that one alone, so the checks
        // below expect one more coin in the balance, one fewer on the ground and one more burst.
        world.Creature.Transform.Position = coins[0].Transform.Position;
        world.Runtime.StepFrames(3);

        Assert.Equal(40 + (taken + 1) * BattleWorld.CoinValue, world.Coins);
        Assert.Equal(coins.Count - 1, world.FindAll<CoinPickup>().Count);
        Assert.Equal(taken + 1, world.Bursts.Bursts.Count(b => b.Type == CollectableItemType.COIN && b.Amount == BattleWorld.CoinValue));
    }

    [Fact]
    public void The_spawner_replaces_a_defeated_opponent_while_the_fight_is_on_and_no_longer_once_it_is_over()
    {
        using var world = new BattleWorld();
        var spawner = new SceneObject("Opponents").AddComponent<OpponentSpawner>();
        // The builder ignores its argument and makes each opponent at the origin; the radius check
        // below shows that the spawner moves it into its ring.
        spawner.opponent = Template.FromBuilder("Wild Dragon", _ => world.Opponent(Vector3.Zero, health: 1).SceneObject);
        spawner.count = 2;
        spawner.respawnSeconds = 4f;
        world.Runtime.Step();
        Assert.Equal(2, spawner.Opponents.Count);
        Assert.All(spawner.Opponents, o =>
        {
            var p = o.Transform.Position;
            Assert.InRange(new Vector2(p.X, p.Z).Length(), spawner.innerRadius - 0.01f, spawner.outerRadius + 0.01f);
            Assert.False(o.engaged);
        });

        spawner.BeginFight();
        Assert.All(spawner.Opponents, o => Assert.True(o.engaged));
        // A change of -10 is more than the single point of health, so it defeats the opponent
        // without a strike.
        spawner.Opponents[0].health!.ChangeHealth(-10);
        // The wait is 4 s: at 3.9 s the place is still empty, and at 4.1 s it is filled. The
        // newcomer must be engaged too, as the fight is already running.
        world.Runtime.StepSeconds(3.9f);
        Assert.Single(spawner.Opponents);
        world.Runtime.StepSeconds(0.2f);
        Assert.Equal(2, spawner.Opponents.Count);
        Assert.All(spawner.Opponents, o => Assert.True(o.engaged));

        // This defeat comes before the fight ends, so a replacement is already due; the 5 s wait
        // shows that ending the fight stops it.
        spawner.Opponents[0].health!.ChangeHealth(-10);
        spawner.EndFight();
        world.Runtime.StepSeconds(5f);

        Assert.Single(spawner.Opponents);
        Assert.False(spawner.Opponents[0].engaged);
        Assert.Equal(2, spawner.Defeated);
    }

    [Fact]
    public void A_knocked_out_creature_is_left_alone_and_gets_up_with_full_health_after_its_rest()
    {
        using var world = new BattleWorld();
        var recovery = new SceneObject("KnockOutRecovery").AddComponent<KnockOutRecovery>();
        recovery.recoverSeconds = 3f;
        var biter = world.Opponent(new Vector3(0, 0, 1.4f), setUp: o =>
        {
            o.engaged = true;
            o.attackSeconds = 0.5f;
        });
        int bites = 0;
        biter.OnBite.AddListener(_ => bites++);
        world.Runtime.Step();

        // The damage is far beyond the creature's health, so it goes down at once whatever its
        // defence takes off.
        world.Health.TakeDamage(new Damage(10_000));
        // With a bite every 0.5 s the opponent would have had time for several bites, so a count
        // of zero shows that it spares a fallen creature. The rest of 3 s ends between this step
        // and the next, at 2.8 and 3.2 s.
        world.Runtime.StepSeconds(2.8f);
        Assert.True(recovery.IsKnockedOut);
        Assert.True(world.Health.IsDead);
        Assert.Equal(0, bites);

        world.Runtime.StepSeconds(0.4f);
        Assert.False(world.Health.IsDead);
        Assert.Equal(world.Health.MaxHealth, world.Health.CurrentHealth, 3);
        Assert.False(recovery.IsKnockedOut);
        Assert.Equal(1, recovery.KnockOuts);
    }
}

public sealed class BattleRoundTests
{
    [Fact]
    public void Time_up_shows_the_coins_the_round_earned_once_and_ends_the_round()
    {
        using var world = new BattleWorld(coins: 100);
        int over = 0;
        world.Manager.OnRoundOver.AddListener(() => over++);

        // The balance goes from 100 to 135, so a result of 35 shows that earnings are measured
        // from the start of the round and are not the whole balance.
        world.Coins += 35;
        world.Manager.OnTimeUp();
        // The second call must change nothing: one result popup, and one round-over event.
        world.Manager.OnTimeUp();
        world.Runtime.StepSeconds(0.5f);

        Assert.Single(world.FindAll<PlayResultHandler>());
        Assert.Equal(35, world.Manager.Result!.EarnedCoins);
        Assert.Equal(1, over);
        Assert.True(world.Manager.IsRoundOver);
    }
}
