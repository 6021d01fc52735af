/*
 * Plays into the adventure, picks a herb, leaves for the main menu and starts another new game, to
 * show that quest progress does not carry over. The menus are worked by taps and the waiting is
 * done in frames with a limit in each step. Quest state is read from the static manager instance,
 * which must be a different object the second time.
 */
using Tovlabrin.Game.RpgPack.Demo;
using System.Numerics;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Game.Tests.Scenes;

/// <summary>The adventure's quests as a player meets them in a new game, and again in the next one.</summary>
public sealed class RpgDemoQuestSessionTests : IDisposable
{
    private readonly TestRuntime _test = new();
    private readonly PlayerSession _session;

    public RpgDemoQuestSessionTests() => _session = new PlayerSession(_test.DataDirectory, seed: 1);

    /// <summary>
    /// The session goes first, since it was created on the data directory of the test runtime.
    /// </summary>
    public void Dispose()
    {
        _session.Dispose();
        _test.Dispose();
    }

    private void EnterAdventure()
    {
        // The first entry starts at the title; the second is already in the adventure's menu,
        // where there is no need to go through ButtonAdventure.
        if (_session.Scene != RpgDemoMenuScene.Name)
        {
            _session.Tap("ButtonAdventure", within: 30);
            _session.Until(() => _session.Scene == RpgDemoMenuScene.Name, 20, "the adventure's main menu");
        }
        _session.Tap("PlayButton");
        _session.Tap("NewGameButton");
        _session.Until(() => _session.Scene == RpgDemoScene.Name && RpgPlayer.Controller is not null, 20, "the adventure opening");
        _session.Frames(10);
    }

    private static vQuestSystemManager Quests => vQuestSystemManager.Instance;

    [Fact]
    public void Each_new_game_starts_its_quests_afresh()
    {
        EnterAdventure();
        Assert.Equal(vQuestState.InProgress, Quests.GetQuestState(RpgDemoQuests.HerbQuest));
        var herb = _session.Runtime.Scenes.FindObject("Herb1")!.Transform.Position;
        // Dropping the hero on the herb is enough to collect it; no key is pressed.
        RpgPlayer.Controller!.Teleport(herb + new Vector3(0, 0.2f, 0), Quaternion.Identity);
        _session.Frames(10);
        Assert.Equal(1, RpgPlayer.Controller!.GetComponent<Platform.Character.ItemManager>()!.GetAmount(3));
        // Kept because Quests reads the static instance afresh on every use.
        var first = Quests;

        _session.Frame(i => i.Tap(Key.Escape));
        _session.Frames(3);
        _session.Tap("MainMenuButton");
        _session.Until(() => _session.Scene == RpgDemoMenuScene.Name, 20, "the way back to the main menu");
        EnterAdventure();

        Assert.NotSame(first, Quests);
        Assert.Equal(vQuestState.InProgress, Quests.GetQuestState(RpgDemoQuests.HerbQuest));
        // One herb was picked in the first game, so a leftover count would read 1/3.
        Assert.Equal("Healing Herbs : Pick herbs in the meadow 0/3", _session.Runtime.Scenes.FindObject("QuestObjective1")!.GetComponent<Platform.UI.Text>()!.Content);
    }
}
