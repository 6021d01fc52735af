/*
 * Exercises the level manager inside a small running scene built by LevelRig: experience fills a
 * level, the surplus raises levels, and levels or shrines change statistics that are then applied
 * to the player's body and weapons. Most tests act on the manager directly or press E at a shrine,
 * then read the results from the player, the HUD, the events or the log. Equipping, input and
 * scene loads take effect through runtime steps, so those steps must come before the assertions.
 * Expected numbers rest on the shipped levelling content, and retuning it means recalculating
 * them.
 */
using Tovlabrin.Game.Experience;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Experience;

public class LevelManagerTests
{
    [Fact]
    public void The_curve_is_tuned_to_the_maximum_level_so_every_level_spans_more_than_the_one_before()
    {
        using var rig = new LevelRig();
        var widths = new List<double>();
        // The width is read before each level-up, so the ten passes record levels 1 to 10. The
        // last LevelUp is made at the maximum and raises nothing, which is why the level ends at
        // 10 and not 11.
        for (int level = 1; level <= 10; level++)
        {
            widths.Add(rig.Manager.LevelWidth);
            rig.Manager.LevelUp(0);
        }
        Assert.Equal(new double[] { 70, 94, 128, 172, 231, 315, 422, 570, 771, 1039 }, widths);
        Assert.Equal(10, rig.Manager.CurrentLevel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_maximum_level_below_2_is_refused(int levels)
    {
        using var rig = new LevelRig();
        // The refusal comes from the property setter itself, so a bad maximum fails at the
        // assignment and not at a later level-up.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Manager.maximumLevel = levels);
        Assert.Contains("maximum level of 2 or more", error.Message);
    }

    [Fact]
    public void Experience_within_a_level_is_reported_and_shown_and_the_rest_carries_into_the_next()
    {
        using var rig = new LevelRig();
        var gained = new List<int>();
        var levels = new List<int>();
        rig.Manager.onGainXP.AddListener(gained.Add);
        rig.Manager.onLevelUp.AddListener(levels.Add);
        Assert.Equal("Level 1", rig.Bar.levelText!.Content);
        Assert.Equal("0 / 70", rig.Bar.xpStatsText!.Content);

        rig.Manager.AddExperience(40);
        Assert.Equal(new[] { 40 }, gained);
        Assert.Equal("40 XP Gained", rig.Messages.LastText);
        Assert.Equal("40 / 70", rig.Bar.xpStatsText.Content);
        // The slider runs from 0 to 100, so 40 of 70 shows as about 57.14. The float literal
        // matters: 40 / 70 in integers would be 0.
        Assert.Equal(40f / 70 * 100, rig.Bar.xpSlider!.Value, 3);

        // Zero and negative awards are ignored, so experience can't be taken away through this
        // method.
        rig.Manager.AddExperience(0);
        rig.Manager.AddExperience(-5);
        Assert.Equal(40, rig.Manager.CurrentExperience);

        // 40 already held plus 40 makes 80; level 1 takes its 70 and 10 carries into level 2,
        // whose width is 94.
        rig.Manager.AddExperience(40);
        Assert.Equal(new[] { 2 }, levels);
        Assert.Equal(10, rig.Manager.CurrentExperience);
        Assert.Equal("You have reached Level 2", rig.Messages.LastText);
        Assert.Equal("Level 2", rig.Bar.levelText.Content);
        Assert.Equal("10 / 94", rig.Bar.xpStatsText.Content);
    }

    /// <summary>
    /// Each award is paid down level by level. For 250, level 1 takes 70 and level 2 takes 94,
    /// leaving 86, which fits within the 128 of level 3.
    /// </summary>
    [Theory]
    // exactly the width stays in the level: only more than it raises one
    [InlineData(70, 1, 70)]
    [InlineData(71, 2, 1)]
    // a large award is never cut to a remainder: each level takes its width and the rest goes on
    [InlineData(250, 3, 86)]
    [InlineData(70 + 94 + 128 + 5, 4, 5)]
    public void A_large_award_raises_every_level_it_pays_for(int award, int level, double rest)
    {
        using var rig = new LevelRig();
        rig.Manager.AddExperience(award);
        Assert.Equal(level, rig.Manager.CurrentLevel);
        Assert.Equal(rest, rig.Manager.CurrentExperience);
    }

    [Fact]
    public void At_the_maximum_level_experience_is_kept_without_looping_and_a_level_up_raises_nothing()
    {
        using var rig = new LevelRig();
        int raised = 0;
        rig.Manager.onLevelUp.AddListener(_ => raised++);
        rig.Manager.AddExperience(100_000);
        Assert.Equal(10, rig.Manager.CurrentLevel);
        // Going from level 1 to 10 raises the event nine times, once per level and not once per
        // award. The nine widths add up to 2773, so 97,227 stays as current experience.
        Assert.Equal(9, raised);
        Assert.Equal(100_000 - (70 + 94 + 128 + 172 + 231 + 315 + 422 + 570 + 771), rig.Manager.CurrentExperience);
        // The experience held is far more than the last level's width of 1039, yet the bar stops
        // at its upper end.
        Assert.Equal(100f, rig.Bar.xpSlider!.Value);

        rig.Manager.LevelUp(0);
        rig.Manager.LevelUp(12);
        Assert.Equal(10, rig.Manager.CurrentLevel);
        Assert.Equal(9, raised);
    }

    [Fact]
    public void A_jump_of_levels_starts_the_new_level_where_the_curve_puts_it()
    {
        using var rig = new LevelRig();
        // A positive argument is the level to reach, while 0 means the next one. Level 4 therefore
        // gets its own width from the curve, 172, although levels 2 and 3 were skipped.
        rig.Manager.LevelUp(4);
        Assert.Equal(4, rig.Manager.CurrentLevel);
        Assert.Equal(172, rig.Manager.LevelWidth);
        // A target below the current level does nothing, so levels can't be lowered this way.
        rig.Manager.LevelUp(3);
        Assert.Equal(4, rig.Manager.CurrentLevel);
    }

    [Fact]
    public void A_level_without_width_is_reported_instead_of_looping_forever()
    {
        using var rig = new LevelRig();
        // A level's width is the distance between these two thresholds, so making them equal
        // leaves a level of 0. Paying for it would never use up the award, and the manager has to
        // stop and log an error instead.
        rig.Manager.RequiredXPForNextLevel = rig.Manager.RequiredXPForPreviousLevel;
        rig.Manager.AddExperience(50);
        Assert.Equal(1, rig.Manager.CurrentLevel);
        Assert.Contains(rig.Errors, e => e.StartsWith("Level 1 spans 0 experience", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_up_grows_the_statistics_along_their_trends_and_a_trend_that_does_not_grow_keeps_its_value()
    {
        using var rig = new LevelRig();
        var sword = rig.TakeSword();
        Assert.Equal(LevelRig.SwordDamage, sword.DamageValue);
        var gains = new List<int>();
        // Recording the size of each batch shows both how often the event fires and how many
        // statistics it carries: one level-up gives a single batch of five.
        rig.Manager.onGainStats.AddListener(s => gains.Add(s.Count));

        rig.Manager.LevelUp(0);
        Assert.Equal(110, rig.Health.MaxHealth);
        Assert.Equal(110, rig.Health.CurrentHealth);
        Assert.Equal(210, (int)rig.Player.MaxStamina);
        Assert.Equal(23, sword.DamageValue);
        Assert.Equal(8, rig.Player.GetComponent<MeleeManager>()!.DefaultDamage.DamageValue);
        // Speed is in the batch of five, but its trend does not grow, so it stays at 100 percent
        // and the running speed below is unchanged.
        Assert.Equal("100", rig.Manager.CurrentStat("Speed")!.value);
        Assert.Equal(new[] { 5 }, gains);

        rig.Manager.LevelUp(0);
        // Growth builds on the current value and not on the starting one: health goes 100, 110,
        // 121.
        Assert.Equal(121, rig.Health.MaxHealth);
        Assert.Equal(26, sword.DamageValue);
        Assert.Equal(1f, rig.Player.FreeSpeed.RunningSpeed);
    }

    [Fact]
    public void A_strength_shrine_raises_maximum_health_by_its_percentage_and_a_single_use_one_only_once()
    {
        using var rig = new LevelRig();
        var shrine = rig.Shrine("Strength", o => LevelRig.Strength(o, destroyAfterUse: true));
        var gained = new List<string>();
        rig.Manager.onGainStats.AddListener(s => gained.AddRange(s.Select(x => x.trendID)));
        rig.PressE();
        Assert.Equal(110, rig.Health.MaxHealth);
        Assert.Equal(new[] { "MaxHealth" }, gained);
        // The second press finds no statistic left to apply. Only the StatComponent is removed;
        // the trigger's scene object is still there to be inspected.
        rig.PressE();
        Assert.Equal(110, rig.Health.MaxHealth);
        Assert.Empty(shrine.SceneObject.GetComponents<StatComponent>());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("150")]
    [InlineData("-10")]
    public void A_percentage_outside_1_to_100_fails_and_changes_nothing(string value)
    {
        using var rig = new LevelRig();
        rig.Shrine("Strength", o => LevelRig.Strength(o, value));
        rig.PressE();
        Assert.Equal(100, rig.Health.MaxHealth);
        // The failure shows up as a logged error rather than an exception out of the step, so the
        // test looks for it in the log.
        Assert.Contains(rig.Errors, e => e.StartsWith(StatStrategyBase.PercentageRangeMessage, StringComparison.Ordinal));
        // The wording is pinned separately, because the check above compares the message only with
        // its own constant.
        Assert.Equal("Stat can't be negative, 0 or greater than 100 if used as a percentage", StatStrategyBase.PercentageRangeMessage);
    }

    [Fact]
    public void A_trigger_stat_without_a_trend_is_dropped_with_a_warning_naming_it_and_the_rest_apply()
    {
        using var rig = new LevelRig();
        rig.Shrine("Odd Shrine", o =>
        {
            // The entry without a trend comes first on purpose: if it stopped the loop, the valid
            // one after it would not raise health to 110.
            LevelRig.Strength(o, trendID: "Wisdom");
            LevelRig.Strength(o);
        });
        rig.PressE();
        Assert.Equal(110, rig.Health.MaxHealth);
        Assert.Contains(rig.Warnings, w => w.Contains("\"Wisdom\""));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Movement_speed_starts_at_100_percent_and_scales_the_built_speeds_without_compounding()
    {
        using var rig = new LevelRig();
        // The speeds are captured before any shrine acts, since the percentage applies to these
        // built values. Two gains of 10 percent make 100 into 110 and then 121, hence the factor
        // of 1.21.
        float run = rig.Player.FreeSpeed.RunningSpeed, strafeWalk = rig.Player.StrafeSpeed.WalkSpeed;
        rig.Shrine("Swiftness", o =>
        {
            var stat = o.AddComponent<StatComponent>();
            stat.trendID = "Speed";
            stat.type = BaseStatTypes.MovementSpeed;
            stat.isPercentage = true;
            stat.value = "10";
        });
        rig.PressE();
        rig.PressE();
        Assert.Equal("121", rig.Manager.CurrentStat("Speed")!.value);
        Assert.Equal(run * 1.21f, rig.Player.FreeSpeed.RunningSpeed, 4);
        Assert.Equal(strafeWalk * 1.21f, rig.Player.StrafeSpeed.WalkSpeed, 4);

        // applying the same statistics again (a level-up, a load) leaves the speeds where they are
        rig.Manager.SetStats(rig.Manager.CurrentStats);
        rig.Manager.LevelUp(0);
        Assert.Equal(run * 1.21f, rig.Player.FreeSpeed.RunningSpeed, 4);
    }

    [Fact]
    public void Experience_shrines_grant_through_the_player_and_a_single_use_one_grants_once()
    {
        using var rig = new LevelRig();
        var once = rig.Shrine("Old Shrine", o => o.AddComponent<ExperienceComponent>().experienceCost = 50);
        // The flag is set after the shrine has been built and stepped, but before the first press,
        // which is when it counts.
        once.GetComponent<ExperienceComponent>()!.destroyAfterUse = true;
        rig.PressE();
        rig.PressE();
        Assert.Equal(50, rig.Manager.CurrentExperience);

        var again = new SceneObject("Lectern").AddComponent<ExperienceComponent>();
        again.experienceCost = 15;
        again.AddExperienceFromComponent();
        again.AddExperienceFromComponent();
        Assert.Equal(65, rig.Manager.CurrentExperience);
    }

    [Fact]
    public void The_first_manager_wins_is_kept_across_loads_and_gives_a_new_scenes_player_what_was_earned()
    {
        using var rig = new LevelRig();
        var sword = rig.TakeSword();
        // The level-up takes health from 100 to 110 and the shrine adds 10 percent of that, giving
        // the 121 that the next scene's player must receive.
        rig.Manager.LevelUp(0);
        rig.Shrine("Strength", o => LevelRig.Strength(o));
        rig.PressE();
        Assert.Equal(121, rig.Health.MaxHealth);
        Assert.Equal(23, sword.DamageValue);

        ThirdPersonController? next = null;
        vLevelManager? second = null;
        // The builder runs when the scene is loaded, so both variables stay null until then. It
        // makes a second manager on purpose, to show that it gives way to the one kept from the
        // first scene.
        rig.Runtime.Scenes.Register("Next", _ =>
        {
            next = LevelRig.NewPlayer();
            second = LevelRig.NewManager(LevelRig.Shipped);
        });
        rig.Runtime.Scenes.LoadScene("Next");
        rig.Runtime.Step();

        Assert.Same(rig.Manager, vLevelManager.Instance);
        Assert.False(rig.Manager.IsDestroyed);
        Assert.True(second!.StandsAside);
        // The kept manager has to let go of the old player and take the new one; otherwise later
        // gains would go to a body from the previous scene.
        Assert.Same(next, rig.Manager.Player);
        Assert.Equal(121, next!.Health!.MaxHealth);
        Assert.Equal(2, rig.Manager.CurrentLevel);

        // the new body's sword follows the trend from where it stands
        next.GetComponent<ItemManager>()!.AddItem(new ItemRef(LevelRig.Sword) { autoEquip = true });
        rig.Runtime.Step();
        Assert.Equal(23, next.GetComponentsInChildren<MeleeWeapon>().Single(w => w.IsActiveAndEnabled).DamageValue);
    }

    [Fact]
    public void The_equipped_weapon_is_found_by_its_kind_and_point()
    {
        using var rig = new LevelRig();
        Assert.Null(rig.Items.GetCurrentlyEquippedWeapon(ItemType.MeleeWeapon));
        rig.TakeSword();
        Assert.Equal(EquipPoint.RightArm, rig.Items.GetCurrentlyEquippedWeapon(ItemType.MeleeWeapon)!.PointName);
        Assert.NotNull(rig.Items.GetCurrentlyEquippedWeapon(ItemType.MeleeWeapon, EquipPoint.RightArm));
        // An equip point the player does not have gives null, just like an empty one, and so does
        // a kind of weapon that is not in hand.
        Assert.Null(rig.Items.GetCurrentlyEquippedWeapon(ItemType.MeleeWeapon, "LeftArm"));
        Assert.Null(rig.Items.GetCurrentlyEquippedWeapon(ItemType.ShooterWeapon));
    }

    [Fact]
    public void Saved_statistics_rebuilt_by_their_strategies_give_a_fresh_player_its_values()
    {
        using var rig = new LevelRig();
        var sword = rig.TakeSword();
        rig.Manager.LevelUp(0);
        rig.Manager.LevelUp(0);
        // The saved list is taken from the manager after two level-ups, so it holds grown values
        // such as 121 for health and not the shipped starting ones.
        var saved = rig.Manager.CurrentStats.Select(StatComponentSerialized.From).ToList();

        using var fresh = new LevelRig();
        var freshSword = fresh.TakeSword();
        // Each entry is rebuilt by the strategy for its type, together with the fresh manager's
        // trend of the same id. Entries must come back as the right subclass, which the type check
        // on SwordDamage confirms.
        var restored = saved.Select(s => fresh.Manager.GetStatHandler(s.type).Initialize(s, fresh.Manager.Trend(s.trendID))).ToList();
        fresh.Manager.SetStats(restored);

        Assert.Equal(121, fresh.Health.MaxHealth);
        Assert.Equal(sword.DamageValue, freshSword.DamageValue);
        Assert.IsType<MeleeWeaponStatComponent>(fresh.Manager.CurrentStat("SwordDamage"));
        Assert.Equal(saved.Select(s => s.value), fresh.Manager.CurrentStats.Select(s => s.value));
    }

    [Fact]
    public void A_shooter_weapon_in_hand_follows_its_trends_for_the_least_and_the_most_damage()
    {
        // The with expression makes a changed copy, so the shared shipped content stays as it is
        // for other tests. Both added trends are flat, 0.5 and 1 from end to end, which keeps the
        // expected growth easy to work out.
        var bowTrends = LevelRig.Shipped with
        {
            Trends =
            [
                .. LevelRig.Shipped.Trends,
                new TrendEntry("BowMin", BaseStatTypes.ShooterWeapon, false, "", true, [new(0, 0.5f), new(1, 0.5f)], ShooterStat: ShooterWeaponStatTypes.MinDamage),
                new TrendEntry("BowMax", BaseStatTypes.ShooterWeapon, false, "", true, [new(0, 1f), new(1, 1f)], ShooterStat: ShooterWeaponStatTypes.MaxDamage),
            ],
        };
        using var rig = new LevelRig(bowTrends);
        var bowLook = Template.FromBuilder("Bow", parent =>
        {
            var o = parent is null ? new SceneObject("Bow") : new SceneObject("Bow", parent);
            var bow = o.AddComponent<ShooterWeapon>();
            bow.MinDamage = 10;
            bow.MaxDamage = 20;
            // One weapon carries two markers, and each is tied to its trend by an id that has to
            // match exactly. That is how the least and the most damage can grow at different
            // rates.
            foreach (var id in new[] { "BowMin", "BowMax" })
            {
                var marker = o.AddComponent<ShooterWeaponStatComponent>();
                marker.trendID = id;
                marker.type = BaseStatTypes.ShooterWeapon;
            }
            return o;
        });
        rig.Items.ItemListData!.items.Add(new InventoryItem { id = 41, name = "Bow", type = ItemType.ShooterWeapon, originalObject = bowLook });
        rig.Items.AddItem(new ItemRef(41) { autoEquip = true });
        rig.Runtime.Step();
        var inHand = rig.Player.GetComponentsInChildren<ShooterWeapon>().Single();
        Assert.NotNull(rig.Items.GetCurrentlyEquippedWeapon(ItemType.ShooterWeapon));

        // The factor agrees with the level widths: 200 + 70 + 94 is 364, which is 1.82 times the
        // base of 200.
        rig.Manager.LevelUp(0);
        // each grows by the curve's factor for level 2 (1.82) times its trend
        Assert.Equal((int)(10 * 1.82 * 0.5), inHand.MinDamage);
        // Fractions are cut off, not rounded: 9.1 becomes 9 for the least damage and 36.4 becomes
        // 36 for the most.
        Assert.Equal((int)(20 * 1.82), inHand.MaxDamage);
    }
}
