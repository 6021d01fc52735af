using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Experience;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Tools.Economy;

/// <summary>
/// What a player of ordinary skill does in a round, on average and how much it varies (one standard
/// deviation). Taken from playing the games in the window: a first-time player walks into about one
/// coin every ten seconds, strikes something on the farm every twelve and fights off a wild dragon
/// every half minute.
/// </summary>
public sealed record OrdinarySkill
{
    public (double Mean, double Spread) PlaygroundPickups { get; init; } = (16, 4);
    public (double Mean, double Spread) FarmStrikes { get; init; } = (14, 3);
    public (double Mean, double Spread) BattleDefeats { get; init; } = (5, 2);
    public (double Mean, double Spread) BonusHits { get; init; } = (3, 2);
    public (double Mean, double Spread) Digs { get; init; } = (1.5, 1);

    /// <summary>How often the player watches the ad that doubles a coin game's coins.</summary>
    public double WatchesDoublingAd { get; init; } = 0.3;

    /// <summary>A round from the entry popup back to the home: the countdown, three minutes, the result, a look around.</summary>
    public TimeSpan RoundWithHome { get; init; } = TimeSpan.FromMinutes(4.5);
}

/// <summary>One visit home and the round after it.</summary>
public sealed record RoundReport(int Round, TimeSpan PlayedFor, string Game, int Fee, int CoinsWon, int Experience, int Level,
    int Coins, int Gems, int Food, int Books, string Home)
{
    public static string Header =>
        $"{"Round",5} {"Time",6} {"Game",-10} {"Fee",4} {"Won",5} {"XP",4} {"Lvl",3} {"Coins",6} {"Gems",5} {"Food",4} {"Book",4}  Home before the round";

    public override string ToString() =>
        $"{Round,5} {PlayedFor.TotalMinutes,5:0}m {Game,-10} {Fee,4} {CoinsWon,5} {Experience,4} {Level,3} {Coins,6} {Gems,5} {Food,4} {Books,4}  {Home}";
}

/// <summary>The run: a row per round, and the dead end it stopped at, if any.</summary>
public sealed record SimulationResult(IReadOnlyList<RoundReport> Rounds, string? DeadEnd, IReadOnlyDictionary<int, int> RoundReachingLevel, bool CanEnterEveryGame);

/// <summary>
/// A new player's first rounds on the shipped content, headless and in simulated time: the entry
/// fees, what each game pays, the experience rules and curve, the missions and their resets, the
/// daily gift and the reward wheel are the game's own. Each visit home the player takes what is free
/// (the gift, the wheel, finished missions), feeds the dragon when it has food, reads any XP book,
/// then plays the next game of the three that it can pay for, buying coins with gems when it can pay
/// for none. A dead end is a visit where nothing can be played, bought or taken.
/// </summary>
public sealed class EconomySimulation
{
    private static readonly string[] Rotation = { "playground", "farm", "battle" };

    private readonly Rng _random;
    private readonly OrdinarySkill _skill;
    private readonly EconomyContent _economy;
    private readonly PlaygroundDatabase _games;
    private readonly BattleContent _battle;
    private readonly FarmFieldDefinition _farm;
    private readonly RoundExperienceRules _experience;
    private readonly MissionBook _missions;
    private readonly DailyGiftRecord _gift = new();
    private readonly IExperienceCalculatorStrategy _curve;
    private readonly RPGCharacter _dragon = new();
    private readonly Dictionary<int, int> _items = new();
    private readonly InAppItem _giftItem;
    private readonly InAppItem _coinsForGems;
    private readonly IReadOnlyList<InAppItem> _wheel;
    private DateTime _now = new(2026, 12, 21, 17, 0, 0, DateTimeKind.Utc);
    private DateTime? _lastSpin;
    private int _coins, _gems, _next, _round;
    private readonly Dictionary<int, int> _reaching = new();

