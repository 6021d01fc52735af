using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// Keeps the arena's opponents coming: places <see cref="count"/> of them on a ring around itself when
/// the scene starts, and a new one a few seconds after each defeat while the fight is on. The fight
/// starts and ends for all of them at once.
/// </summary>
public sealed class OpponentSpawner : Behaviour
{
    public Template? opponent;
    public int count = 4;

    /// <summary>Opponents appear between these distances from the spawner, out of the player's immediate reach.</summary>
    public float innerRadius = 12f;
    public float outerRadius = 22f;

    public float respawnSeconds = 4f;

    private readonly List<BattleOpponent> _opponents = new();

    public IReadOnlyList<BattleOpponent> Opponents => _opponents;

    public bool IsFighting { get; private set; }

    public int Defeated { get; private set; }

    /// <summary>Raised with each opponent as it is defeated.</summary>
    public GameEvent<BattleOpponent> OnOpponentDefeated { get; } = new();

    protected override void OnSceneStart()
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>The round has begun: every opponent comes for the player.</summary>
    public void BeginFight() => SetFighting(true);

    /// <summary>The round is over: every opponent stands where it is and no new one comes.</summary>
    public void EndFight()
    {
        SetFighting(false);
        StopAllSequences();
    }

    /// <summary>Places one opponent on the ring; null when there is no template or it makes no opponent.</summary>
    public BattleOpponent? Spawn()
    {
        if (opponent is null)
        {
            Runtime.Log.Error($"The opponent spawner '{Name}' has no opponent to place.");
            return null;
        }
        float angle = Runtime.Random.Range(0f, MathF.Tau);
        float distance = Runtime.Random.Range(innerRadius, MathF.Max(innerRadius, outerRadius));
        var centre = Transform.Position;
        var at = ArenaGround.Under(Runtime, centre.X + distance * MathF.Cos(angle), centre.Z + distance * MathF.Sin(angle), centre.Y);
        // facing the middle of the arena, where the player's creature starts
        var facing = Rotations.LookRotation(Vector3.Normalize(new Vector3(centre.X - at.X, 0, centre.Z - at.Z)), Vector3.UnitY);
        var made = opponent.Create(at, facing);
        var fighter = made.GetComponentInChildren<BattleOpponent>(includeInactive: true);
        if (fighter is null)
        {
            Runtime.Log.Error($"The opponent template '{opponent.Name}' makes no battle opponent.");
            Destroy(made);
            return null;
        }
        fighter.engaged = IsFighting;
        fighter.OnDefeated.AddListener(Defeat);
        _opponents.Add(fighter);
        return fighter;
    }

    private void SetFighting(bool fighting)
    {
        IsFighting = fighting;
        foreach (var o in _opponents) o.engaged = fighting && !o.IsDefeated;
    }

    private void Defeat(BattleOpponent fallen)
    {
        _opponents.Remove(fallen);
        Defeated++;
        OnOpponentDefeated.Invoke(fallen);
        if (IsFighting) StartSequence(SpawnAfter(respawnSeconds));
    }

    private IEnumerable<Wait> SpawnAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (IsFighting) Spawn();
    }
}
