using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Progress;

public sealed class HomeHungerTests
{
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
        float lost = 2 * 3600 * OutdoorPlayerHud.HungerDegenRate;
        var hunger = home.Scenes.FindObjectOfType<CreatureHunger>()!;
        Assert.Equal(before - lost, hunger.hunger, 1);
        Assert.Equal(hunger.hunger, home.Scenes.FindObjectIncludingInactive(HomeSceneCare.HungerBarName)!.GetComponent<Slider>()!.Value, 1);
        var line = home.Scenes.FindObjectIncludingInactive("While You Were Away")!;
        Assert.True(line.ActiveSelf);
        Assert.Contains("13 h 30 min", line.GetComponentInChildren<Text>()!.Content);
        home.Dispose();

        // settled and kept: the next scene, moments later, charges nothing again
        using var again = Open(data.DataDirectory, HomeScene.Name, left.AddHours(13.5).AddMinutes(1));
        Assert.Equal(before - lost, again.Scenes.FindObjectOfType<CreatureHunger>()!.hunger, 1);
    }
}