    public EconomySimulation(int seed, OrdinarySkill? skill = null)
    {
        _random = new Rng(seed);
        _skill = skill ?? new OrdinarySkill();
        _economy = EconomyContentLoader.LoadDefault();
        _games = PlaygroundDatabase.LoadDefault(_economy.InAppItems);
        _battle = BattleContent.LoadDefault(_economy.InAppItems);
        _farm = FarmContent.LoadDefault(_economy.Items);
        _experience = RoundExperienceRules.LoadDefault();
        _missions = new MissionBook(MissionContent.LoadDefault(_economy.InAppItems), new MissionsRecord(), TimeZoneInfo.Utc);
        _curve = ExperienceCalculators.Create(ExperienceFunctionType.PowerRule);
        _curve.SetBaseXP(FirstLevelXP);
        _curve.SetMaxLevels(CharacterStatsBridge.CurveLevels);
        _giftItem = _economy.InAppItems[DailyGift.ItemName];
        _coinsForGems = _economy.InAppItems["Coins100For10Gems"];
        _wheel = HomeScene.WheelRewards.Select(name => _economy.InAppItems[name]).ToList();
        _coins = _economy.Coins.StartingValue;
        _gems = _economy.Gems.StartingValue;
    }

    /// <summary>The experience curve's base, as the statistics bridge uses it.</summary>
    public const double FirstLevelXP = 1000;

    public SimulationResult Run(int rounds)
    {
        var reports = new List<RoundReport>();
        _reaching.Clear();
        var start = _now;
        string? deadEnd = null;
        for (int round = 1; round <= rounds; round++)
        {
            _round = round;
            string home = VisitHome();
            if (!ChooseGame(out var game, out var fee))
            {
                deadEnd = $"before round {round}: {_coins} coins and {_gems} gems, no game affordable, nothing to buy and nothing free";
                break;
            }
            _coins -= fee;
            var (won, done) = Play(game);
            _round = round;
            int experience = _experience.ExperienceFor(done, firstEver: _dragon.experiencePoints == 0 && _dragon.level <= 1);
            AwardExp(experience);
            Note(PlayAction.RoundPlayed, 1, game);
            Note(PlayAction.LevelReached, _dragon.level);
            _now += _skill.RoundWithHome;
            reports.Add(new RoundReport(round, _now - start, game, fee, won, experience, _dragon.level, _coins, _gems,
                FoodCount(), _items.GetValueOrDefault(8), home));
        }
        bool everyGame = deadEnd is null && _games.Playgrounds.All(g => Affordable(g.Cost));
        return new SimulationResult(reports, deadEnd, new Dictionary<int, int>(_reaching), everyGame);
    }

    private string VisitHome()
    {
        var taken = new List<string>();
        if (_gift.Take(_now, TimeZoneInfo.Utc))
        {
            Grant(_giftItem);
            taken.Add($"gift +{_giftItem.Count}");
        }
        if (_lastSpin is null || _now - _lastSpin >= HomeScene.RewardInterval)
        {
            _lastSpin = _now;
            var reward = _wheel[_random.Range(0, _wheel.Count)];
            Grant(reward);
            Note(PlayAction.WheelSpun, 1);
            taken.Add("wheel " + reward.Name);
        }
        // feeding and reading use what the player holds, as the inventory does
        int food = FoodHeld();
        if (food > 0 && !_missions.StatusOf(MissionPeriod.Daily).Any(s => s.Mission.Action == PlayAction.DragonFed && (s.Claimed || s.CanClaim)))
        {
            Take(food);
            Note(PlayAction.DragonFed, 1);
            taken.Add("fed");
        }
        while (_items.GetValueOrDefault(8) > 0)
        {
            _items[8]--;
            AwardExp(ItemUse.Experience(_economy.Items.Find(8)!));
            Note(PlayAction.BookRead, 1);
            Note(PlayAction.LevelReached, _dragon.level);
            taken.Add("read");
        }
        foreach (var mission in _missions.Missions)
        {
            if (_missions.Claim(mission.Id, _now) is not { } done) continue;
            Grant(done.Reward);
            taken.Add("mission " + done.Id);
        }
        return string.Join(", ", taken);
    }

