/*
 * Plays the adventure through a PlayerSession with taps, held keys and frames, and reads the
 * results from the screen texts and the scene objects. EnterAdventure comes first in the tests
 * that play, because the hero, the HUD and the quest manager are only there once the village is
 * open. StandAt and Press then use a place, WalkTowards steers with the movement keys and Strike
 * lands one blow. The last test needs no session play: it breaks the shipped world file and checks
 * the message.
 */
using Tovlabrin.Game.RpgPack.Demo;
using System.Numerics;
using Tovlabrin.Game.Experience;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Scenes;

/// <summary>The adventure as a new player meets it: from the title into the village, the shrines, the rack and the dummy, the pause.</summary>
public sealed class RpgDemoSceneTests : IDisposable
{
    private readonly TestRuntime _test = new();
    private readonly PlayerSession _session;

    public RpgDemoSceneTests()
    {
        _session = new PlayerSession(_test.DataDirectory, seed: 1);
    }

    public void Dispose()
    {
        _session.Dispose();
        _test.Dispose();
    }

    private Runtime Runtime => _session.Runtime;
    /// <summary>
    /// Read from the static player on each use, so it follows the current scene's hero; before the
    /// adventure opens there is none.
    /// </summary>
    private ThirdPersonController Hero => RpgPlayer.Controller!;
    private string Text(string name) => Runtime.Scenes.FindObject(name)!.GetComponent<Text>()!.Content;
    private string? Message => RpgPlayer.Hud?.LastText;

    private void EnterAdventure()
    {
        _session.Tap("ButtonAdventure", within: 30);
        _session.Until(() => _session.Scene == RpgDemoMenuScene.Name, 20, "the adventure's main menu");
        _session.Tap("PlayButton");
        _session.Tap("NewGameButton");
        // The scene's name alone is not enough to go on: the hero must exist too before a test
        // uses it.
        _session.Until(() => _session.Scene == RpgDemoScene.Name && RpgPlayer.Controller is not null, 20, "the adventure opening");
        _session.Frames(5);
    }

    /// <summary>Puts the hero just off the place, in its action volume, as walking up would.</summary>
    private void StandAt(string place, float side = -2f)
    {
        var at = Runtime.Scenes.FindObject(place)!.Transform;
        // The minus turns the default side of -2 into 2 units along the place's forward direction.
        // The extra 0.2 of height drops the hero onto the ground, and the frames after it let that
        // happen.
        Hero.Teleport(at.Position + at.Forward * -side + new Vector3(0, 0.2f, 0), Quaternion.Identity);
        _session.Frames(10);
    }

    private void Press(Key key)
    {
        // The key is tapped in a single frame; three more give the game time to react before the
        // test looks.
        _session.Frame(i => i.Tap(key));
        _session.Frames(3);
    }

    [Fact]
    public void Adventure_opens_the_village_at_level_1_and_esc_stops_time_until_resumed_or_left_for_the_main_menu()
    {
        EnterAdventure();
        Assert.Equal("Level 1", Text("Level"));
        Assert.Equal("0 / 70", Text("XP"));
        Assert.Equal("100 / 100", Text("HealthNumbers"));
        foreach (var place in RpgDemoScene.Places) Assert.NotNull(Runtime.Scenes.FindObject(place));

        var start = Hero.Transform.Position;
        _session.Hold(Key.W);
        _session.Frames(60);
        // Hold without keys lets go of everything held.
        _session.Hold();
        Assert.True(Hero.Transform.Position.Z > start.Z + 1.5f, "W walks the hero ahead");

        Press(Key.Escape);
        Assert.Equal(0, Runtime.Time.TimeScale);
        var paused = Hero.Transform.Position;
        _session.Hold(Key.W);
        _session.Frames(30);
        _session.Hold();
        // Exact equality is meant: at time scale 0 the hero may not drift at all, even with W held
        // for 30 frames.
        Assert.Equal(paused, Hero.Transform.Position);
        _session.Tap("ResumeButton");
        Assert.Equal(1, Runtime.Time.TimeScale);

        Press(Key.Escape);
        _session.Tap("MainMenuButton");
        _session.Until(() => _session.Scene == RpgDemoMenuScene.Name, 20, "the way back to the main menu");
        // Leaving straight from the pause has to restore the time scale, or the menu would stay
        // frozen.
        Assert.Equal(1, Runtime.Time.TimeScale);

        // the main menu's Quit leaves the adventure for the game's title
        _session.Tap("QuitButton");
        _session.Tap("ConfirmQuitButton");
        _session.Until(() => _session.Scene == TitleScene.Name, 20, "the way back to the title");
    }

