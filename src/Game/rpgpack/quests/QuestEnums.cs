namespace Tovlabrin.Game.RpgPack.Quests;

// The numbers are stored in saves and quest files, so they never change.

/// <summary>How a quest's progress is evaluated.</summary>
public enum vQuestType
{
    Gather = 0,
    Discover = 1,
    Assassinate = 2,
    Multiple = 3,

    /// <summary>Carried for authoring only: a quest of this type never changes state through evaluation.</summary>
    MultipleAssassinate = 4,
    Escort = 5,
    Generic = 6,
}

public enum vQuestState
{
    /// <summary>Not begun; also where a failed quest is reset to by its parent's rules.</summary>
    NotStarted = 0,

    /// <summary>Accepted and running: the only state in which targets, timers and counters advance.</summary>
    InProgress = 1,

    /// <summary>Done and rewarded.</summary>
    Completed = 2,

    /// <summary>Failed or declined; the accepted flag is cleared.</summary>
    Failed = 3,

    /// <summary>The objective was met before the player accepted the quest.</summary>
    NotAcceptedButComplete = 4,

    /// <summary>The objective is met; the player must go to the turn-in target (or provider).</summary>
    PendingReward = 5,
}

/// <summary>Which kind of scene component a quest is turned in at.</summary>
public enum vQuestTargetType
{
    vQuestTarget = 0,
    vItemSeller = 1,
    vQuestProvider = 2,
}

/// <summary>What a generic quest action volume does to its quest.</summary>
public enum vQuestTriggerType
{
    AcceptOnly = 0,
    Failure = 1,
    Complete = 2,
    AcceptAndCountDown = 3,
}

/// <summary>The names of the attributes that switch and tune a quest (see <see cref="vQuestProxy"/> for how each is read).</summary>
public enum vQuestAttributes
{
    Duration = 0,
    QuestAmount = 1,
    AutoComplete = 2,
    Parallel = 3,
    KillWithSpecificWeapon = 4,
    HasImpactOnParent = 5,
    HasImpactOnChildren = 6,
    TargetCannotLeaveArea = 7,
    TagCount = 8,
    DropQuestItems = 9,
    DropQuestItemsOnAllChildQuests = 10,
    CheckpointOnStateChange = 11,
    ReloadAtSpecifiedLocationOnDecline = 12,
    QuestCanBeDeclined = 13,
    ScriptedCountDownEnabled = 14,
    ForceStartOnAccept = 15,
    ExperienceGained = 16,
    ActionCount = 17,
    ResetDurationPerAction = 18,
}
