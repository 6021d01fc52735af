/*
 * Turns the tally of a timed round into a single experience amount, using rates read from JSON.
 * LoadDefault, Load and Parse all end in Read, which checks the content and builds the rules.
 * During play, RoundExperience counts only the actions in Countable, then its Settle passes the
 * tally to ExperienceFor. Read holds the rate keys to the same list, so no rate can be set for an
 * action the tally would drop.
 */
using Tovlabrin.Platform.Content;
using System.Text.Json;
using Tovlabrin.Game.Economy;

namespace Tovlabrin.Game.World;

/// <summary>
/// What a timed round pays in experience: an amount per thing done, a little for playing the round
/// out, and a welcome on top for a dragon's very first experience. Game content.
/// </summary>
public sealed class RoundExperienceRules
{
    public const string FileName = "experience.json";

    /// <summary>The things a round's experience can count.</summary>
    public static readonly IReadOnlyList<PlayAction> Countable = new[]
    {
        PlayAction.CoinsCollected, PlayAction.LootStruck, PlayAction.DragonFed, PlayAction.OpponentDefeated, PlayAction.BonusTargetHit, PlayAction.Dug,
    };

    public RoundExperienceRules(IReadOnlyDictionary<PlayAction, double> perAction, int roundPlayed, int firstRound)
    {
        PerAction = perAction;
        RoundPlayed = roundPlayed;
        FirstRound = firstRound;
    }

    public IReadOnlyDictionary<PlayAction, double> PerAction { get; }
    public int RoundPlayed { get; }
    public int FirstRound { get; }

    /// <summary>The experience for a round in which <paramref name="done"/> happened; <paramref name="firstEver"/> adds the welcome.</summary>
    public int ExperienceFor(IReadOnlyDictionary<PlayAction, int> done, bool firstEver)
    {
        // The sum stays fractional until the end, so small rates add up across counts instead of
        // being rounded away one by one.
        double total = RoundPlayed + (firstEver ? FirstRound : 0);
        foreach (var (action, count) in done)
            if (PerAction.TryGetValue(action, out var each)) total += each * count;
        // Halves go to the even number: 10 for the round plus 26 coins at 0.25 is 16.5 and pays
        // 16, while 30 coins make 17.5 and pay 18. The cap comes before the cast, so a huge total
        // stays within int.
        return (int)Math.Min(int.MaxValue, Math.Round(total, MidpointRounding.ToEven));
    }

    public static RoundExperienceRules LoadDefault() => Load(GamesContentFile.ShippedPath(FileName));

    public static RoundExperienceRules Load(string path) => ContentFile.Load(path, Read);

    public static RoundExperienceRules Parse(string json, string file) => ContentFile.Parse(json, file, Read);

    private static RoundExperienceRules? Read(JsonElement root, ContentReader reader)
    {
        if (!reader.Object(root, "", "perAction", "roundPlayed", "firstRound")) return null;
        var perAction = new Dictionary<PlayAction, double>();
        if (reader.Field(root, "", "perAction") is { } actions)
        {
            if (actions.ValueKind != JsonValueKind.Object) reader.Report("perAction", "expected an object of experience per thing done");
            else
                foreach (var property in actions.EnumerateObject())
                {
                    string path = ContentReader.Join("perAction", property.Name);
                    // Names must match the enum's case exactly, and a real PlayAction outside
                    // Countable is refused too.
                    if (!Enum.TryParse<PlayAction>(property.Name, ignoreCase: false, out var action) || !Countable.Contains(action))
                    {
                        reader.Report(path, $"is not something a round counts; use one of {string.Join(", ", Countable)}");
                        // Skips only this entry, so the remaining keys are still checked in the
                        // same pass.
                        continue;
                    }
                    if (reader.Float(actions, "perAction", property.Name, 0, 1000) is { } each) perAction[action] = each;
                }
        }
        var round = reader.Int(root, "", "roundPlayed", 0, 100_000);
        var first = reader.Int(root, "", "firstRound", 0, 100_000);
        // Both amounts are required, though zero is allowed; a rejected rate alone doesn't make
        // the result null here.
        return round is null || first is null ? null : new RoundExperienceRules(perAction, round.Value, first.Value);
    }
}
