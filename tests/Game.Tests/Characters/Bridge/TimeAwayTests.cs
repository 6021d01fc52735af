/*
 * Checks how absence turns into hunger: the hours from 20:00 to 08:00 count as sleep, and only the
 * rest is charged. The first theory covers the arithmetic of TimeAway alone; the others spawn a
 * creature in a world with a set last save and a set current time, and read the hunger event.
 * Callbacks are attached in Spawn because the charge is made while the creature enters the scene.
 * A charge of 0 still raises the event, which differs from a profile that is not charged at all.
 */
using Tovlabrin.Game.Characters;

namespace Tovlabrin.Game.Tests.Characters.Bridge;

public class TimeAwayTests
{
    /// <summary>
    /// Local kind, since the night is defined by the player's clock. Tests vary only day, hour and
    /// minute within one month.
    /// </summary>
    private static DateTime At(int day, int hour, int minute = 0) => new(2026, 3, day, hour, minute, 0, DateTimeKind.Local);

    /// <summary>
    /// Left, back and the night hours between them. For example, from 03:00 to 02:00 the next day
    /// holds 5 hours up to 08:00 and 6 from 20:00, so 11. The last two rows give an empty and a
    /// reversed span, which both count as 0.
    /// </summary>
    public static TheoryData<DateTime, DateTime, double> Nights => new()
    {
        { At(10, 10), At(10, 22), 2 },
        { At(10, 22), At(11, 7), 9 },
        { At(10, 10), At(12, 12), 24 },
        // the night ends at 08:00: half past eight is morning already
        { At(10, 7), At(10, 8, 30), 1 },
        { At(10, 18), At(13, 9), 36 },
        { At(10, 3), At(11, 2), 11 },
        { At(10, 21), At(11, 20, 30), 11.5 },
        { At(10, 9), At(10, 19), 0 },
        { At(10, 12), At(10, 12), 0 },
        { At(11, 12), At(10, 12), 0 },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void Twelve_hours_a_night_from_eight_to_eight_are_slept_through(DateTime left, DateTime back, double nightHours)
    {
        Assert.Equal(TimeSpan.FromHours(nightHours), TimeAway.NightBetween(left, back));
        // A reversed span must give zero and not a negative time, which would feed the creature
        // instead of making it hungry.
        var awake = back > left ? back - left - TimeSpan.FromHours(nightHours) : TimeSpan.Zero;
        Assert.Equal(awake, TimeAway.AwakeBetween(left, back));
    }

    [Fact]
    public void Coming_back_the_creature_is_hungrier_by_the_time_it_was_awake_and_the_player_is_told()
    {
        using var world = new BridgeWorld(lastSave: At(10, 18));
        world.Now = At(11, 7, 30);
        var hunger = new List<float>();
        var bridge = world.Spawn(b => b.onChangeHunger.AddListener(hunger.Add), hungerDegenRate: 0.01f);

        // 13.5 hours away, 11.5 of them night: 2 hours awake
        Assert.Equal(new[] { -7200 * 0.01f }, hunger);
        Assert.Equal(TimeSpan.FromHours(13.5), bridge.AwayTime);
        // The 90 is passed in by hand to check the wording and is unrelated to the 72 lost above.
        Assert.Equal("While you were away for 13 h 30 min, Ember lost 90 hunger.", WhileYouWereAwayLine.Line("Ember", bridge.AwayTime, 90));

        // the absence is settled once: the next scene, moments later, charges nothing more
        var again = new List<float>();
        world.Spawn(b => b.onChangeHunger.AddListener(again.Add));
        Assert.Equal(new[] { 0f }, again);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Mira MossyLanternQA5", false)]
    [InlineData("Mira", true)]
    public void A_profile_without_a_name_or_a_tester_feels_no_time_away(string userName, bool hungry)
    {
        // From 10:00 to 12:00 is all daytime, so sleep cannot be the reason that no hunger is
        // reported.
        using var world = new BridgeWorld(userName: userName, lastSave: At(10, 10));
        world.Now = At(10, 12);
        var hunger = new List<float>();
        world.Spawn(b => b.onChangeHunger.AddListener(hunger.Add));
        // Counts events rather than amounts: an exempt profile must raise none, whereas a charge
        // of zero would still raise one.
        Assert.Equal(hungry ? 1 : 0, hunger.Count);
    }

    [Fact]
    public void A_clock_set_back_costs_no_hunger()
    {
        using var world = new BridgeWorld(lastSave: At(10, 10));
        world.Now = At(9, 10);
        var hunger = new List<float>();
        world.Spawn(b => b.onChangeHunger.AddListener(hunger.Add));
        Assert.Equal(new[] { 0f }, hunger);
    }

    /// <summary>
    /// Numbers that do not lead to a usable time, text that is not a number, and no value at all.
    /// The numbers are formatted with the invariant culture so that their text does not vary with
    /// the machine's settings.
    /// </summary>
    public static TheoryData<string?> UnusableSaveTimes => new()
    {
        "-1",
        "0",
        long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        long.MinValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        // year 1, written the way the game writes a local time
        Tovlabrin.Game.Profile.SnapshotEncoding.Encode(new DateTime(1, 1, 2, 0, 0, 0, DateTimeKind.Utc)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        "yesterday",
        null,
    };

    [Theory]
    [MemberData(nameof(UnusableSaveTimes))]
    public void A_save_time_the_clock_cannot_use_counts_as_now_with_a_warning_and_is_repaired(string? stored)
    {
        using var world = new BridgeWorld(lastSave: At(10, 10));
        var profile = world.Profiles.CurrentUserProfile;
        profile.snapshotDateTimeString = stored;
        // Both the profile in memory and its saved form now hold the bad value, so the good time
        // given above cannot slip back in.
        Tovlabrin.Platform.Storage.DeviceSaveStore.Of(world.Runtime).Save(Tovlabrin.Game.Profile.UserProfile.PrefKey, profile);
        // Had the earlier good time been used, 14 waking hours would cost 504 hunger, so the 0
        // below proves that the absence was dropped.
        world.Now = At(11, 12);
        var hunger = new List<float>();

        var bridge = world.Spawn(b => b.onChangeHunger.AddListener(hunger.Add), hungerDegenRate: 0.01f);

        Assert.Equal(new[] { 0f }, hunger);
        Assert.Equal(TimeSpan.Zero, bridge.AwayTime);
        var file = Tovlabrin.Platform.Storage.DeviceSaveStore.Of(world.Runtime).PathFor(Tovlabrin.Game.Profile.UserProfile.PrefKey);
        Assert.Contains(world.Runtime.Log.Messages(Tovlabrin.Platform.Engine.LogLevel.Warning), m => m.Contains(file) && m.Contains("counts from now"));
        // The repair is stored too, so the next visit starts from a usable time.
        Assert.Equal(world.Now, world.Stored().SnapshotTime);
    }
}
