using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// The quest list check on its own, for game makers: <c>--check-quests FILE</c> prints one line per
/// problem (file, quest id and field, what is wrong) and exits non-zero when there is any.
/// </summary>
public static class QuestListCheck
{
    public const string Option = "--check-quests";

    /// <summary>Exit codes: 0 the list is sound, 1 it has problems, 2 the command line is wrong.</summary>
    public static int Run(IReadOnlyList<string> args, Func<ItemListData> items, TextWriter output, TextWriter errors)
    {
        if (args.Count != 1 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            errors.WriteLine($"{Option} needs one quest file: {Option} FILE");
            return 2;
        }
        ItemListData catalogue;
        try
        {
            catalogue = items();
        }
        catch (ContentException e)
        {
            errors.WriteLine("The item catalogue the quests are checked against cannot be read:");
            foreach (var problem in e.Problems) errors.WriteLine(problem);
            return 1;
        }
        var problems = QuestListFile.Problems(args[0], catalogue);
        foreach (var problem in problems) output.WriteLine(problem);
        if (problems.Count > 0)
        {
            errors.WriteLine($"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {args[0]}.");
            return 1;
        }
        output.WriteLine($"{args[0]}: the quest list is sound.");
        return 0;
    }
}
