using Tovlabrin.Tools.Economy;

namespace Tovlabrin.Game.Tests.Progress;

public sealed class EconomySimulationTests
{
    public static TheoryData<string, OrdinarySkill, bool> Players => new()
    {
        { "ordinary", new OrdinarySkill(), true },
        // half the pickups, strikes and fights, and never an ad: they may not afford the arena every
        // time, but they are never left with nothing to play
        {
            "struggling", new OrdinarySkill
            {
                PlaygroundPickups = (8, 3), FarmStrikes = (7, 2), BattleDefeats = (2, 1), BonusHits = (1, 1), Digs = (0.5, 0.5), WatchesDoublingAd = 0,
            },
            false
        },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void A_new_players_first_twenty_rounds_never_end_where_nothing_can_be_played_or_bought(string who, OrdinarySkill skill, bool everyGame)
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            var result = new EconomySimulation(seed, skill).Run(20);
            Assert.True(result.DeadEnd is null, $"{who}, seed {seed}: {result.DeadEnd}");
            Assert.Equal(20, result.Rounds.Count);
            if (everyGame) Assert.True(result.CanEnterEveryGame, $"{who}, seed {seed}: after 20 rounds not every game can be entered ({result.Rounds[^1]})");
            // the first round ends with the first level-up, whatever was done in it
            Assert.Equal(1, result.RoundReachingLevel[2]);
        }
    }

    [Fact]
    public void An_ordinary_player_first_evolves_after_about_an_hour()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            var result = new EconomySimulation(seed).Run(30);
            // the kinds first evolve at levels 5 to 7
            var evolves = result.RoundReachingLevel[5];
            var minutes = result.Rounds[evolves - 1].PlayedFor.TotalMinutes;
            Assert.InRange(minutes, 35, 80);
            Assert.InRange(result.Rounds[result.RoundReachingLevel[7] - 1].PlayedFor.TotalMinutes, 50, 120);
        }
    }

    [Fact]
    public void Every_game_pays_back_its_entry_fee_on_an_average_round()
    {
        var result = new EconomySimulation(3).Run(30);
        foreach (var game in result.Rounds.GroupBy(r => r.Game))
            Assert.True(game.Average(r => r.CoinsWon) >= game.First().Fee, $"{game.Key} pays {game.Average(r => r.CoinsWon):0} on average for a fee of {game.First().Fee}");
    }
}
