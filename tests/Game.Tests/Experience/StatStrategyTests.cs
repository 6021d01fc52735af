/*
 * Covers the strategies behind the statistics: what each kind refuses and with which message, how
 * an animator statistic grows, and how the levelling file reports a faulty entry. The refusals are
 * stored as a message paired with an action on the manager, and one theory runs them against a
 * fresh rig with the sword in hand. The file checks start from the shipped JSON, change one piece
 * of text and parse the result.
 */
using Tovlabrin.Game.Experience;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Experience;

public class StatStrategyTests
{
    /// <summary>
    /// The defaults make a plain numeric entry of 10, so each failure case only has to state the
    /// property that is wrong.
    /// </summary>
    private static T Entry<T>(string trendID, BaseStatTypes type, bool numeric = true, bool percentage = false, string value = "10") where T : StatComponent, new()
    {
        var stat = new SceneObject("Carrier").AddComponent<T>();
        stat.trendID = trendID;
        stat.type = type;
        stat.isNumeric = numeric;
        stat.isPercentage = percentage;
        stat.value = value;
        return stat;
    }

    /// <summary>
    /// The actions are only stored here and run later inside the theory. Entry creates scene
    /// objects, so it has to wait until a rig is alive. The two Speed rows separate the checks: one
    /// is a percentage but not numeric, the other is numeric but not a percentage. The Health row
    /// uses 101, the first whole number above the range.
    /// </summary>
    public static TheoryData<string, Action<vLevelManager>> Failures => new()
    {
        { "Stat Handler not implemented for given Stat Type", m => m.GetStatHandler((BaseStatTypes)99) },
        { "The Maximum Health stat can only be maintained as a numerical value", m => m.GetStatHandler(BaseStatTypes.Health).ApplyStat(Entry<StatComponent>("MaxHealth", BaseStatTypes.Health, numeric: false)) },
        { "The Maximum Stamina stat can only be maintained as a numerical value", m => m.GetStatHandler(BaseStatTypes.Stamina).ApplyStat(Entry<StatComponent>("MaxStamina", BaseStatTypes.Stamina, numeric: false)) },
        { "The Base Damage stat can only be maintained as a numerical value", m => m.GetStatHandler(BaseStatTypes.MeleeBaseDamage).ApplyStat(Entry<StatComponent>("BaseDamage", BaseStatTypes.MeleeBaseDamage, numeric: false)) },
        { "The Speed stat can only be maintained as a numerical value", m => m.GetStatHandler(BaseStatTypes.MovementSpeed).ApplyStat(Entry<StatComponent>("Speed", BaseStatTypes.MovementSpeed, numeric: false, percentage: true)) },
        { "The Speed stat can only be maintained as a percentage", m => m.GetStatHandler(BaseStatTypes.MovementSpeed).ApplyStat(Entry<StatComponent>("Speed", BaseStatTypes.MovementSpeed)) },
        { "Stat can't be negative, 0 or greater than 100 if used as a percentage", m => m.GetStatHandler(BaseStatTypes.Health).CalculateStat(1, Entry<StatComponent>("MaxHealth", BaseStatTypes.Health, percentage: true, value: "101"), false, m.requiredXPCalculator!) },
        { "Stat needs to be numeric", m => { m.CurrentStat("SwordDamage")!.isNumeric = false; m.ResetEquippedWeapon(); } },
        { "Unable to find the trend in the stats holder in Level Manager", m => { m.trends.RemoveAll(t => t.trendID == "SwordDamage"); m.ResetEquippedWeapon(); } },
        { "Cannot apply increment factor to non numeric animation state parameters", m =>
            {
                // The entry is meant to grow at a level-up, but its parameter is a Bool, which has
                // no number to multiply. The failure comes from that combination, so both settings
                // are needed.
                var entry = m.NewEntry<AnimatorStatComponent>();
                entry.trendID = "Pose";
                entry.parameterType = AnimatorParameterType.Bool;
                entry.incrementOnLevelUp = true;
                m.currentStats.Add(entry);
                m.GetStatHandler(BaseStatTypes.AnimatorParameter).CalculateStat(2, entry, true, m.requiredXPCalculator!);
            } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_kind_of_statistic_refuses_what_it_cannot_hold_with_its_own_message(string message, Action<vLevelManager> act)
    {
        using var rig = new LevelRig();
        // Two of the cases go through ResetEquippedWeapon, which has to find a weapon in hand to
        // reach the SwordDamage entry and its trend.
        rig.TakeSword();
        var error = Assert.Throws<StatException>(() => act(rig.Manager));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void An_animator_statistic_sets_its_parameter_and_a_numeric_one_grows_by_its_factor_at_a_level_up()
    {
        using var rig = new LevelRig();
        // The controller must declare an integer parameter under the same name as the entry's
        // parameterName, since the final assertion reads it back from the animator.
        var controller = new AnimatorController("Hero").AddInt("swordSkill");
        controller.AddLayer("Base Layer").AddState("Idle");
        var animator = rig.Player.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        var entry = rig.Manager.NewEntry<AnimatorStatComponent>();
        entry.trendID = "Skill";
        entry.type = BaseStatTypes.AnimatorParameter;
        entry.parameterName = "swordSkill";
        entry.parameterType = AnimatorParameterType.Int;
        entry.incrementOnLevelUp = true;
        entry.incrementFactor = 2;
        entry.value = "1";
        rig.Manager.currentStats.Add(entry);
        // A statistic needs a trend with its own id, even though the growth here comes from the
        // entry's factor. The index from the end picks the trend that was just added.
        rig.Manager.trends.Add(rig.Manager.SceneObject.AddComponent<AnimatorStatTrend>());
        rig.Manager.trends[^1].trendID = "Skill";

        rig.Manager.LevelUp(0);
        // A value of 1 with a factor of 2 ends at 3, so the factor is not simply multiplied in,
        // which would give 2. The same number must reach the animator.
        Assert.Equal("3", entry.value);
        Assert.Equal(3, animator.GetInteger("swordSkill"));
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and the start of the message. The expected
    /// index depends on where the text first occurs in the shipped file, so reordering the trends
    /// there changes these rows.
    /// </summary>
    [Theory]
    [InlineData("\"maximumLevel\": 10", "\"maximumLevel\": 1", "maximumLevel: must be from 2 to 1000, found 1")]
    [InlineData("\"type\": \"Health\"", "\"type\": \"Wisdom\"", "trends[0].type: expected one of Health")]
    [InlineData("[0.2, 0.6044],", "[0.2, \"high\"],", "trends[0].trend[0]: expected a pair of numbers")]
    [InlineData("\"trendID\": \"MaxStamina\"", "\"trendID\": \"MaxHealth\"", "trends[1].trendID: \"MaxHealth\" is used by an earlier trend")]
    [InlineData("\"isPercentage\": true,", "\"isPercentage\": false,", "trends[3].isPercentage: a movement speed is kept as a percentage")]
    public void A_wrong_levelling_file_names_the_entry(string from, string to, string expected)
    {
        string path = ContentFile.ShippedPath(Path.Combine("content", "rpg", "levelling.json"));
        string json = File.ReadAllText(path);
        // Guards the test data: if the shipped file no longer holds the text, the test fails here
        // with a clear cause instead of inside the replacement.
        Assert.Contains(from, json);
        var error = Assert.Throws<ContentException>(() => LevellingContent.Parse(ReplaceFirst(json, from, to), "levelling.json"));
        Assert.Contains("levelling.json: " + expected, error.Message);
    }

    /// <summary>
    /// Only the first match is changed, because string.Replace would alter all of them and could
    /// break several entries at once. The text must be present: IndexOf gives -1 otherwise, and the
    /// slice throws.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        int at = text.IndexOf(from, StringComparison.Ordinal);
        return text[..at] + to + text[(at + from.Length)..];
    }
}
