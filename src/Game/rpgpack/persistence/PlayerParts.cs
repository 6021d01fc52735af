using Tovlabrin.Game.Experience;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>The parts of the player record that belong to the add-on's other systems: level and stats, quests, scene-change triggers.</summary>
internal static class PlayerParts
{
    public static void CaptureQuests(SceneObject player, PlayerSerializedContent record)
    {
        if (player.GetComponent<vQuestManager>() is null || !vQuestSystemManager.TryGetInstance(out var quests)) return;
        record.activeQuestID = quests.ActiveQuest;
        record.quests = quests.Proxies;
    }

    /// <summary>
    /// The saved records become the quest system's; a quest added to the master list after the save gets
    /// a fresh record and a saved one whose quest is gone is dropped, so every query finds its quest.
    /// </summary>
    public static void RestoreQuests(SceneObject player, PlayerSerializedContent saved)
    {
        if (player.GetComponent<vQuestManager>() is not { } log || !vQuestSystemManager.TryGetInstance(out var quests)) return;
        var records = saved.quests ?? new List<vQuestProxy>();
        if (records.Count > 0)
        {
            quests.ResetProxies(records);
            var master = quests.questList ?? log.questListData;
            if (master is not null)
            {
                quests.UpdateProxies();
                var kept = quests.Proxies;
                kept.RemoveAll(p => master.Find(p.id) is null);
                quests.ResetProxies(kept);
            }
            // the player's log: every quest with a record, but start quests that are already done stay out
            var completedStarts = log.startQuests.Where(s => s is not null && quests.GetQuestState(s.id) == vQuestState.Completed).Select(s => s.id).ToHashSet();
            foreach (var record in quests.Proxies)
            {
                if (completedStarts.Contains(record.id) || log.questListData?.Find(record.id) is not { } definition) continue;
                log.AddQuest(new QuestReference(record.id, definition.Provider, definition.QuestTarget));
            }
        }
        // shown again, with its countdowns, when the restore ends (the quest system's force start)
        quests.activeQuestID = quests.GetProxyByID(saved.activeQuestID) is null ? -1 : saved.activeQuestID;
    }

    public static void CaptureStats(SceneObject player, PlayerSerializedContent record)
    {
        if (LevelsOf(player) is not { } levels) return;
        foreach (var stat in levels.currentStats)
            if (Component.IsAlive(stat)) record.stats.Add(StatComponentSerialized.From(stat));
    }

    public static void CaptureLevel(SceneObject player, PlayerSerializedContent record)
    {
        if (LevelsOf(player) is not { } levels) return;
        record.requiredXPForPreviousLevel = levels.requiredXPForPreviousLevel;
        record.currentLevel = levels.currentLevel;
        record.currentExperience = levels.currentExperience;
        record.requiredXPForNextLevel = levels.requiredXPForNextLevel;
    }

    /// <summary>Level, experience and the statistics, each rebuilt by the strategy of its kind with the trend it follows.</summary>
    public static void RestoreLevel(SceneObject player, PlayerSerializedContent saved)
    {
        if (LevelsOf(player) is not { } levels) return;
        levels.requiredXPForPreviousLevel = saved.requiredXPForPreviousLevel;
        levels.currentLevel = saved.currentLevel;
        levels.currentExperience = saved.currentExperience;
        levels.requiredXPForNextLevel = saved.requiredXPForNextLevel;
        vExperienceHUD.Instance?.UpdateXPSlider();
        var stats = new List<StatComponent>();
        foreach (var stat in saved.stats ?? new List<StatComponentSerialized>())
        {
            if (stat is null) continue;
            try
            {
                stats.Add(levels.GetStatHandler(stat.type).Initialize(stat, levels.Trend(stat.trendID)));
            }
            catch (StatException e)
            {
                // a statistic of a kind this build does not know is left out, the others still come back
                player.Runtime.Log.Warning($"The saved statistic \"{stat.trendID}\" was not restored: {e.Message}");
            }
        }
        levels.SetStats(stats);
    }

    /// <summary>The player's level manager: on the player, or the one kept for it across scene loads.</summary>
    private static vLevelManager? LevelsOf(SceneObject player) =>
        player.GetComponent<vLevelManager>()
        ?? (vLevelManager.Instance is { } kept && (kept.Player is null || kept.Player.SceneObject == player) ? kept : null);

    /// <summary>Where a scene-change trigger of the scene puts an arriving player, when the scene has one.</summary>
    public static SceneObject? SpawnPoint(Runtime runtime)
    {
        var trigger = runtime.Scenes.FindObjectOfType<LoadLevelTrigger>(includeInactive: true);
        return trigger is null || string.IsNullOrEmpty(trigger.spawnPointName) ? null : runtime.Scenes.FindObjectIncludingInactive(trigger.spawnPointName);
    }

    public static bool HasLevelTrigger(Runtime runtime) => runtime.Scenes.FindObjectOfType<LoadLevelTrigger>(includeInactive: true) is not null;
}
