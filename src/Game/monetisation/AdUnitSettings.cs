using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Monetisation;

/// <summary>
/// The ad units the publisher's account issued for the game, one per kind of rewarded ad. They live
/// in the "adUnits" settings so a new account or a test network needs no rebuild.
/// </summary>
public sealed class AdUnitSettings
{
    public const string Section = "adUnits";

    public string DigLootReward { get; set; } = "pub-7311024/1001";
    public string DoubleRewards { get; set; } = "pub-7311024/1002";
    public string TimedReward { get; set; } = "pub-7311024/1003";

    /// <summary>The runtime's ad units; a unit that is missing, malformed or shared by two kinds is reported and the delivered one used.</summary>
    public static AdUnitSettings Of(Runtime runtime)
    {
        var checkedUnits = runtime.Service(() => new Checked(Checked.From(runtime)));
        return checkedUnits.Units;
    }

    /// <summary>The three identifiers in slot order: dig loot, double rewards, timed reward.</summary>
    public IReadOnlyList<string> InSlotOrder => new[] { DigLootReward, DoubleRewards, TimedReward };

    // one validated copy per runtime, so the log hears of a bad file once and not on every look-up
    private sealed class Checked(AdUnitSettings units)
    {
        public AdUnitSettings Units { get; } = units;

        public static AdUnitSettings From(Runtime runtime)
        {
            var read = Settings.Of(runtime).Get(Section, () => new AdUnitSettings());
            var delivered = new AdUnitSettings();
            var where = Settings.Of(runtime).PathOf(Section);
            var result = new AdUnitSettings
            {
                DigLootReward = Pick(read.DigLootReward, delivered.DigLootReward, nameof(DigLootReward)),
                DoubleRewards = Pick(read.DoubleRewards, delivered.DoubleRewards, nameof(DoubleRewards)),
                TimedReward = Pick(read.TimedReward, delivered.TimedReward, nameof(TimedReward)),
            };
            // the manager finds a slot by its identifier, so two kinds sharing one would fill only the first
            if (result.InSlotOrder.Distinct(StringComparer.Ordinal).Count() < 3)
            {
                runtime.Log.Error($"The ad units in {where} are not all different ({string.Join(", ", result.InSlotOrder)}); the delivered ad units are used.");
                return delivered;
            }
            return result;

            string Pick(string? value, string fallback, string name)
            {
                if (value is not null && AdUnitId.IsWellFormed(value)) return value;
                runtime.Log.Error($"The ad unit {name} in {where} is '{value}', which is not an ad-unit identifier ({AdUnitId.Prefix}<publisher>/<unit>); '{fallback}' is used.");
                return fallback;
            }
        }
    }
}
