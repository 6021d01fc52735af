/*
 * Follows an egg's colours from the material items of a creature kind, through an EggDisplay as it
 * starts, to the colours an EggLook holds. StartEgg wires a display to a switcher, a database and
 * a player, then steps the runtime, so everything the display reads must be set before that step.
 * The end of the path is either a recorder, which shows the calls, or a real EggMaterialSwitcher,
 * which shows their result. The remaining tests read the switcher's errors and the EggModel's
 * geometry directly, with no runtime.
 */
using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.World;

public class DragonsEggTests
{
    private static readonly Color Cream = Color.FromBytes(250, 240, 220);
    private static readonly Color Mint = Color.FromBytes(200, 240, 210);
    private static readonly Color Rose = Color.FromBytes(250, 200, 210);

    /// <summary>
    /// Shell is list 0 and Spots is list 1, and the items and Switch calls below use these
    /// positions. The six spots follow the shell in Parts.
    /// </summary>
    private static EggModel Egg() => new(new[]
    {
        new EggMaterialList("Shell", new[] { Cream, Mint, Rose }),
        new EggMaterialList("Spots", new[] { Color.Red, Color.Blue }),
    }, spotCount: 6, spotSize: 0.15f);

    /// <summary>
    /// Alpha ends on shell material 2 (Rose) and spots material 1 (Blue). Beta has only a spots
    /// item, to material 0 (Red), so the two kinds can be told apart by the spots alone.
    /// </summary>
    private static DragonDatabase Database(EggModel egg) => new()
    {
        Egg = egg,
        Dragons =
        {
            // two items for the shell: the later one wins
            new Dragon { Name = "Alpha", EggMaterialItems = new[] { new EggMaterialItem("Shell", 0, 1), new EggMaterialItem("Spots", 1, 1), new EggMaterialItem("Shell", 0, 2) } },
            new Dragon { Name = "Beta", EggMaterialItems = new[] { new EggMaterialItem("Spots", 1, 0) } },
        },
    };

    /// <summary>
    /// Keeps each call in order, which an EggLook can't show because a later colour for a list
    /// replaces the earlier one.
    /// </summary>
    private sealed class RecordingSwitcher : IMaterialSwitcher
    {
        public List<(int List, int Material)> Calls { get; } = new();
        public void Switch(int indexList, int nextIndex) => Calls.Add((indexList, nextIndex));
    }

    private static EggDisplay StartEgg(Runtime runtime, IMaterialSwitcher switcher, DragonDatabase database, RPGCharacter player)
    {
        var display = new SceneObject("Egg").AddComponent<EggDisplay>();
        display.MaterialChanger = switcher;
        display.DragonDatabase = database;
        // The player is handed over as a function, so the display asks for it when it needs the
        // kind.
        display.PlayerCharacter = () => player;
        runtime.Step();
        return display;
    }

    [Fact]
    public void Starting_applies_the_kind_items_in_order_so_a_later_item_for_a_list_wins()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var egg = Egg();
        var look = new EggLook(egg);
        var recorder = new RecordingSwitcher();

        StartEgg(runtime, recorder, Database(egg), new RPGCharacter());
        StartEgg(runtime, new EggMaterialSwitcher(egg, look), Database(egg), new RPGCharacter());

        // Shell goes to 1 and then to 2, so the look must end on Rose, not Mint.
        Assert.Equal(new[] { (0, 1), (1, 1), (0, 2) }, recorder.Calls);
        Assert.Equal(new[] { Rose, Color.Blue }, look.Colours);
        Assert.Equal(Rose, look.ColourOf(egg.Parts[0]));
        Assert.Equal(Color.Blue, look.ColourOf(egg.Parts[^1]));
    }

    [Fact]
    public void A_new_kind_shows_on_the_next_egg_that_starts()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var egg = Egg();
        var database = Database(egg);
        var player = new RPGCharacter();
        var look = new EggLook(egg);

        var first = StartEgg(runtime, new EggMaterialSwitcher(egg, look), database, player);
        // Changing the index after the start must not redress the first egg: it stays Alpha with
        // blue spots even after another step.
        player.dragonIndex = 1;
        runtime.Step();
        Assert.Equal("Alpha", first.Shown!.Name);
        Assert.Equal(Color.Blue, look.Colours[EggModel.SpotsList]);

        // Both eggs write to the same look, so Beta's item (1, 0) shows as the spots going from
        // Blue to Red.
        var second = StartEgg(runtime, new EggMaterialSwitcher(egg, look), database, player);

        Assert.Equal("Beta", second.Shown!.Name);
        Assert.Equal(Color.Red, look.Colours[EggModel.SpotsList]);
    }

    [Fact]
    public void A_kind_index_past_the_database_is_logged_and_leaves_the_egg_as_it_was()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var egg = Egg();
        var look = new EggLook(egg);

        var display = StartEgg(runtime, new EggMaterialSwitcher(egg, look), Database(egg), new RPGCharacter { dragonIndex = 5 });

        Assert.Null(display.Shown);
        // Cream and Red are material 0 of each list, the colours of a look nobody has switched.
        Assert.Equal(new[] { Cream, Color.Red }, look.Colours);
        Assert.Contains(runtime.Log.Messages(LogLevel.Error), m => m.Contains("no creature kind at index 5; the database holds 2"));
    }

    [Fact]
    public void An_egg_display_without_its_wiring_says_so()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var display = new SceneObject("Egg").AddComponent<EggDisplay>();

        // The step itself must not throw; the missing wiring shows up only in the log.
        runtime.Step();

        Assert.Null(display.Shown);
        Assert.Contains(runtime.Log.Messages(LogLevel.Error), m => m.Contains("cannot dress the egg"));
    }

    [Fact]
    public void Switching_to_a_material_the_egg_lacks_is_an_error_naming_the_list()
    {
        var egg = Egg();
        var switcher = new EggMaterialSwitcher(egg, new EggLook(egg));

        // Both calls use the first index past the end: two spot materials allow 0 and 1, and two
        // lists allow 0 and 1.
        Assert.Contains("Spots list has no material 2 (it has 2)", Assert.Throws<ArgumentOutOfRangeException>(() => switcher.Switch(1, 2)).Message);
        Assert.Contains("no material list 2", Assert.Throws<ArgumentOutOfRangeException>(() => switcher.Switch(2, 0)).Message);
    }

    [Fact]
    public void Spots_sit_on_the_shell_apart_from_each_other()
    {
        var egg = Egg();
        var shell = egg.Parts[0];
        var spots = egg.Parts.Skip(1).ToList();

        Assert.Equal(EggModel.ShellList, shell.MaterialList);
        Assert.Equal(6, spots.Count);
        Assert.All(spots, s =>
        {
            Assert.Equal(EggModel.SpotsList, s.MaterialList);
            // Dividing by half the scale on each axis turns the shell into a sphere of radius 1,
            // so a length of 1 means the spot's centre lies on the surface.
            var onUnitSphere = (s.Position - shell.Position) / (shell.Scale / 2);
            Assert.Equal(1f, onUnitSphere.Length(), 4);
        });
        // Skipping i + 1 spots compares each pair once and no spot with itself: 15 distances for
        // six spots.
        var closest = spots.SelectMany((a, i) => spots.Skip(i + 1).Select(b => Vector3.Distance(a.Position, b.Position))).Min();
        Assert.True(closest > egg.SpotSize, "two spots overlap");
    }
}