    [Fact]
    public void The_shrines_grant_experience_a_level_and_strength_and_the_single_use_ones_give_once()
    {
        EnterAdventure();
        StandAt("ExperienceShrine");
        var hint = Runtime.Scenes.FindObject("ExperienceShrine")!.GetComponent<UsableHint>()!;
        Assert.True(hint.IsShown);
        var onScreen = hint.Label!.GetComponent<RectTransform>()!.WindowRect;
        // Checked against a window of 1280 × 800, as a label can be shown and still lie outside
        // the view.
        Assert.True(onScreen.X > 0 && onScreen.Right < 1280 && onScreen.Y > 0 && onScreen.Bottom < 800, $"the hint is on screen, not at {onScreen}");
        Press(Key.E);
        Assert.Equal("25 XP Gained", Message);
        Assert.Equal("25 / 70", Text("XP"));
        // a pad's Y uses as E does
        Press(Key.PadY);
        // The third use makes 75 experience. Level 2 costs 70, so 5 carry over towards the next
        // threshold of 94.
        Press(Key.E);
        Assert.Equal("You have reached Level 2", Message);
        Assert.Equal("Level 2", Text("Level"));
        Assert.Equal("5 / 94", Text("XP"));
        Assert.Equal(110, RpgPlayer.Health!.MaxHealth);

        StandAt("OldShrine");
        Press(Key.E);
        Press(Key.E);
        // The old shrine gives 50 once: 5 + 50 = 55. A second grant would make 105, enough for
        // another level.
        Assert.Equal(55, RpgPlayer.Level!.CurrentExperience);
        Assert.False(Runtime.Scenes.FindObject("OldShrine")!.GetComponent<UsableHint>()!.IsShown);

        StandAt("StrengthShrine");
        Press(Key.E);
        // 10 % is taken from the 110 reached at level 2, not from the starting 100, which makes
        // 121.
        Assert.Equal("Maximum health +10 %: 121", Message);
        Press(Key.E);
        Assert.Equal(121, RpgPlayer.Health.MaxHealth);
        // The current health rises with the maximum, so the bar reads full.
        Assert.Equal("121 / 121", Text("HealthNumbers"));
    }

    /// <summary>Walks the hero towards <paramref name="target"/> for a while, aiming along the camera every frame as a player would.</summary>
    private void WalkTowards(Vector3 target, int frames)
    {
        var camera = Tovlabrin.Platform.Rendering.Camera.MainOf(Runtime)!.Transform;
        for (int i = 0; i < frames; i++)
        {
            // Height is dropped, so a target above or below the hero does not shorten the steering
            // direction.
            var to = (target - Hero.Transform.Position) with { Y = 0 };
            // The keys move the hero relative to the camera, so the way to go is split into the
            // camera's flat forward and right. This is done anew each frame because the camera may
            // turn along the way.
            float f = Vector3.Dot(to, Vector3.Normalize(camera.Forward with { Y = 0 }));
            float r = Vector3.Dot(to, Vector3.Normalize(camera.Right with { Y = 0 }));
            // The weaker direction counts only above 40 % of the stronger. With 5 ahead and 1 to
            // the right only W is held; with 5 and 3, W and D. On the target both are 0 and no key
            // is held.
            float dead = 0.4f * MathF.Max(MathF.Abs(f), MathF.Abs(r));
            var keys = new List<Key>();
            if (f > dead) keys.Add(Key.W);
            if (f < -dead) keys.Add(Key.S);
            if (r > dead) keys.Add(Key.D);
            if (r < -dead) keys.Add(Key.A);
            _session.Hold(keys.ToArray());
            _session.Frame();
        }
        // Releases the keys, so the hero does not walk on during the steps that follow.
        _session.Hold();
    }

    // the gate is the pen's east side (towards the village); every other side is fence
    [Theory]
    [InlineData(-6f, 0f, false)]
    [InlineData(0f, -6f, false)]
    [InlineData(0f, 6f, false)]
    [InlineData(6f, 0f, true)]
    public void The_sheep_pen_is_entered_only_through_its_gate(float x, float z, bool getsIn)
    {
        EnterAdventure();
        var centre = Runtime.Scenes.FindObject("SheepPen")!.Transform.Position;
        Hero.Teleport(centre + new Vector3(x, 0.3f, z), Quaternion.Identity);
        _session.Frames(10);
        // Walks straight at the centre from 6 units out, with no way around the fence, so only the
        // start on the gate's side can succeed.
        WalkTowards(centre, 240);
        var offset = Hero.Transform.Position - centre;
        // Inside means less than 3 units from the centre on both axes.
        bool inside = MathF.Abs(offset.X) < 3f && MathF.Abs(offset.Z) < 3f;
        Assert.True(inside == getsIn, $"from ({x}, {z}) the hero ended at {offset} from the pen's centre");
    }

