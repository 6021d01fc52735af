using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// Follows a character from behind and above. The player orbits it (yaw and pitch) and zooms; the
/// view glides after the character instead of jerking with every step, and pulls in front of
/// anything between it and the character, so it never ends up inside a hill or behind a wall.
/// Put it on the camera's object; it moves that object after everything else has moved.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    private Vector3 _pivot;
    private bool _placed;
    private Transform? _target;
    private float _pitch = 18f;
    private float _distance = 5.5f;

    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            _placed = false;
        }
    }

    /// <summary>The point looked at, above the target's feet.</summary>
    public Vector3 TargetOffset { get; set; } = new(0, 1.1f, 0);

    /// <summary>Heading in degrees; 0 looks along the world's +Z.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees above the horizon the camera looks down from.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, MinPitch, MaxPitch);
    }

    public float MinPitch { get; set; } = -15f;
    public float MaxPitch { get; set; } = 70f;

    public float Distance
    {
        get => _distance;
        set => _distance = Math.Clamp(value, MinDistance, MaxDistance);
    }

    public float MinDistance { get; set; } = 2f;
    public float MaxDistance { get; set; } = 10f;

    /// <summary>Degrees turned per pixel of pointer movement.</summary>
    public float Sensitivity { get; set; } = 0.25f;

    /// <summary>Distance change per scroll notch.</summary>
    public float ZoomStep { get; set; } = 0.75f;

    /// <summary>How quickly the view catches up with the target: the share of the gap closed per second grows with this.</summary>
    public float FollowSmoothing { get; set; } = 10f;

    /// <summary>What the view cannot pass through.</summary>
    public LayerMask CullingLayer { get; set; } = new((1 << Layers.Default) | (1 << Layers.Terrain));

    /// <summary>How far in front of an obstacle the view stops.</summary>
    public float ObstacleMargin { get; set; } = 0.3f;

    /// <summary>The least height above the terrain surface the view keeps.</summary>
    public float GroundClearance { get; set; } = 0.4f;

    /// <summary>Where the view stood last frame, with obstacles accounted for.</summary>
    public Vector3 Pivot => _pivot;

    /// <summary>Turns the view by a pointer movement in pixels (x to the right, y downwards).</summary>
    public void RotateCamera(float x, float y)
    {
        // the player's sensitivity over the camera's own
        float sensitivity = Sensitivity * Storage.PlayerSettings.Of(Runtime).MouseSensitivity.Value;
        Yaw = (Yaw + x * sensitivity) % 360f;
        Pitch += y * sensitivity;
    }

    /// <summary>Scrolling up (positive) comes closer.</summary>
    public void Zoom(float scroll) => Distance -= scroll * ZoomStep;

    /// <summary>Puts the view behind the target at once, without gliding there.</summary>
    public void SnapToTarget()
    {
        _placed = false;
        Follow(0);
    }

    protected override void OnAfterFrame() => Follow(Runtime.Time.DeltaTime);

    private void Follow(float dt)
    {
        if (_target is null || !IsAlive(_target)) return;
        var wanted = _target.Position + TargetOffset;
        if (!_placed)
        {
            _pivot = wanted;
            _placed = true;
        }
        else
        {
            float t = 1f - MathF.Exp(-FollowSmoothing * dt);
            _pivot = Vector3.Lerp(_pivot, wanted, t);
        }

        var rotation = Rotations.FromEuler(_pitch, Yaw, 0);
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        float distance = _distance;
        var world = PhysicsWorld.For(Runtime);
        if (world.Raycast(_pivot, back, out var hit, distance + ObstacleMargin, CullingLayer, QueryTriggers.Ignore))
            distance = MathF.Max(hit.Distance - ObstacleMargin, 0.1f);
        var position = _pivot + back * distance;
        position.Y = MathF.Max(position.Y, GroundUnder(world, position) + GroundClearance);
        Transform.Position = position;
        Transform.LookAt(_pivot);
    }

    private float GroundUnder(PhysicsWorld world, Vector3 at)
    {
        float ground = float.NegativeInfinity;
        // by index: a foreach over the read-only list would allocate an enumerator every frame
        var terrains = world.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            if (!CullingLayer.Contains(terrain.SceneObject.Layer)) continue;
            if (terrain.TrySampleHeight(at.X, at.Z, out float h)) ground = MathF.Max(ground, h);
        }
        return ground;
    }
}
