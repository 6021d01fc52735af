using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// A place in the world that puts one of the creature's numbers to the test (a stone to lift, a lock to
/// pick): acting at its trigger rolls a skill check against <see cref="difficultyLevel"/> and raises
/// <see cref="Success"/> or <see cref="Failure"/>. A hold-button trigger rolls once the hold is done;
/// letting go early cancels the check.
/// </summary>
public abstract class RPGStatTester : Behaviour
{
    /// <summary>The name of the statistic or skill tested, in any letter case.</summary>
    public string targetRPGStat = "";

    public Difficulty difficultyLevel = Difficulty.Apprentice;

    /// <summary>Wait for the action's animation before rolling, when the trigger plays one.</summary>
    public bool waitForAnimation;

    public GameEvent Success = new();
    public GameEvent Failure = new();

    private ActionTrigger? _trigger;
    private Sequence? _check;

    public ActionTrigger? Trigger => _trigger;

    protected override void OnSceneStart()
    {
        _trigger = GetComponentInChildren<ActionTrigger>();
        if (_trigger is null)
        {
            Runtime.Log.Warning($"The tester '{Name}' has no action trigger to be used through.");
            return;
        }
        _trigger.OnPressActionInput.AddListener(StartCheck);
        _trigger.OnCancelAction.AddListener(StopCheck);
    }

    protected override void OnDestroy()
    {
        if (_trigger is null) return;
        _trigger.OnPressActionInput.RemoveListener(StartCheck);
        _trigger.OnCancelAction.RemoveListener(StopCheck);
    }

    public void StartCheck(SceneObject target)
    {
        StopCheck();
        _check = StartSequence(Check(target));
    }

    public void StopCheck()
    {
        StopSequence(_check);
        _check = null;
    }

    /// <summary>The tested number of the record, or null when it has nothing of that name.</summary>
    protected abstract int? TestedValue(RPGCharacter record);

    private IEnumerable<Wait> Check(SceneObject target)
    {
        var bridge = target.GetComponentInChildren<CharacterStatsBridge>() ?? target.GetComponentInParent<CharacterStatsBridge>();
        if (bridge is null) yield break;
        var record = bridge.character;
        if (TestedValue(record) is null) yield break;
        // the trigger plays no animation of its own, so only a hold has anything to wait for
        if (_trigger is { IsHoldButton: true } trigger) yield return Wait.While(() => trigger.IsActionInProgress);
        if (TestedValue(record) is not { } value) yield break;
        bool passed = SkillCheck.Test(value, difficultyLevel, record.Draws, Runtime.Log);
        (passed ? Success : Failure).Invoke();
    }
}

/// <summary>Tests one of the six skills (Melee, Armour, Acrobatic ...).</summary>
public sealed class AttributeTester : RPGStatTester
{
    protected override int? TestedValue(RPGCharacter record) =>
        record.GetAttributeList().FirstOrDefault(a => string.Equals(a.name, targetRPGStat, StringComparison.OrdinalIgnoreCase))?.skill;
}

/// <summary>Tests one of the five statistics (Strength, Dexterity ...).</summary>
public sealed class SkillTester : RPGStatTester
{
    protected override int? TestedValue(RPGCharacter record) =>
        record.GetStatList().FirstOrDefault(s => string.Equals(s.name, targetRPGStat, StringComparison.OrdinalIgnoreCase))?.value;
}
