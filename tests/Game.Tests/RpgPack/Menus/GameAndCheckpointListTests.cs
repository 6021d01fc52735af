/*
 * Checks the menu's lists of saved games and checkpoints against real directories written through
 * the checkpoint store. Each test first writes its saves, with one flat colour per picture, then
 * alters the files where needed, and only then opens the menu and shows the games page. Pressing a
 * game's entry leads on to its checkpoints. The colours let a test tell whose picture an entry
 * shows.
 */
using System.Globalization;
using Tovlabrin.Game.RpgPack.Menus;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.RpgPack.Menus;

public sealed class GameAndCheckpointListTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Black = new(0, 0, 0), White = new(1, 1, 1);

    private readonly MenuWorld _world = new();

    public void Dispose() => _world.Dispose();

    private IReadOnlyList<SceneObject> Games => _world.Menu.Games.Entries;
    private IReadOnlyList<SceneObject> Checkpoints => _world.Menu.Checkpoints.Entries;

    [Fact]
    public void Without_saves_the_list_says_so_and_shows_no_entry()
    {
        _world.Open();
        _world.Show(Page.Loading_GameID);
        Assert.Empty(Games);
        Assert.True(_world.Menu.Games.noSavedGamesText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Games_list_in_natural_order_and_each_entry_carries_its_own_number_and_picture()
    {
        // Saving with −1 starts a new game each time, so the five colours become games 0 to 4 in
        // this order.
        foreach (var colour in new[] { Red, Green, Blue, Black, White }) _world.Save(-1, colour);
        // "10" after "2", and a gap where game 3 was removed by hand; the pictures' folder is not a game, nor is a stray folder
        Directory.Move(_world.Store.GameDirectory(4), Path.Combine(_world.Store.SaveRoot, "10"));
        // The picture lies outside the game's directory at a path built from its number, so it has
        // to be moved separately to stay with game 10.
        File.Move(_world.Store.GameThumbnailPath(4), _world.Store.GameThumbnailPath(10));
        Directory.Delete(_world.Store.GameDirectory(3), recursive: true);
        Directory.CreateDirectory(Path.Combine(_world.Store.SaveRoot, "backup"));
        _world.Open();
        _world.Show(Page.Loading_GameID);

        // Labels count positions from 1, while gameID keeps the directory's number: the fourth
        // entry reads "Game 4" but stands for game 10.
        Assert.Equal(new[] { "Game 1", "Game 2", "Game 3", "Game 4" }, Games.Select(MenuWorld.Label));
        Assert.Equal(new[] { 0, 1, 2, 10 }, Games.Select(g => g.GetComponent<vSaveSlot>()!.gameID));
        Assert.Equal(new Color?[] { Red, Green, Blue, White }, Games.Select(g => MenuWorld.Shown(MenuWorld.Thumbnail(g))));
        Assert.False(_world.Menu.Games.noSavedGamesText!.SceneObject.ActiveSelf);

        // choosing the fourth entry opens game 10's checkpoints, not those of a game 3
        MenuWorld.Button(Games[3]).OnClick.Invoke();
        _world.Runtime.StepFrames(2);
        Assert.Equal(10, _world.Loader.currentGameID);
        Assert.Equal(Page.Loading_SlotID, _world.Menu.Menu.CurrentPage);
        Assert.False(_world.Menu.Games.SceneObject.ActiveSelf);
        Assert.Single(Checkpoints);
        // Leaving the games page empties its list as well as hiding it.
        Assert.Empty(Games);
    }

    [Fact]
    public void Checkpoints_show_their_own_pictures_and_a_damaged_one_is_listed_with_its_reason_and_cannot_be_pressed()
    {
        // The first save makes game 0 with checkpoint 0, and the next three add checkpoints 1 to 3
        // to it. Checkpoint 1 has no picture.
        _world.Save(-1, Red);
        _world.Save(0, null);
        _world.Save(0, Blue);
        _world.Save(0, Green);
        // Only the manifest goes. The directory stays, so the checkpoint is still found and must
        // be listed as damaged.
        File.Delete(Path.Combine(_world.Store.CheckpointDirectory(0, 3), CheckpointManifest.FileName));
        _world.Open();
        _world.Show(Page.Loading_GameID);
        MenuWorld.Button(Games[0]).OnClick.Invoke();
        _world.Runtime.StepFrames(2);

        Assert.Equal(4, Checkpoints.Count);
        // A sound checkpoint is labelled with its directory's creation time, in local time and the
        // current culture's format, so the expected text is built the same way.
        var created = Directory.GetCreationTimeUtc(_world.Store.CheckpointDirectory(0, 0)).ToLocalTime().ToString("G", CultureInfo.CurrentCulture);
        Assert.Equal(created, MenuWorld.Label(Checkpoints[0]));
        Assert.Contains("damaged: it has no manifest", MenuWorld.Label(Checkpoints[3]));
        Assert.Equal(new[] { true, true, true, false }, Checkpoints.Select(c => MenuWorld.Button(c).Interactable));

        var image = _world.Menu.Checkpoints.checkpointImage!;
        // Points at an entry and gives the colour on show. The colour counts only at full alpha,
        // so a picture still set on a hidden image reads as null.
        Color? Hover(int i)
        {
            Checkpoints[i].GetComponent<vCheckpointMouseOver>()!.OnPointerEnter(null!);
            return image.Alpha == 1 ? MenuWorld.Shown(image) : null;
        }
        Assert.Equal(Red, Hover(0));
        // the checkpoint without a picture does not shift the next one onto its place
        Assert.Equal(Blue, Hover(2));
        Checkpoints[2].GetComponent<vCheckpointMouseOver>()!.OnPointerExit(null!);
        Assert.Equal(0, image.Alpha);
        Assert.Null(Hover(3));
    }
}
