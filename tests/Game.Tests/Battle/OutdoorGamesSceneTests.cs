/*
 * Loads the real outdoor scenes and checks that their parts are wired together as a player would
 * meet them. One test covers digging and chest loot in all three scenes, one plays a battle round
 * from countdown to result, and one checks which dragon kinds the pack is made of. Each creates a
 * GameWorld, loads a scene by name, steps it for a while and then looks up live objects by type.
 * The round test moves the timer forward by hand, so it needs only seconds of simulated play.
 */
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Tests.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Battle;

public sealed class OutdoorGamesSceneTests
{
    [Theory]
    [InlineData("PlayGroundScene")]
    [InlineData("FarmScene")]
    [InlineData("BattleScene")]
    public void Every_outdoor_game_can_be_dug_in_on_a_button_and_a_key_and_has_open_chests_with_loot_before_them(string scene)
    {
        using var game = new GameWorld();
        game.Load(scene);
        game.Runtime.StepSeconds(0.5f);

        var dig = game.Runtime.Scenes.FindObjectOfType<DigAction>()!;
        Assert.NotNull(dig);
        Assert.Equal(DigAction.DefaultKey, dig.digKey);
        Assert.Same(game.Find<Button>(OutdoorLoot.DigButtonName), dig.digButton);
        Assert.True(dig.digLootManager!.lootDropTable!.LootDropTableTemplate.probabilityTotalWeight > 0);

        var chests = game.Runtime.Scenes.FindObjectsOfType<TreasureChest>();
        Assert.Equal(OutdoorLoot.Chests, chests.Count);
        // the playground's treats are pick-ups too, lying among its coins rather than before a chest
        var treats = game.Runtime.Scenes.FindObjectOfType<CoinField>()?.placedTreats ?? new List<SceneObject>();
        // Treats of the coin field are removed first, or they would be counted as chest loot; in a
        // scene without a coin field the list is empty and nothing is removed.
        var loot = game.Runtime.Scenes.FindObjectsOfType<LootPickup>().Where(l => !treats.Contains(l.SceneObject)).ToList();
        Assert.Equal(chests.Sum(c => c.numItemsToDrop), loot.Count);
        foreach (var chest in chests)
        {
            var spot = chest.Transform.Position;
            // Loot lies in a row from the chest's position along +x at the same z. Three items
            // would span two spacings, hence the count less one; the 1e-3 allows for rounding.
            Assert.Equal(chest.numItemsToDrop, loot.Count(l => MathF.Abs(l.Transform.Position.Z - spot.Z) < 1e-3f
                && l.Transform.Position.X >= spot.X - 1e-3f && l.Transform.Position.X <= spot.X + TreasureChest.Spacing * (chest.numItemsToDrop - 1) + 1e-3f));
        }
        // the creature is held still through the timed games' countdown: no digging either
        if (scene != "FarmScene")
        {
            // Only half a second has passed, so the countdown is still running and the dig must
            // offer nothing.
            dig.Dig();
            game.Runtime.Step();
            Assert.False(dig.digLootManager.IsOffering);
        }
        Assert.Empty(game.Runtime.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_battle_round_sets_the_opponents_on_the_creature_at_go_and_ends_in_the_coin_result_at_time_up()
    {
        using var game = new GameWorld();
        game.Load("BattleScene");
        game.Runtime.StepSeconds(1f);

        var spawner = game.Runtime.Scenes.FindObjectOfType<OpponentSpawner>()!;
        var manager = game.Runtime.Scenes.FindObjectOfType<BattleUiManager>()!;
        var timer = game.Runtime.Scenes.FindObjectOfType<TimerUiManager>()!;
        Assert.NotNull(game.Runtime.Scenes.FindObjectOfType<BonusTarget>());
        Assert.Same(manager.bonusTarget, game.Runtime.Scenes.FindObjectOfType<BonusTarget>()!.Transform);
        Assert.Equal(3, spawner.Opponents.Count);
        // After one second the countdown is still on, so the opponents stand in the arena but must
        // not attack yet.
        Assert.All(spawner.Opponents, o => Assert.False(o.engaged));

        // Six seconds after loading, the countdown is over and the fight has begun.
        game.Runtime.StepSeconds(5f);
        Assert.True(spawner.IsFighting);
        Assert.All(spawner.Opponents, o => Assert.True(o.engaged));

        // jump the clock to its last moment rather than play three minutes of frames
        manager.CoinReference!.Value += 25;
        // The clock includes the start delay, so the end lies at the delay plus the playing time.
        // Stopping 0.05 s short lets the next steps cross it in the normal way, so the timer
        // itself ends the round.
        timer.timeElapsed = Tovlabrin.Game.Shell.Data.GameStartDelaySeconds + timer.PlaygroundTimeInSeconds - 0.05f;
        game.Runtime.StepSeconds(0.5f);

        Assert.True(manager.IsRoundOver);
        Assert.False(spawner.IsFighting);
        Assert.All(spawner.Opponents, o => Assert.False(o.engaged));
        // The 25 coins were added during the round through the manager's own reference, so they
        // count as earned.
        Assert.Equal(25, manager.Result!.EarnedCoins);
        Assert.Empty(game.Runtime.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_wild_dragons_are_never_of_the_player_s_own_kind(int playerKind)
    {
        using var game = new GameWorld();
        // The kind is set before the scene loads, because the player's creature and the choice of
        // opponents depend on it.
        Tovlabrin.Game.Profile.UserProfileManager.Instance.CurrentUserProfile.characters[0].dragonIndex = playerKind;
        var own = DragonContentLoader.LoadDefault().Dragons[playerKind].Name;
        game.Load(Tovlabrin.Game.Shell.Data.scene_battle);
        game.Runtime.StepSeconds(1);
        var spawner = game.Runtime.Scenes.FindObjectOfType<OpponentSpawner>()!;
        // Twelve more opponents than the scene's own pack give a wrong kind many chances to turn
        // up, and make a pack of one kind stand out.
        for (int i = 0; i < 12; i++) spawner.Spawn();

        // The kind is read from the model each opponent carries, so the check is on what appears
        // in the scene.
        var kinds = game.Runtime.Scenes.FindObjectsOfType<BattleOpponent>()
            .Select(o => o.GetComponentInChildren<DragonModel>()!.Shape.Kind).ToList();
        Assert.True(kinds.Count >= 12);
        Assert.DoesNotContain(own, kinds);
        Assert.True(kinds.Distinct().Count() > 1, "the pack is all of one kind");
    }
}
