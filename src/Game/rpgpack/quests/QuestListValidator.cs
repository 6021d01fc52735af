/*
 * Collects the mistakes in a parsed quest list as problems instead of stopping at the first, so
 * one run can show them together. Check first indexes the definitions by id, since a quest may
 * refer to one listed later, then tests each quest's references, counting attributes and items,
 * and finally searches the child and prerequisite links for loops. The helpers report through one
 * local function that adds to the shared list. QuestListFile appends the result to its reader's
 * problems before the quests are built.
 */
using Tovlabrin.Platform.Content;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// The checks a quest list must pass before a game starts on it: unique ids, children and
/// prerequisites that exist, no quest that is its own ancestor or its own prerequisite (through any
/// chain), a secondary quest with only one parent, the amount every counting quest needs, and items
/// the catalogue has.
/// </summary>
public static class QuestListValidator
{
    public static List<ContentProblem> Check(IReadOnlyList<QuestDefinition> quests, string file, Func<int, bool> itemExists)
    {
        var problems = new List<ContentProblem>();
        void Report(QuestDefinition q, string field, string message) => problems.Add(new ContentProblem(file, $"{q.Path}.{field}", message));

        var byId = new Dictionary<int, QuestDefinition>();
        foreach (var q in quests)
        {
            // The first definition with an id stays in the index, so later lookups of that id
            // resolve to it; the problem goes to the later one and quotes the first one's name.
            if (byId.TryAdd(q.Id, q)) continue;
            Report(q, "id", $"is used by another quest ('{byId[q.Id].Name}') too; every quest needs an id of its own");
        }

        // Maps a child id to the quest that claimed it first. If quests 1 and 2 both list child 3,
        // quest 2 gets the problem and quest 1 remains the recorded parent.
        var parents = new Dictionary<int, int>();
        foreach (var q in quests)
        {
            for (int i = 0; i < q.Children.Count; i++)
            {
                int child = q.Children[i];
                string field = $"children[{i}]";
                if (!byId.ContainsKey(child)) Report(q, field, $"names quest {child}, which is not in the list");
                else if (q.Children.IndexOf(child) != i) Report(q, field, $"names quest {child} twice");
                else if (parents.TryGetValue(child, out int other) && other != q.Id) Report(q, field, $"names quest {child}, which is already a secondary quest of quest {other}");
                else parents[child] = q.Id;
            }
            for (int i = 0; i < q.Prerequisites.Count; i++)
            {
                int required = q.Prerequisites[i];
                if (!byId.ContainsKey(required)) Report(q, $"prerequisites[{i}]", $"names quest {required}, which is not in the list");
            }
            CheckCounting(q, Report);
            CheckItems(q, itemExists, Report);
        }

        ReportCycles(quests, byId, q => q.Children, "children", "is its own secondary quest through", Report);
        ReportCycles(quests, byId, q => q.Prerequisites, "prerequisites", "can never be offered: it waits for itself through", Report);
        return problems;
    }

    private static void CheckCounting(QuestDefinition q, Action<QuestDefinition, string, string> report)
    {
        bool hasAmount = q.Attributes.Exists(a => a.name == vQuestAttributes.QuestAmount);
        // The drop attributes count only when their value is 1; being present with 0 leaves
        // dropping off.
        bool dropsItems = q.Attributes.Exists(a => a.name is vQuestAttributes.DropQuestItems or vQuestAttributes.DropQuestItemsOnAllChildQuests && a.value == 1);
        if (!hasAmount && q.Type is vQuestType.Gather or vQuestType.Escort)
            report(q, "attributes.QuestAmount", $"is missing; a {q.Type} quest counts up to it");
        else if (!hasAmount && dropsItems && q.GatherItem is not null)
            report(q, "attributes.QuestAmount", "is missing; a quest that drops its items drops that many");
        if (q.Type == vQuestType.Gather && q.GatherItem is null) report(q, "gatherItem", "is missing; a Gather quest needs the item it counts");
        if (q.Type == vQuestType.Escort && q.Tag.Length == 0) report(q, "tag", "is missing; an Escort quest counts objects with that tag");
    }

    private static void CheckItems(QuestDefinition q, Func<int, bool> itemExists, Action<QuestDefinition, string, string> report)
    {
        // Only an absent id skips the lookup; an id of 0 is still looked up in the catalogue.
        if (q.GatherItem is { } gather && !itemExists(gather)) report(q, "gatherItem", $"names item {gather}, which the item catalogue does not have");
        if (q.KillWith is { } weapon && !itemExists(weapon)) report(q, "killWith", $"names item {weapon}, which the item catalogue does not have");
        for (int i = 0; i < q.Rewards.Count; i++)
            if (!itemExists(q.Rewards[i].Item)) report(q, $"rewards[{i}].item", $"names item {q.Rewards[i].Item}, which the item catalogue does not have");
    }

    // each cycle is reported once, at the quest with the lowest id on it
    private static void ReportCycles(IReadOnlyList<QuestDefinition> quests, Dictionary<int, QuestDefinition> byId, Func<QuestDefinition, List<int>> next,
        string field, string message, Action<QuestDefinition, string, string> report)
    {
        // Ids on a loop already reported; this also keeps a second definition with the same id
        // from repeating it.
        var reported = new HashSet<int>();
        foreach (var start in quests)
        {
            // With links 2 → 5 → 3 → 2, a search from 5 finds 5, 3, 2, whose minimum is 2, so it
            // is passed over; the search from 2 reports "2 → 5 → 3 → 2".
            if (reported.Contains(start.Id) || FindCycle(start.Id, byId, next) is not { } cycle || cycle.Min() != start.Id) continue;
            foreach (int id in cycle) reported.Add(id);
            report(start, field, $"{message} {string.Join(" → ", cycle.Append(start.Id))}");
        }
    }

    /// <summary>A path from the quest back to itself, or null.</summary>
    private static List<int>? FindCycle(int start, Dictionary<int, QuestDefinition> byId, Func<QuestDefinition, List<int>> next)
    {
        var path = new List<int> { start };
        // Ids already entered are not walked again, which ends the search on loops that bypass the
        // start and spares repeating dead ends.
        var seen = new HashSet<int>();
        bool Walk(int id)
        {
            // An id missing from the list is a dead end here, as Check has already reported it.
            if (!byId.TryGetValue(id, out var q)) return false;
            foreach (int n in next(q))
            {
                // Tested before the seen check, so a quest naming itself is found at once, with a
                // path holding just its own id.
                if (n == start) return true;
                if (n == id || !seen.Add(n)) continue;
                path.Add(n);
                if (Walk(n)) return true;
                // Backing out of a dead end keeps the path equal to the current route, so a
                // successful search returns only the quests on the loop.
                path.RemoveAt(path.Count - 1);
            }
            return false;
        }
        return Walk(start) ? path : null;
    }
}
