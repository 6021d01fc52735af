using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

// The events the quest components exchange. Each calls its listeners synchronously, in the order they
// subscribed; scene builders add listeners of their own.

/// <summary>(quest id, show status, accepted, active quest changed): makes a quest the active one and refreshes the status lines.</summary>
public sealed class OnActiveQuestChanged : GameEventBase<Action<int, bool, bool, bool>>
{
    public void Invoke(int questId, bool showStatus, bool accepted, bool activeQuestChanged) =>
        Raise((questId, showStatus, accepted, activeQuestChanged), static (l, a) => l(a.questId, a.showStatus, a.accepted, a.activeQuestChanged));
}

/// <summary>(quest, forced, countdown): the player accepts a quest.</summary>
public sealed class OnAcceptQuestEvent : GameEventBase<Action<vQuest, bool, bool>>
{
    public void Invoke(vQuest quest, bool forced, bool countdown) =>
        Raise((quest, forced, countdown), static (l, a) => l(a.quest, a.forced, a.countdown));
}

/// <summary>(quest): the player declines (or fails) a quest.</summary>
public sealed class OnDeclineQuestEvent : GameEventBase<Action<vQuest>>
{
    public void Invoke(vQuest quest) => Raise(quest, static (l, q) => l(q));
}

/// <summary>(quest): the player asks for a quest to be evaluated as done.</summary>
public sealed class OnCompleteQuestEvent : GameEventBase<Action<vQuest>>
{
    public void Invoke(vQuest quest) => Raise(quest, static (l, q) => l(q));
}

/// <summary>(quest): a quest was put into (or taken out of) a list.</summary>
public sealed class OnHandleQuestEvent : GameEventBase<Action<vQuest>>
{
    public void Invoke(vQuest quest) => Raise(quest, static (l, q) => l(q));
}

/// <summary>(quest, provider, target): a target, provider or vendor acted for a quest.</summary>
public sealed class OnProviderVendorTargetActionEvent : GameEventBase<Action<vQuest, IQuestTarget?, IQuestTarget?>>
{
    public void Invoke(vQuest quest, IQuestTarget? provider, IQuestTarget? target) =>
        Raise((quest, provider, target), static (l, a) => l(a.quest, a.provider, a.target));
}

/// <summary>(quest): declared for scene listeners; the quest system does not raise it.</summary>
public sealed class OnQuestItemAquire : GameEventBase<Action<vQuest>>
{
    public void Invoke(vQuest quest) => Raise(quest, static (l, q) => l(q));
}

/// <summary>(quest): declared for scene listeners; the quest system does not raise it.</summary>
public sealed class OnQuestFailureEvent : GameEventBase<Action<vQuest>>
{
    public void Invoke(vQuest quest) => Raise(quest, static (l, q) => l(q));
}

/// <summary>(opened): the quests window opened or closed.</summary>
public sealed class OnOpenCloseQuestsWindow : GameEventBase<Action<bool>>
{
    public void Invoke(bool opened) => Raise(opened, static (l, o) => l(o));
}

/// <summary>(opened): the quest log window opened or closed.</summary>
public sealed class OnOpenCloseQuestManagerUI : GameEventBase<Action<bool>>
{
    public void Invoke(bool opened) => Raise(opened, static (l, o) => l(o));
}

/// <summary>(opened): a provider's window opened or closed.</summary>
public sealed class OnOpenCloseQuestProviderUI : GameEventBase<Action<bool>>
{
    public void Invoke(bool opened) => Raise(opened, static (l, o) => l(o));
}
