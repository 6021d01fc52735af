using Tovlabrin.Game.Experience;
using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.RpgPack.Quests;

// What the quest rules reach on the player character. Each is looked up on the player's object (the
// object of the quest log), so a game maker can replace any of them with a component of their own;
// without one, the quest system uses the character package's pieces directly, and a hook that has
// nothing behind it does nothing.

/// <summary>The player's items as the quest rules see them.</summary>
public interface IQuestInventory
{
    /// <summary>Whether the player holds any of the item.</summary>
    bool Holds(int itemId);

    /// <summary>How many of the item the player holds, 0 when none.</summary>
    int GetAmount(int itemId);

    /// <summary>The item's name in the player's item catalogue, or null when the catalogue lacks it.</summary>
    string? GetItemName(int itemId);

    /// <summary>Whether an equip area holds the item (the weapon check of Assassinate quests).</summary>
    bool IsEquipped(int itemId);

    /// <summary>Adds a reward to the player's items (with the item's pick-up animation).</summary>
    void Grant(ItemRef reward);

    /// <summary>Takes up to <paramref name="amount"/> of the item away from the player (quest items handed back).</summary>
    void Drop(int itemId, int amount);
}

/// <summary>Where quest experience goes (the level manager).</summary>
public interface IQuestExperience
{
    void AddExperience(int points);
}

/// <summary>The short on-screen texts of the rules: HUD counters and the reward line.</summary>
public interface IQuestNotices
{
    /// <summary>A HUD message such as "2/3 Herb".</summary>
    void ShowHudText(string text);

    /// <summary>The item collection line "Rewarded : 1 Healing Potion", staying and fading for the given seconds.</summary>
    void ShowRewardText(string text, float timeToStay, float timeToFadeOut);
}

/// <summary>The save system as the quest system sees it; the persistence manager on the player implements it.</summary>
public interface IQuestCheckpointSaver
{
    /// <summary>True while a saved game is being restored; the initial quest waits for it.</summary>
    bool IsLoading { get; }

    /// <summary>Saves a checkpoint (quests with <see cref="vQuestAttributes.CheckpointOnStateChange"/> ask after every state change).</summary>
    void SaveCheckpoint();
}

/// <summary>A spawner bound to a quest (<see cref="vQuestSystemManager.AssignQuestSpawner"/>).</summary>
public interface IQuestSpawner
{
    /// <summary>The spawner's own setting: destroy what it spawned when its quest fails.</summary>
    bool DestroySpawnedOnQuestFailure { get; }

    /// <summary>Whether the global object pool has nothing left of what this spawner spawns.</summary>
    bool IsPoolEmpty { get; }

    /// <summary>Its quest failed: take back what was spawned and start over.</summary>
    void ResetSpawner();

    /// <summary>Its quest left InProgress for another state (other than failing into a reset): switch the spawner on.</summary>
    void EnableSpawner();

    /// <summary>Its quest was taken up (InProgress from NotStarted or Failed): run the spawner's start-up again.</summary>
    void Respawn();
}

/// <summary>The player's <see cref="ItemManager"/> behind <see cref="IQuestInventory"/>.</summary>
public sealed class ItemManagerQuestInventory : IQuestInventory
{
    public ItemManagerQuestInventory(ItemManager items) => Items = items;

    public ItemManager Items { get; }

    public bool Holds(int itemId) => Items.ContainItem(itemId);

    public int GetAmount(int itemId)
    {
        int total = 0;
        // no LINQ: the rules ask on every evaluation
        var held = Items.Items;
        for (int i = 0; i < held.Count; i++)
            if (held[i].id == itemId) total += held[i].amount;
        return total;
    }

    public string? GetItemName(int itemId) => Items.ItemListData?.Find(itemId)?.name;

    public bool IsEquipped(int itemId) => Items.ItemIsInSomeEquipArea(itemId);

    public void Grant(ItemRef reward) => Items.AddItem(reward);

    /// <summary>Drops the items into the world in front of the player (newest stacks first), as many as are held up to the amount.</summary>
    public void Drop(int itemId, int amount)
    {
        var held = Items.Items;
        for (int i = held.Count - 1; i >= 0 && amount > 0; i--)
        {
            var stack = held[i];
            if (stack.id != itemId) continue;
            int take = Math.Min(stack.amount, amount);
            Items.DropItem(stack, take);
            amount -= take;
        }
    }
}

/// <summary>The quest texts on the character package's HUD: counters on the HUD text display, rewards on the item collection display.</summary>
public sealed class HudQuestNotices : IQuestNotices
{
    public static readonly HudQuestNotices Shared = new();

    public void ShowHudText(string text) => HudTextDisplay.Instance?.ShowText(text);

    public void ShowRewardText(string text, float timeToStay, float timeToFadeOut) => ItemCollectionDisplay.Instance?.FadeText(text, timeToStay, timeToFadeOut);
}

/// <summary>Quest experience into the player's <see cref="vLevelManager"/>.</summary>
public sealed class LevelManagerQuestExperience : IQuestExperience
{
    public LevelManagerQuestExperience(vLevelManager levels) => Levels = levels;

    public vLevelManager Levels { get; }

    public void AddExperience(int points) => Levels.AddExperience(points);
}
