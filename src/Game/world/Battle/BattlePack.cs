using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// The wild dragons' turns: only so many of the pack close in on the player's dragon at once; the
/// others keep a ring round it, in front of the camera, and wait for their turn. So the player sees
/// their own dragon and the one that comes at it, instead of a heap of wild ones over it.
/// </summary>
public sealed class BattlePack
{
    /// <summary>How many opponents may be on their way in or biting at the same time.</summary>
    public int MaxClosingIn { get; set; } = 1;

    private readonly List<BattleOpponent> _closingIn = new();

    public static BattlePack Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<BattlePack>();
    }

    public IReadOnlyList<BattleOpponent> ClosingIn
    {
        get
        {
            _closingIn.RemoveAll(o => o.IsDestroyed || o.IsDefeated || !o.engaged);
            return _closingIn;
        }
    }

    /// <summary>True when <paramref name="opponent"/> may close in now (it already is, or there is room).</summary>
    public bool TakeTurn(BattleOpponent opponent)
    {
        ArgumentNullException.ThrowIfNull(opponent);
        if (ClosingIn.Contains(opponent)) return true;
        if (_closingIn.Count >= MaxClosingIn) return false;
        _closingIn.Add(opponent);
        return true;
    }

    public void EndTurn(BattleOpponent opponent) => _closingIn.Remove(opponent);
}
