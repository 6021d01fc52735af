/*
 * Checks the combat arithmetic on a bare record, without a scene or a body. CalculateDamage
 * squares a blend of statistic and skill, multiplies it by the base damage, a random factor and
 * the critical multiplier, then rounds and keeps at least 1. CalculateDefense adds three rolls to
 * the armour, and ApplyDamageReduction takes the result off a hit as a percentage. FixedDraws
 * replaces the dice and records each request, so the order and range of the draws are checked too;
 * without it the running Runtime's generator is used.
 */
using Tovlabrin.Game.Characters;
using Tovlabrin.Platform.Engine;
using static Tovlabrin.Game.Characters.EntityCombat;

namespace Tovlabrin.Game.Tests.Characters;

public class CombatTests
{
    /// <summary>
    /// The defaults are the weakest values, so a test that raises one pair of statistic and skill
    /// shows which pair the weapon uses.
    /// </summary>
    private static RPGCharacter Fighter(EquippedWeaponType weapon, int strength = 1, int melee = 0, int dexterity = 1, int marksman = 0, int luck = 1)
    {
        var c = new RPGCharacter { equippedWeapon = weapon };
        c.strength.value = strength;
        c.melee.skill = melee;
        c.dexterity.value = dexterity;
        c.marksman.skill = marksman;
        c.luck.value = luck;
        return c;
    }

    /// <summary>
    /// Both inputs weigh half, are scaled by 0.0325 and then squared. For 10 and 0 that is (5 ·
    /// 0.0325)² = 0.1625² = 0.02640625, so ten times the statistic gives a hundred times the value.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.00026406)]
    [InlineData(100, 100, 10.5625)]
    [InlineData(10, 0, 0.02640625)]
    public void Stat_value_squares_the_blend_of_statistic_and_skill(int value, int skill, float expected)
    {
        var c = new RPGCharacter();

        Assert.Equal(expected, c.StatValue(new RPGStat("S") { value = value }, new RPGAttribute("A") { skill = skill }), 5);
    }

    [Theory]
    [InlineData(EquippedWeaponType.Unarmed)]
    [InlineData(EquippedWeaponType.Melee)]
    [InlineData(EquippedWeaponType.Ranged)]
    public void A_weak_hit_still_deals_one(EquippedWeaponType weapon)
    {
        var c = Fighter(weapon);
        // The lowest factor and no critical bring the raw damage to about 0.0025, which would
        // round to 0 without the minimum.
        c.Draws = new FixedDraws(floats: new[] { 0.95f, 1f });

        Assert.Equal(1, c.CalculateDamage(10));
        Assert.Equal(1, c.finalDamage);
    }

    [Fact]
    public void A_spell_deals_nothing_and_draws_nothing()
    {
        var draws = new FixedDraws();
        var c = Fighter(EquippedWeaponType.Spell, strength: 100, melee: 100);
        // A leftover from an earlier hit, to show that the spell overwrites it with 0 rather than
        // returning early and leaving it.
        c.finalDamage = 42;
        c.Draws = draws;

        Assert.Equal(0, c.CalculateDamage(50));
        Assert.Equal(0, c.finalDamage);
        Assert.Empty(draws.Requests);
    }

    /// <summary>
    /// The order matters because both draws come from one generator: swapping them would change
    /// each seeded result.
    /// </summary>
    [Fact]
    public void Draws_the_factor_before_the_critical()
    {
        var draws = new FixedDraws(floats: new[] { 1f, 1f });
        var c = Fighter(EquippedWeaponType.Melee, strength: 100, melee: 100);
        c.Draws = draws;

        c.CalculateDamage(10);

        Assert.Equal(new[] { "float 0.95..1.05", "float 0..1" }, draws.Requests);
    }

