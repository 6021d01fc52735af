using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>The farm's field as authored: where its loot lies, how soon a struck one is replaced, what lies there, and how each food looks on its plate.</summary>
public sealed record FarmFieldDefinition(float Radius, float KeepClear, float RespawnSeconds, IReadOnlyList<FarmLootDefinition> Loot, IReadOnlyDictionary<int, Color> PlateColours, int CoinsPerStrike = 0);

/// <summary>
/// Lays the farm's loot about the field around its centre, on the ground, spaced apart and clear of
/// the spot the creature starts on; each object struck open is replaced by a fresh one of its kind
/// somewhere else a few seconds later, so the field never runs dry in a round.
/// </summary>
public sealed class FarmField : Behaviour
{
    public const int PlacementTries = 16;
    public const float Spacing = 2.2f;

    public FarmFieldDefinition? definition;
    public ItemListData? catalogue;

    /// <summary>The ground's height at (x, z).</summary>
    public Func<float, float, float> groundHeight = (_, _) => 0f;

    /// <summary>Nothing is laid down within the keep-clear distance of it (the creature).</summary>
    public Func<Transform?>? keepClearOf;

    /// <summary>Raised for every loot object laid down.</summary>
    public GameEvent<SceneObject> OnLootPlaced = new();

    public IEnumerable<SceneObject> Loot => Transform.Children.Select(c => c.SceneObject).Where(o => !o.IsDestroyed);

    protected override void OnSceneStart()
    {
        if (definition is null || catalogue is null) return;
        bool first = true;
        foreach (var kind in definition.Loot)
            for (int i = 0; i < kind.Count; i++)
            {
                // the very first lies straight ahead of the start, so the round opens with something to strike
                Place(kind, first ? Ahead() : null);
                first = false;
            }
    }

    private Vector3 Ahead()
    {
        var p = Transform.Position + new Vector3(0, 0, definition!.KeepClear + 0.5f);
        return new Vector3(p.X, groundHeight(p.X, p.Z), p.Z);
    }

    /// <summary>Lays one object of that kind down at <paramref name="at"/>, or at a free spot.</summary>
    public SceneObject Place(FarmLootDefinition kind, Vector3? at = null)
    {
        if (definition is null || catalogue is null) throw new InvalidOperationException($"The farm field '{Name}' has no field or catalogue set.");
        var loot = FarmLootObjects.Build(kind, catalogue, Transform, at ?? FreeSpot(), Runtime.Random.Range(0f, 360f));
        var collection = loot.GetComponent<ItemCollection>()!;
        collection.onPressActionDelay = definition.RespawnSeconds;
        collection.OnPressActionDelay.AddListener(_ => { if (!IsDestroyed) Place(kind); });
        OnLootPlaced.Invoke(loot);
        return loot;
    }

    private Vector3 FreeSpot()
    {
        var centre = Transform.Position;
        var taken = Loot.Select(o => o.Transform.Position).ToList();
        Vector3 best = centre;
        float bestGap = -1;
        for (int i = 0; i < PlacementTries; i++)
        {
            float angle = Runtime.Random.Range(0f, MathF.Tau);
            // uniform over the ring's area, not bunched at the middle
            float r0 = definition!.KeepClear, r1 = MathF.Max(definition.Radius, r0);
            float r = MathF.Sqrt(Runtime.Random.Range(r0 * r0, r1 * r1));
            float x = centre.X + MathF.Cos(angle) * r, z = centre.Z + MathF.Sin(angle) * r;
            var spot = new Vector3(x, groundHeight(x, z), z);
            if (keepClearOf?.Invoke() is { IsDestroyed: false } clear
                && Vector2.Distance(new Vector2(clear.Position.X, clear.Position.Z), new Vector2(x, z)) < definition.KeepClear) continue;
            float gap = taken.Count == 0 ? float.MaxValue : taken.Min(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(x, z)));
            if (gap >= Spacing) return spot;
            if (gap > bestGap) (best, bestGap) = (spot, gap);
        }
        return best;
    }
}
