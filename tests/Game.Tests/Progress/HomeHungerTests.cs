/*
 * Checks what the home scene makes of the time between two runs that share one data directory.
 * Each test opens the game at one fixed local time, closes it, then opens it again at another, so
 * the absence is the difference between the two times and no real waiting is involved. The results
 * are read from the hunger component, its bar and the two ways of reporting an absence.
 */
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Progress;

public sealed class HomeHungerTests
{
    /// <summary>
    /// Starts a new runtime on the given directory with local time frozen at now. The clock and the
    /// profile edits from before are in place ahead of the scene load, because the scene works from
    /// both as it starts.
    /// </summary>
    private static Runtime Open(string data, string scene, DateTime now, Action<UserProfile>? before = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, DataDirectory = data });
        runtime.Application.ReportScreenSize(1280, 800);
        GameSetup.Install(runtime);
        UserProfileManager.Instance.LocalNow = () => now;
        if (before is not null)
        {
            var profile = UserProfileManager.Instance.CurrentUserProfile;
            before(profile);
            // The edited profile is saved as well as changed in memory, so a later runtime on the
            // same directory finds it.
            UserProfileManager.Instance.SaveUserProfilePref(profile);
        }
        runtime.Scenes.LoadScene(scene);
        runtime.StepFrames(30);
        return runtime;
    }

    [Fact]
    public void The_home_takes_the_hunger_of_the_time_away_once_shows_it_and_says_so()
    {
        using var data = new TestRuntime();
        var left = new DateTime(2026, 3, 10, 18, 0, 0, DateTimeKind.Local);
        float before;
        using (var first = Open(data.DataDirectory, HomeScene.Name, left, p => p.UserName = "Mira"))
            before = first.Scenes.FindObjectOfType<CreatureHunger>()!.hunger;

        // back the next morning: 13.5 hours away, 11.5 of them night, so two hours awake
        var home = Open(data.DataDirectory, HomeScene.Name, left.AddHours(13.5));
        // From 18:00 to 07:30 is 13.5 hours; the rate is per second, so the two waking hours count
        // as 7200 seconds.
        float lost = 2 * 3600 * OutdoorPlayerHud.HungerDegenRate;
        var hunger = home.Scenes.FindObjectOfType<CreatureHunger>()!;
        Assert.Equal(before - lost, hunger.hunger, 1);
        Assert.Equal(hunger.hunger, home.Scenes.FindObjectIncludingInactive(HomeSceneCare.HungerBarName)!.GetComponent<Slider>()!.Value, 1);
        // an absence of an hour or more gets the card in place of the line
        Assert.False(home.Scenes.FindObjectIncludingInactive("While You Were Away")!.ActiveSelf);
        var card = home.Scenes.FindObjectOfType<AwayCard>()!;
        Assert.Contains("13 h 30 min", card.Body!.Content);
        Assert.Contains($"lost {(int)MathF.Round(lost)} hunger (now {(int)MathF.Round(hunger.hunger)}; it never drops below 0)", card.Body.Content);
        home.Dispose();

        // settled and kept: the next scene, moments later, charges nothing again
        using var again = Open(data.DataDirectory, HomeScene.Name, left.AddHours(13.5).AddMinutes(1));
        // The expected value is the same as on the visit a minute earlier, which shows that the
        // loss was saved and the absence settled with it.
        Assert.Equal(before - lost, again.Scenes.FindObjectOfType<CreatureHunger>()!.hunger, 1);
        Assert.Null(again.Scenes.FindObjectOfType<AwayCard>());
    }

    [Theory]
    // under an hour: the line, as before
    [InlineData(0.75, false, true)]
    // the clock set back a day: no absence at all
    [InlineData(-24, false, false)]
    [InlineData(26, true, false)]
    public void Only_an_absence_of_an_hour_or_more_by_a_clock_that_moved_forward_gets_the_card(double hours, bool card, bool line)
    {
        using var data = new TestRuntime();
        var left = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
        // This visit only leaves its noon time behind in the directory; the rows then return 45
        // minutes later, a day earlier and 26 hours later.
        Open(data.DataDirectory, HomeScene.Name, left, p => p.UserName = "Mira").Dispose();
        using var home = Open(data.DataDirectory, HomeScene.Name, left.AddHours(hours));
        Assert.Equal(card, home.Scenes.FindObjectOfType<AwayCard>() is not null);
        Assert.Equal(line, home.Scenes.FindObjectIncludingInactive("While You Were Away")!.ActiveSelf);
        if (card) Assert.Contains("Ready now:", home.Scenes.FindObjectOfType<AwayCard>()!.Body!.Content);
    }
}