    /// <summary>
    /// The 2.5 row is the telling one, as rounding halves away from zero would give 3. Luck 0 keeps
    /// the draw of 0.5 from being critical, while a draw of exactly 0 still doubles.
    /// </summary>
    [Theory]
    // raw = 0.02640625 x base x factor x multiplier lands exactly on .5: ties go to the even neighbour
    [InlineData(91, 1.0403799f, 0.5f, 2)]  // 2.5 -> 2
    [InlineData(65, 1.0195723f, 0f, 4)]    // 3.5 (a critical) -> 4
    public void Rounds_ties_to_even(int baseDamage, float factor, float criticalDraw, int expected)
    {
        var c = Fighter(EquippedWeaponType.Unarmed, strength: 10, luck: 0);
        c.Draws = new FixedDraws(floats: new[] { factor, criticalDraw });

        Assert.Equal(expected, c.CalculateDamage(baseDamage));
    }

    [Theory]
    [InlineData(EquippedWeaponType.Melee, 0, 1056)]    // 0 takes the weapon's base damage of 100
    [InlineData(EquippedWeaponType.Melee, 7, 74)]      // any other value ignores it
    [InlineData(EquippedWeaponType.Ranged, 0, 1056)]
    public void Zero_base_damage_takes_the_weapon_base(EquippedWeaponType weapon, int baseDamage, int expected)
    {
        // 10.5625 per point of base damage, so the result shows which base was used
        var c = Fighter(weapon, strength: 100, melee: 100, dexterity: 100, marksman: 100);
        c.weaponBaseDamage = 100;
        c.Draws = new FixedDraws(floats: new[] { 1f, 1f });

        Assert.Equal(expected, c.CalculateDamage(baseDamage));
    }

    /// <summary>
    /// The pair that each weapon should ignore is left at its lowest. Using the wrong pair would
    /// give the minimum of 1 instead of 105.6 rounded to 106.
    /// </summary>
    [Fact]
    public void Ranged_uses_dexterity_with_marksman_and_melee_strength_with_melee()
    {
        var ranged = Fighter(EquippedWeaponType.Ranged, strength: 1, dexterity: 100, marksman: 100);
        var melee = Fighter(EquippedWeaponType.Melee, strength: 100, melee: 100, dexterity: 1);
        ranged.Draws = new FixedDraws(floats: new[] { 1f, 1f });
        melee.Draws = new FixedDraws(floats: new[] { 1f, 1f });

        Assert.Equal(106, ranged.CalculateDamage(10));
        Assert.Equal(106, melee.CalculateDamage(10));
    }

    /// <summary>
    /// A hit doubles when the draw is at most luck / 100. The comparison includes equality, so at
    /// luck 50 a draw of 0.5 doubles and 0.50001 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 2)]          // only a draw of exactly 0 doubles at luck 0
    [InlineData(0, 0.0001f, 1)]
    [InlineData(50, 0.5f, 2)]
    [InlineData(50, 0.50001f, 1)]
    [InlineData(100, 1f, 2)]        // luck 100 doubles every hit
    [InlineData(150, 1f, 2)]
    public void Luck_is_the_percentage_chance_to_double(int luck, float draw, int expected)
    {
        var c = Fighter(EquippedWeaponType.Melee, luck: luck);
        c.Draws = new FixedDraws(floats: new[] { draw });

        Assert.Equal(expected, c.CriticalHitMultiplier());
    }

