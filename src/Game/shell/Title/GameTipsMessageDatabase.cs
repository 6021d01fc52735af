using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell;

/// <summary>The tips shown while the player waits; authored in the tips content file.</summary>
public sealed class GameTipsMessageDatabase : DataAsset
{
    public List<string?> Messages { get; set; } = new();

    protected override void AfterCopy() => Messages = new List<string?>(Messages);
}

/// <summary>Puts one randomly chosen tip on a text, revealing it character by character.</summary>
public static class RandomTips
{
    public const string EmptyWarning = "Tips StringTable is empty!";
    public const float RevealSeconds = 0.25f;

    public static void Show(Runtime runtime, GameTipsMessageDatabase database, Text target)
    {
        if (database.Messages.Count == 0)
        {
            runtime.Log.Warning(EmptyWarning);
            return;
        }
        var tip = database.Messages[runtime.Random.Range(0, database.Messages.Count)];
        if (string.IsNullOrEmpty(tip)) return;
        target.TextTo(tip, RevealSeconds);
    }
}
