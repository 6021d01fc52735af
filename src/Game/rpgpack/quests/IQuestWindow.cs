namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// The quest and vendor window as the player's quest log uses it: the window raises the player's
/// accept, decline, complete and target-action requests, holds the list of quests it currently shows
/// and the provider it was opened for, and reads the player's quests from the log.
/// </summary>
public interface IQuestWindow
{
    OnAcceptQuestEvent OnAcceptQuest { get; }
    OnDeclineQuestEvent OnDeclineQuest { get; }
    OnCompleteQuestEvent OnCompleteQuest { get; }
    OnProviderVendorTargetActionEvent OnTargetAction { get; }

    /// <summary>The window opened (true) or closed.</summary>
    OnOpenCloseQuestsWindow OnOpenCloseInventory { get; }

    /// <summary>The provider's offer opened (true) or closed.</summary>
    OnOpenCloseQuestProviderUI OnOpenCloseQuestProviderUI { get; }

    /// <summary>The quests the window shows now.</summary>
    List<vQuest> CurrentQuests { get; }

    /// <summary>The provider the window was opened for, if any.</summary>
    IQuestTarget? CurrentProvider { get; }

    /// <summary>Where the window reads the player's quests from (the quest log sets it).</summary>
    Func<List<vQuest>>? QuestSource { get; set; }

    /// <summary>While set, the window ignores input.</summary>
    bool LockInput { get; set; }
}
