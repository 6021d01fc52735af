using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>What a round paid in experience and how the creature's level moved with it.</summary>
public sealed record ExperienceAward(int Amount, int LevelBefore, double ProgressBefore, int LevelAfter, double ProgressAfter)
{
    public int LevelsGained => LevelAfter - LevelBefore;
}

/// <summary>
/// The experience of one timed round: tallies what the player reports while the clock runs (coins,
/// strikes, meals, opponents, bonus hits, digs) and, when the result opens, pays it once to the
/// player's creature through its statistics bridge, which levels it up and saves it. The round
/// played and the level reached are reported on for the missions.
/// </summary>
public sealed class RoundExperience : Behaviour
{
    public RoundExperienceRules? rules;

    /// <summary>Only what happens while its clock runs counts; without a timer everything counts.</summary>
    public TimerUiManager? timer;

    /// <summary>The game's name ("farm", "playground", "battle"), carried by the round-played report.</summary>
    public string game = "";

    private readonly Dictionary<PlayAction, int> _done = new();
    private PlayEvents? _events;

    /// <summary>What was paid, once the round is settled.</summary>
    public ExperienceAward? Award { get; private set; }

    protected override void OnSceneStart()
    {
        _events = PlayEvents.Of(Runtime);
        _events.Raised.AddListener(Count);
    }

    protected override void OnDestroy() => _events?.Raised.RemoveListener(Count);

    /// <summary>
    /// Pays the round's experience to the player's creature (once; later calls return the same
    /// award). Null when there is no creature to pay, which is logged.
    /// </summary>
    public ExperienceAward? Settle()
    {
        if (Award is not null) return Award;
        var bridge = PlayerCreatures.Find(Runtime)?.SceneObject.GetComponent<CharacterStatsBridge>();
        if (bridge is null || rules is null)
        {
            Runtime.Log.Error(rules is null ? "The round has no experience rules, so it paid no experience." : "The round's experience found no creature to go to.");
            return null;
        }
        var record = bridge.character;
        bool firstEver = record.experiencePoints == 0 && record.level <= 1;
        int amount = rules.ExperienceFor(_done, firstEver);
        int levelBefore = record.level;
        double progressBefore = bridge.LevelProgress;
        bridge.AwardExp(amount);
        Award = new ExperienceAward(amount, levelBefore, progressBefore, record.level, bridge.LevelProgress);
        PlayEvents.Report(Runtime, PlayAction.RoundPlayed, 1, game);
        PlayEvents.Report(Runtime, PlayAction.LevelReached, record.level);
        return Award;
    }

    private void Count(PlayEvent e)
    {
        if (Award is not null || !RoundExperienceRules.Countable.Contains(e.Action)) return;
        if (IsAlive(timer) && !timer!.IsRunning) return;
        _done[e.Action] = (int)Math.Min(int.MaxValue, (long)_done.GetValueOrDefault(e.Action) + e.Amount);
    }
}
