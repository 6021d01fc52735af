/*
 * Drives the character sheet as a player does, with key taps and mouse clicks, and checks both the
 * text shown and the record behind it. Open builds the widgets, attaches the manager to the
 * creature before it wakes, and taps P. Later input goes through Frame and Click, which feed the
 * runtime one frame at a time. Two tests also read the profile back from storage, to prove that
 * changes made on the sheet are saved.
 */
using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Characters.Bridge;

public class CharacterSheetTests
{
    private sealed class Sheet
    {
        public CharacterSheetParts Parts = null!;
        public CharacterStatsUiManager Manager = null!;
    }

    private static Sheet Open(BridgeWorld world)
    {
        // A known screen size comes before the layout, because clicks are aimed at the window
        // positions of the buttons.
        world.Runtime.Application.ReportScreenSize(1280, 800);
        var canvas = Widgets.Canvas();
        Widgets.EventSystem();
        var sheet = new Sheet { Parts = CharacterSheetView.Build(canvas.Transform, developerTools: true) };
        // This callback runs before the creature wakes, so the manager has its panels and button
        // by its first frame. The widgets must therefore exist before Spawn is called.
        world.Spawn(bridge =>
        {
            sheet.Manager = bridge.SceneObject.AddComponent<CharacterStatsUiManager>();
            sheet.Manager.characterSheetUIPanel = sheet.Parts.Window;
            sheet.Manager.statUIPanel = sheet.Parts.Statistics.SceneObject;
            sheet.Manager.attribUIPanel = sheet.Parts.Skills.SceneObject;
            sheet.Manager.AddExperienceButton = sheet.Parts.AddExperience;
        });
        Frame(world, i => i.Tap(Key.P));
        return sheet;
    }

    /// <summary>
    /// Input has to be set between BeginFrame and Step: BeginFrame opens the new input frame, and
    /// Step lets the game react to it.
    /// </summary>
    private static void Frame(BridgeWorld world, Action<InputState> input)
    {
        world.Runtime.Input.BeginFrame();
        input(world.Runtime.Input);
        world.Runtime.Step();
    }

    private static void Click(BridgeWorld world, Vector2 at)
    {
        // Press and release go in separate frames, so that the interface sees the button go down
        // and then up at the same point.
        Frame(world, i =>
        {
            i.SetPointer(at);
            i.SetButton(MouseButton.Left, true);
        });
        Frame(world, i => i.SetButton(MouseButton.Left, false));
    }

    /// <summary>
    /// Inactive and destroyed children are passed over, as the container can still hold them.
    /// Single throws if no row or more than one has the name, so a missing or doubled row fails at
    /// once.
    /// </summary>
    private static SceneObject Row(UI_CharacterSheetPanel page, string name) =>
        page.container.Children.Select(c => c.SceneObject).Single(o => o.Name == name && o.ActiveSelf && !o.IsDestroyed);

    /// <summary>
    /// Inactive buttons are included because the button is hidden when there is no point to spend,
    /// and the tests check for just that.
    /// </summary>
    private static Button Plus(SceneObject row) => row.GetComponentInChildren<Button>(includeInactive: true)!;

    [Fact]
    public void P_opens_the_sheet_with_the_creatures_numbers_and_closes_it_again()
    {
        using var world = new BridgeWorld(c => c.experiencePoints = 60);
        var sheet = Open(world);

        Assert.True(sheet.Manager.isCharacterSheetOpen);
        Assert.True(sheet.Parts.Window.ActiveSelf);
        Assert.Equal("Ember\nLevel 2", sheet.Parts.Statistics.characterDetails!.Content);
        // the sheet shows where the next level comes on the curve: level 3 at 1108
        Assert.Equal("Experience: 60\nTo Next Level: 1108\n\nStat Points: 5\nAttribute Points: 5", sheet.Parts.Statistics.selectInfo!.Content);
        Assert.Equal(new[] { "Strength", "Dexterity", "Constitution", "Intelligence", "Luck" },
            sheet.Parts.Statistics.container.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).Select(o => o.Name));
        Assert.Equal(6, sheet.Parts.Skills.container.Children.Count(c => c.SceneObject.ActiveSelf));

        Frame(world, i => i.Tap(Key.P));
        Assert.False(sheet.Manager.isCharacterSheetOpen);
        Assert.False(sheet.Parts.Window.ActiveSelf);
    }

    [Fact]
    public void Plus_spends_a_point_and_the_spending_is_still_there_after_the_profile_is_read_back()
    {
        using var world = new BridgeWorld(c => c.StatAllocationPoints = 1);
        var sheet = Open(world);
        var plus = Plus(Row(sheet.Parts.Statistics, "Strength"));
        Assert.True(plus.SceneObject.ActiveSelf);
        // Only a statistic point was given, so the skills page, which spends attribute points,
        // must not offer its button.
        Assert.False(Plus(Row(sheet.Parts.Skills, "Melee")).SceneObject.ActiveSelf);

        Click(world, plus.RectTransform.WindowCenter);

        Assert.Equal(2, world.Record.strength.value);
        Assert.Equal(0, world.Record.StatAllocationPoints);
        Assert.Equal("2", Row(sheet.Parts.Statistics, "Strength").Transform.Find(UI_CharacterSheetPanel.ValueChild)!.SceneObject.GetComponent<Text>()!.Content);
        // The last point is spent, so the button must be gone from the raised statistic and from
        // an untouched one.
        Assert.All(new[] { "Strength", "Luck" }, name => Assert.False(Plus(Row(sheet.Parts.Statistics, name)).SceneObject.ActiveSelf));

        // Clearing the cached profile forces the next read to come from storage; without this the
        // test would only see the object it has just changed.
        world.Profiles.userProfile = null;
        var reread = world.Profiles.CurrentUserProfile.characters[0];
        Assert.Equal((2, 0), (reread.strength.value, reread.StatAllocationPoints));
    }

    [Fact]
    public void The_experience_button_grants_500_and_the_sheet_shows_the_new_level()
    {
        using var world = new BridgeWorld();
        var sheet = Open(world);

        Click(world, sheet.Parts.AddExperience!.RectTransform.WindowCenter);

        Assert.Equal(8, world.Record.level);
        Assert.Equal("Ember\nLevel 8", sheet.Parts.Statistics.characterDetails!.Content);
        // The levels gained bring attribute points, so the skill row now offers its button without
        // the sheet being reopened.
        Assert.True(Plus(Row(sheet.Parts.Skills, "Tech")).SceneObject.ActiveSelf);
        // Stored loads the profile from the device store, so the new level was saved and not just
        // held in memory.
        Assert.Equal(8, world.Stored().characters[0].level);
    }
}
