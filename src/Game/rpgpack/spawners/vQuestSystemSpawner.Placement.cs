using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Spawners;

public sealed partial class vQuestSystemSpawner
{
    /// <summary>Fresh spots tried after the first one before a crowded spawn point gives up.</summary>
    public const int PlacementRetries = 5;

    /// <summary>
    /// What the creatures stand on. Unset, the player's own ground layers are used (a creature stands
    /// where the player can walk), or Default and Terrain when there is no player controller.
    /// </summary>
    public LayerMask? groundLayers;

    /// <summary>How far above a spot the ground probe starts: low, so a spot beside a roof is not put on it.</summary>
    public float groundProbeHeight = 2f;

    private ThirdPersonController? _player;
    private int _playerLookedUpInFrame = -1;

    public LayerMask GroundLayers
    {
        get
        {
            if (groundLayers is { } set) return set;
            // finding by tag walks the scene: once a frame at most, and not again while the player lives
            if (!IsAlive(_player) && _playerLookedUpInFrame != Runtime.Time.FrameCount)
            {
                _playerLookedUpInFrame = Runtime.Time.FrameCount;
                _player = SceneObject.FindWithTag(PlayerTag)?.GetComponent<ThirdPersonController>();
            }
            return IsAlive(_player) ? _player!.GroundLayer : new LayerMask((1 << Layers.Default) | (1 << Layers.Terrain));
        }
    }

    /// <summary>
    /// Places, names, registers and shows one object of the template: a random spot within the
    /// template's radius around one of its spawn points, standing on the ground, with room for the
    /// body. A spot still blocked after <see cref="PlacementRetries"/> fresh tries is skipped with a
    /// warning, and null comes back (the wave counts it, so a crowded camp cannot stall its waves).
    /// </summary>
    public SceneObject? CreateTemplateInstance(vSpawnable template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!HasTemplate(template)) return null;
        var point = ChooseSpawnPoint(template);
        if (!TryFindSpot(template, point.Position, out var spot))
        {
            Runtime.Log.Warning($"Spawner '{Name}' found no free spot for '{template}' near '{point.Name}' after {PlacementRetries} retries; that one is skipped.");
            return null;
        }
        return Create(template, spot, point.Rotation);
    }

    /// <summary>
    /// Creates one object of the template exactly at <paramref name="position"/> (a restored game's
    /// creatures go back where they were saved): no probing, no free-space test, never skipped.
    /// </summary>
    public SceneObject? CreateTemplateInstance(vSpawnable template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        return HasTemplate(template) ? Create(template, position, rotation) : null;
    }

    private bool HasTemplate(vSpawnable template)
    {
        if (template.template is not null) return true;
        Runtime.Log.Error($"Spawner '{Name}' has a spawnable '{template}' without a template; nothing is created.");
        return false;
    }

    private Transform ChooseSpawnPoint(vSpawnable template)
    {
        var points = template.spawnPoints;
        int alive = 0;
        foreach (var p in points)
            if (Component.IsAlive(p)) alive++;
        if (alive == 0) return Transform;
        // a point removed from the scene is passed over rather than spawning at a dead transform
        int pick = Runtime.Random.Range(0, alive);
        foreach (var p in points)
            if (Component.IsAlive(p) && pick-- == 0) return p;
        return Transform;
    }

    private bool TryFindSpot(vSpawnable template, Vector3 center, out Vector3 spot)
    {
        var physics = PhysicsWorld.For(Runtime);
        int ground = GroundLayers;
        spot = center;
        for (int attempt = 0; attempt <= PlacementRetries; attempt++)
        {
            var offset = Runtime.Random.InsideUnitCircle * template.spawnRadius;
            spot = new Vector3(center.X + offset.X, center.Y, center.Z + offset.Y);
            var from = spot + new Vector3(0, groundProbeHeight, 0);
            Collider? standsOn = null;
            if (physics.Raycast(from, -Vector3.UnitY, out var hit, float.PositiveInfinity, ground, QueryTriggers.Ignore))
            {
                spot.Y = hit.Point.Y;
                standsOn = hit.Collider;
            }
            if (!IsBlocked(physics, spot, template.freeSpaceRadius, standsOn)) return true;
        }
        return false;
    }

    private readonly List<Collider> _inTheWay = new();

    /// <summary>
    /// Whether a solid collider takes the room of a body standing at <paramref name="spot"/>. The ground
    /// is left out (a spot on the ground always touches it): the terrain and whatever the spot stands
    /// on. Everything else solid counts, whatever its layer: a tree trunk is in the way even though the
    /// player may stand on it.
    /// </summary>
    private bool IsBlocked(PhysicsWorld physics, Vector3 spot, float radius, Collider? standsOn)
    {
        if (radius <= 0) return false;
        // the sphere sits on the ground rather than in it
        physics.OverlapSphere(spot + new Vector3(0, radius, 0), radius, _inTheWay, ~(1 << Layers.IgnoreRaycast), QueryTriggers.Ignore);
        foreach (var collider in _inTheWay)
            if (collider != standsOn && collider is not TerrainCollider) return true;
        return false;
    }

    private SceneObject Create(vSpawnable template, Vector3 position, Quaternion rotation)
    {
        var copy = template.template!.Create(Component.IsAlive(template.parentTransform) ? template.parentTransform : null);
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.Name = template.instancePrefix + "_" + Template.StripCloneSuffix(copy.Name) + "_" + Runtime.Random.NewGuid().ToString("D");
        SubscribeToDeath(template, copy);
        // while the player is away from a running quest's region its objects are hidden, and so are late arrivals
        copy.SetActive(!_objectsHidden);
        Pool.AddObjectToPool(this, template, copy);
        return copy;
    }

    private void SubscribeToDeath(vSpawnable template, SceneObject copy)
    {
        // an object without a character never reports its death: it stays until the spawner is reset
        var character = copy.GetComponent<CharacterBase>();
        if (character is null) return;
        character.OnDeath.AddListener(_ =>
        {
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
            StartSequence(Pool.RemoveObjectFromPool(this, template, copy));
        });
    }
}