    [Fact]
    public void Two_sheep_led_through_the_gate_finish_the_escort()
    {
        EnterAdventure();
        var manager = Tovlabrin.Game.RpgPack.Quests.vQuestSystemManager.Instance;
        var log = manager.QuestManager!;
        // The quest is accepted directly in the log, which spares the talk with its giver.
        log.AcceptQuest(log.questListData!.Find(RpgDemoGivers.SheepQuest)!);
        _session.Frames(5);
        Assert.Equal(Tovlabrin.Game.RpgPack.Quests.vQuestState.InProgress, manager.GetQuestState(RpgDemoGivers.SheepQuest));
        var centre = Runtime.Scenes.FindObject("SheepPen")!.Transform.Position;
        foreach (var name in new[] { "Sheep1", "Sheep2" })
        {
            var sheep = Runtime.Scenes.FindObject(name)!.Transform.Position;
            Hero.Teleport(sheep + new Vector3(1f, 0.3f, 0), Quaternion.Identity);
            _session.Frames(5);
            // First to a point 7 units east of the centre, outside the gate, so that the sheep
            // lines up behind the hero; then through the gate to 1.5 units past the centre, so
            // that the sheep comes in as well. Going straight to the centre could lead into a
            // fence.
            WalkTowards(centre + new Vector3(7f, 0, 0), 600);
            WalkTowards(centre + new Vector3(-1.5f, 0, 0), 240);
            // The follower trails the hero, so it gets 60 more frames to arrive before the next
            // sheep is fetched.
            _session.Frames(60);
        }
        // Either state will do: the herding is done whether or not the reward is still to be
        // collected.
        Assert.Contains(manager.GetQuestState(RpgDemoGivers.SheepQuest), new[] { Tovlabrin.Game.RpgPack.Quests.vQuestState.Completed, Tovlabrin.Game.RpgPack.Quests.vQuestState.PendingReward });
    }

    [Fact]
    public void The_sword_from_the_rack_hits_the_dummy_as_hard_as_its_trend_says()
    {
        EnterAdventure();
        StandAt("WeaponRack");
        Press(Key.E);
        Assert.NotNull(RpgPlayer.Items!.GetCurrentlyEquippedWeapon(ItemType.MeleeWeapon));
        // Taking the sword also equips it, in the first equip area, without a visit to the
        // inventory.
        Assert.Equal(RpgDemoArmoury.SwordId, RpgPlayer.Items!.Inventory.equipAreas[0].currentEquippedItem!.id);
        Assert.False(Runtime.Scenes.FindObject("WeaponRack")!.GetComponent<WeaponRack>()!.HasWeapon);

        Press(Key.I);
        var bag = RpgPlayer.Controller!.Runtime.Scenes.FindObjectOfType<InventoryWindow>()!;
        Assert.True(bag.IsOpen);
        Assert.Equal("Sword", Assert.Single(bag.ItemWindow!.Slots).item!.name);
        Press(Key.Escape);
        Assert.False(bag.IsOpen);
        // Escape closed the bag and nothing more: had it opened the pause as well, time would
        // stand still.
        Assert.Equal(1, Runtime.Time.TimeScale);

        var dummy = Runtime.Scenes.FindObject("TrainingDummy")!;
        var target = dummy.GetComponent<TrainingDummy>()!;
        Strike(dummy);
        Assert.Equal(20, target.LastDamage);

        // The level is raised directly, with the same sword in hand, so the step from 20 to 23
        // comes from the level alone.
        RpgPlayer.Level!.LevelUp(0);
        Strike(dummy);
        Assert.Equal(23, target.LastDamage);
        // One hit for each strike: a swing that struck twice would count more.
        Assert.Equal(2, target.Hits);
    }

    private void Strike(SceneObject dummy)
    {
        var at = dummy.Transform.Position;
        // a step south of the dummy, facing it
        Hero.Teleport(at + new Vector3(0, 0.2f, -1.2f), Quaternion.Identity);
        _session.Frames(10);
        Press(Key.J);
        // The swing needs time to reach the dummy, so the damage is read only after these frames.
        _session.Frames(40);
    }

    /// <summary>
    /// Each row gives the text to replace, its replacement and the start of the message, which
    /// leads to the entry by path and index.
    /// </summary>
    [Theory]
    [InlineData("\"OldShrine\":", "\"OldShrines\":", "places.OldShrine: is missing")]
    [InlineData("[[4, 2], [9, 2]]", "[[4, 2], [900, 2]]", "paths[2][1]: expected an [x, z] point within the world")]
    [InlineData("\"roof\": \"#C8553D\"", "\"roof\": \"red\"", "cottages[0].roof: expected a colour")]
    public void A_wrong_world_file_names_the_entry(string from, string to, string expected)
    {
        string json = File.ReadAllText(ContentFile.ShippedPath(RpgDemoLayout.ShippedFile));
        Assert.Contains(from, json);
        // Only the first match is replaced, unlike string.Replace, so a fragment that occurs again
        // further down, such as a roof colour, breaks just the entry the message should name.
        int at = json.IndexOf(from, StringComparison.Ordinal);
        var broken = json[..at] + to + json[(at + from.Length)..];
        var error = Assert.Throws<ContentException>(() => RpgDemoLayout.Parse(broken, "world.json", RpgDemoScene.Places));
        Assert.Contains("world.json: " + expected, error.Message);
    }
}