    private bool ChooseGame(out string game, out int fee)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            for (int i = 0; i < Rotation.Length; i++)
            {
                var config = Config(Rotation[(_next + i) % Rotation.Length]);
                if (!Affordable(config.Cost)) continue;
                game = Rotation[(_next + i) % Rotation.Length];
                fee = Math.Abs(config.Cost.Cost);
                _next = (_next + i + 1) % Rotation.Length;
                return true;
            }
            // nothing to pay with: the shop turns gems into coins
            if (_gems < Math.Abs(_coinsForGems.Cost)) break;
            _gems -= Math.Abs(_coinsForGems.Cost);
            _coins += _coinsForGems.Count;
        }
        game = "";
        fee = 0;
        return false;
    }

    private PlaygroundConfig Config(string game) => _games.Playgrounds[PlaygroundDatabase.Games.ToList().IndexOf(game)];

    private bool Affordable(InAppItem price) => (price.CostItem == InAppItemId.GEM ? _gems : _coins) >= Math.Abs(price.Cost);

    private (int Coins, Dictionary<PlayAction, int> Done) Play(string game)
    {
        var done = new Dictionary<PlayAction, int>();
        void Count(PlayAction action, int amount)
        {
            if (amount <= 0) return;
            done[action] = done.GetValueOrDefault(action) + amount;
            Note(action, amount, game);
        }
        int coins = 0;
        Count(PlayAction.Dug, Draw(_skill.Digs));
        switch (game)
        {
            case "playground":
                coins = Draw(_skill.PlaygroundPickups) * _games.CoinField.CoinValue;
                break;
            case "farm":
                int strikes = Draw(_skill.FarmStrikes);
                coins = strikes * _farm.CoinsPerStrike;
                Count(PlayAction.LootStruck, strikes);
                for (int i = 0; i < strikes; i++)
                    foreach (var item in StruckLoot().Items) _items[item.id] = _items.GetValueOrDefault(item.id) + item.amount;
                break;
            case "battle":
                int defeats = Draw(_skill.BattleDefeats), hits = Draw(_skill.BonusHits);
                coins = defeats * _battle.Opponents.Coins * _battle.Opponents.CoinValue + hits * _battle.Bonus.Count;
                Count(PlayAction.OpponentDefeated, defeats);
                Count(PlayAction.BonusTargetHit, hits);
                break;
        }
        Count(PlayAction.CoinsCollected, coins);
        // the ad doubles the coin games' coins, not the farm's goods
        if (game != "farm" && _random.Range(0f, 1f) < _skill.WatchesDoublingAd) coins *= 2;
        _coins += coins;
        return (coins, done);
    }

    /// <summary>A struck loot object, drawn as often as its kind lies in the field.</summary>
    private FarmLootDefinition StruckLoot()
    {
        int total = _farm.Loot.Sum(l => l.Count), pick = _random.Range(0, Math.Max(1, total));
        foreach (var loot in _farm.Loot)
        {
            if (pick < loot.Count) return loot;
            pick -= loot.Count;
        }
        return _farm.Loot[0];
    }

    private int Draw((double Mean, double Spread) skill)
    {
        // the sum of three uniform draws is near enough to a bell for a player's good and bad rounds
        double u = (_random.Range(0f, 1f) + _random.Range(0f, 1f) + _random.Range(0f, 1f)) / 3 - 0.5;
        return Math.Max(0, (int)Math.Round(skill.Mean + u * skill.Spread * 6));
    }

    private void AwardExp(int amount)
    {
        // as the statistics bridge does: every threshold the experience passes is a level
        _dragon.IncreaseXP(amount);
        while (Math.Ceiling(_curve.CalculateRequiredXPForNextLevel(_dragon.level + 1)) <= FirstLevelXP + _dragon.experiencePoints)
        {
            _dragon.LevelUp();
            _reaching.TryAdd(_dragon.level, _round);
        }
    }

    private void Note(PlayAction action, int amount, string? game = null) => _missions.Note(new PlayEvent(action, amount, game), _now);

    private void Grant(InAppItem item)
    {
        if (item.GrantsCurrency)
        {
            if (item.Id == InAppItemId.GEM) _gems += item.Count;
            else _coins += item.Count;
        }
        else _items[item.CatalogItemId] = _items.GetValueOrDefault(item.CatalogItemId) + item.Count;
        if (item.CostItem == InAppItemId.GEM) _gems -= Math.Abs(item.Cost);
        else _coins -= Math.Abs(item.Cost);
    }

    private bool IsFood(int id) => _economy.Items.Find(id) is { } definition && FoodFeeder.IsFood(definition);

    /// <summary>The id of a food the player holds, 0 when none.</summary>
    private int FoodHeld() => _items.Where(p => p.Value > 0 && IsFood(p.Key)).Select(p => p.Key).FirstOrDefault();

    private int FoodCount() => _items.Where(p => IsFood(p.Key)).Sum(p => p.Value);

    private void Take(int id) => _items[id]--;
}
