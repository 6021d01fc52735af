using System.Numerics;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using static Tovlabrin.Game.Environments.EnvironmentManager;

namespace Tovlabrin.Game.Environments;

/// <summary>
/// Scatters copies of trees, bushes or rocks over a square of terrain, on ground that is not too
/// steep, and shows them only while the world's forest kind and season are the spawner's own.
/// </summary>
public sealed class ObjectsSpawner : Behaviour
{
    public EnvironmentType thisEnvironmentType;
    public EnvironmentEpoch thisEnvironmentEpoch;
    public float size = 800f;
    public float offset;
    public float lowerOffset;
    public Vector2 blankSpaceCenterPosition = new(500f, 500f);
    public float blankSpaceRadius = 10f;

    /// <summary>Tips each copy by −90°, for templates modelled lying down.</summary>
    public bool fixRotation = true;

    public Template[] gameObjects = Array.Empty<Template>();
    public List<SceneObject> instantiatedObjects = new();
    public int count;
    public float maxSteepAngle = 40f;
    public bool isNavigationObstacle = true;

    /// <summary>Whether the spawner belongs to the current forest kind and season ("All" matches any).</summary>
    public bool MatchesCurrentEnvironment => Matches(CurrentEnvironmentType, CurrentEnvironmentEpoch);

    public bool Matches(EnvironmentType type, EnvironmentEpoch epoch) =>
        (thisEnvironmentType == EnvironmentType.All || thisEnvironmentType == type)
        && (thisEnvironmentEpoch == EnvironmentEpoch.All || thisEnvironmentEpoch == epoch);

    public void Spawn()
    {
        if (gameObjects.Length == 0)
        {
            if (count > 0) Runtime.Log.Error($"{Name} has no templates to spawn.");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var hit = SpawnDraws.Until(DrawHit, hit => !InKeptClear(hit) ? Qualifies(hit) ? SpawnVerdict.Accept : SpawnVerdict.Redraw : SpawnVerdict.Drop, out bool gaveUp);
            if (gaveUp) Runtime.Log.Error($"{Name} found no ground to place object {i + 1} on after {SpawnDraws.MaxDraws} draws; it is left out.");
            if (hit is not { } ground) continue;

            var template = gameObjects[Runtime.Random.Range(0, gameObjects.Length)];
            var copy = template.Create(Transform);
            Place(copy, ground);
            copy.Name = $"{template.Name}_{i + 1}";
            if (isNavigationObstacle && copy.GetComponent<NavMeshObstacle>() is null) copy.AddComponent<NavMeshObstacle>().Carve = true;
            instantiatedObjects.Add(copy);
        }
        SetAllInactive();
    }

    /// <summary>Moves the object to a fresh qualifying point; it stays where it is when the square offers none.</summary>
    public void Reposition(SceneObject target)
    {
        var hit = SpawnDraws.Until(DrawHit, hit => Qualifies(hit) && !InKeptClear(hit) ? SpawnVerdict.Accept : SpawnVerdict.Redraw, out bool gaveUp);
        if (gaveUp) Runtime.Log.Error($"{Name} found no ground to move {target.Name} to after {SpawnDraws.MaxDraws} draws; it stays where it was.");
        if (hit is { } ground) Place(target, ground);
    }

    public void RepositionAll()
    {
        foreach (var o in instantiatedObjects)
            if (SceneObject.IsAlive(o)) Reposition(o);
    }

    public void SetAllActive()
    {
        foreach (var o in instantiatedObjects)
            if (SceneObject.IsAlive(o)) o.SetActive(true);
    }

    public void SetAllInactive()
    {
        foreach (var o in instantiatedObjects)
            if (SceneObject.IsAlive(o)) o.SetActive(false);
    }

    private SpawnHit DrawHit() => SpawnHit.InSquare(Runtime, Transform.Position, size);

    private bool InKeptClear(SpawnHit hit) => !hit.OutsideCircle(blankSpaceCenterPosition, blankSpaceRadius);

    private bool Qualifies(SpawnHit hit) => hit.OnTerrain && hit.Steepness < maxSteepAngle;

    /// <summary>Stands the object on the ground, tilted with the slope, then lifts or sinks it a little so copies do not look stamped out.</summary>
    private void Place(SceneObject target, SpawnHit hit)
    {
        var t = target.Transform;
        t.Position = hit.Point;
        var onSlope = FromTo(Vector3.UnitY, Vector3.Normalize(hit.Normal));
        float tip = fixRotation ? -90f : 0f;
        t.Rotation = onSlope * Quaternion.CreateFromAxisAngle(Transform.Right, tip * MathF.PI / 180f);
        t.LocalPosition += new Vector3(0f, Runtime.Random.Range(lowerOffset, offset), 0f);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
