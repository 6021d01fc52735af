using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

/// <summary>What the quest system asked of the player: experience, HUD texts, reward lines, checkpoints.</summary>
internal sealed class RecordingQuestHooks : Component, IQuestExperience, IQuestNotices, IQuestCheckpointSaver
{
    public int Experience;
    public readonly List<string> Hud = new();
    public readonly List<string> RewardLines = new();
    public int Checkpoints;

    public void AddExperience(int points) => Experience += points;
    public void ShowHudText(string text) => Hud.Add(text);
    public void ShowRewardText(string text, float timeToStay, float timeToFadeOut) => RewardLines.Add(text);
    public bool IsLoading { get; set; }
    public void SaveCheckpoint() => Checkpoints++;
}

/// <summary>A turn-in place or victim known only by its name.</summary>
internal sealed record NamedTarget(string Name, bool Provider = false) : IQuestTarget
{
    public bool isTarget() => true;
    public bool isSeller() => false;
    public bool isProvider() => Provider;
    public string getTargetName() => Name;
}

/// <summary>
/// A player with an item manager (herbs, potions, a sword and one equip area), a quest log over a
/// master list the test fills, and hooks that record what the quest system asked for.
/// </summary>
internal sealed class QuestWorld : IDisposable
{
    public const int Herb = 1, Potion = 2, Sword = 3;

    public readonly TestRuntime Test = new();
    public readonly vQuestListData Master = new() { Name = "Quests" };
    public readonly ItemListData Catalogue = new()
    {
        Name = "Items",
        items =
        {
            new InventoryItem { id = Herb, name = "Herb", maxStack = 99, type = ItemType.QuestItem },
            new InventoryItem { id = Potion, name = "Potion", maxStack = 10 },
            new InventoryItem { id = Sword, name = "Sword", type = ItemType.MeleeWeapon },
        },
    };

    public QuestWorld()
    {
        Player = new SceneObject("Player") { Tag = "Player" };
        Items = Player.AddComponent<ItemManager>();
        Items.ItemListData = Catalogue;
        Items.Inventory.equipAreas.Add(new EquipArea("RightArm", 1));
        Hooks = Player.AddComponent<RecordingQuestHooks>();
        Log = Player.AddComponent<vQuestManager>();
        Log.questListData = Master;
        Log.keepAcrossSceneLoads = false;
    }

    public Runtime Runtime => Test.Runtime;
    public SceneObject Player { get; }
    public ItemManager Items { get; }
    public RecordingQuestHooks Hooks { get; }
    public vQuestManager Log { get; }

    /// <summary>The registry; built from the master list on first use, so add every quest first.</summary>
    public vQuestSystemManager Quests => vQuestSystemManager.Instance;

    public vQuest Quest(int id, vQuestType type, params (vQuestAttributes name, int value)[] attributes)
    {
        var quest = new vQuest { Name = "Quest" + id, id = id, type = type, objective = "Objective " + id };
        foreach (var (name, value) in attributes) quest.attributes.Add(new vQuestAttribute(name, value));
        if (type == vQuestType.Gather) quest.gatherItem = Catalogue.Find(Herb);
        Master.quests.Add(quest);
        return quest;
    }

    public void Children(vQuest parent, params vQuest[] children)
    {
        parent.secondaryQuestListData = Master;
        foreach (var child in children) parent.secondaryQuestReferenceList.Add(new QuestReference(child.id));
    }

    public void Reward(vQuest quest, int itemId, int amount)
    {
        quest.rewardItemListData = Catalogue;
        quest.rewardItemReferenceList.Add(new ItemRef(itemId, amount));
    }

    public void Hold(int itemId, int amount) => Items.AddItem(new ItemRef(itemId, amount));

    public void Equip(int itemId) => Items.EquipItem(0, 0, Items.GetItem(itemId)!);

    public vQuestProxy Record(int id) => Quests.GetProxyByID(id)!;

    /// <summary>Puts a record in a state without running the effects of entering it.</summary>
    public void Set(int id, vQuestState state, bool accepted)
    {
        var record = Record(id);
        record.state = state;
        record.isAccepted = accepted;
    }

    public IEnumerable<string> Errors => Runtime.Log.Messages(LogLevel.Error);

    public void Dispose() => Test.Dispose();
}