    [Fact]
    public void Without_fixed_draws_a_hit_uses_the_runtime_generator()
    {
        const int seed = 11;
        // The record is never handed this runtime; creating it is enough for the record's draws to
        // come from its generator.
        using var runtime = new Runtime(new RuntimeOptions { Seed = seed });
        var c = Fighter(EquippedWeaponType.Melee, strength: 100, melee: 100, luck: 0);

        // ToList makes the twenty hits once. As a lazy query it would roll new damage when the
        // range check below goes through it again.
        var hits = Enumerable.Range(0, 20).Select(_ => c.CalculateDamage(100)).ToList();

        // the same seed replays the same two draws per hit
        var replay = new Rng(seed);
        // Repeats the formula by hand with its draws in the same order, factor first. Luck 0
        // leaves a critical only for a draw of exactly 0.
        var expected = Enumerable.Range(0, 20).Select(_ =>
        {
            float factor = replay.Range(0.95f, 1.05f);
            int multiplier = replay.Range(0f, 1f) <= 0f ? 2 : 1;
            return (int)MathF.Round(MathF.Max(10.5625f * 100 * factor * multiplier, 1f), MidpointRounding.ToEven);
        });
        Assert.Equal(expected, hits);
        // The raw 1056.25 times 0.95 and 1.05 gives 1003 and 1109 after rounding, so a doubled hit
        // would fall outside.
        Assert.All(hits, h => Assert.InRange(h, 1003, 1109));
    }

    /// <summary>
    /// Each roll runs from the statistic less 10 up to the statistic, so a value of 1 asks for -9
    /// to 1. Armour 12 with rolls of -3, -2 and -1 leaves 6; armour 2 with three rolls of -9 would
    /// be -25 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0, 0, 0f)]
    [InlineData(0f, -9, -9, -9, 0f)]     // fresh statistics never give defence on their own
    [InlineData(12f, -3, -2, -1, 6f)]
    [InlineData(2f, -9, -9, -9, 0f)]
    public void Defence_of_fresh_statistics_is_armour_plus_rolls_never_below_zero(float armour, int s, int d, int c, float expected)
    {
        var record = new RPGCharacter { armourScore = armour };
        var draws = new FixedDraws(ints: new[] { s, d, c });
        record.Draws = draws;

        Assert.Equal(expected, record.CalculateDefense());
        Assert.Equal(new[] { "int -9..1", "int -9..1", "int -9..1" }, draws.Requests);
    }

    [Fact]
    public void Defence_rolls_strength_dexterity_and_constitution_in_that_order()
    {
        var record = new RPGCharacter();
        // Three different values give three different ranges, so the recorded requests reveal the
        // order. Without armour the defence is the sum of the rolls, 25 + 15 + 5 = 45.
        record.strength.value = 30;
        record.dexterity.value = 20;
        record.constitution.value = 10;
        var draws = new FixedDraws(ints: new[] { 25, 15, 5 });
        record.Draws = draws;

        Assert.Equal(45f, record.CalculateDefense());
        Assert.Equal(new[] { "int 20..30", "int 10..20", "int 0..10" }, draws.Requests);
    }

    /// <summary>
    /// The fraction is cut off, not rounded as in CalculateDamage: 7 at 50% is 3.5 and becomes 3,
    /// and 10 at 33.3% is 6.67 and becomes 6.
    /// </summary>
    [Theory]
    [InlineData(10, 25f, 7)]     // 7.5 truncated
    [InlineData(10, 0f, 10)]
    [InlineData(20, 25f, 15)]
    [InlineData(7, 50f, 3)]
    [InlineData(10, 33.3f, 6)]
    [InlineData(10, 100f, 0)]
    [InlineData(10, 150f, 0)]    // more than full defence absorbs the hit, it does not heal
    public void Damage_reduction_takes_the_percentage_away_and_truncates(int damage, float defense, int expected) =>
        Assert.Equal(expected, new RPGCharacter().ApplyDamageReduction(damage, defense));

    [Fact]
    public void Armour_changes_are_logged_with_the_new_score()
    {
        // Has to exist before the score is adjusted, since the record logs to the running runtime
        // without being given it.
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var record = new RPGCharacter();

        record.AdjustArmourScore(5);
        // The argument is a signed change and not a new score, so 5 followed by -2 leaves 3.
        record.AdjustArmourScore(-2);

        Assert.Equal(3f, record.armourScore);
        Assert.Equal(new[] { "Armour Score changed to 5", "Armour Score changed to 3" }, runtime.Log.Messages(LogLevel.Info));
    }
}
