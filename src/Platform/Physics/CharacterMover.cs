using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Physics;

/// <summary>
/// An upright capsule moved by its owner rather than by forces (the player's creature, characters).
/// <see cref="Move"/> walks the capsule along the ground:
/// <list type="bullet">
/// <item>it climbs ground that rises no steeper than <see cref="SlopeLimit"/>, and steps onto flat
/// tops up to <see cref="StepOffset"/> high; steeper ground blocks it, and it slides along the slope;</item>
/// <item>it is pushed out of solid colliders along their surface, which stops it at walls and lets it
/// slide along them;</item>
/// <item>when it was on the ground and is not moving up, it stays on the ground going down slopes
/// and small drops instead of floating off them.</item>
/// </list>
/// The capsule ignores its object's rotation and scale, and triggers never block it (it still enters them).
/// </summary>
public sealed class CharacterMover : CapsuleCollider
{
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.02f;
    private List<Collider> _nearby = new();

    /// <summary>The steepest ground, in degrees, the mover walks up.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            if (!(value >= 0 && value <= 90)) throw new ArgumentOutOfRangeException(nameof(value), value, "The slope limit is 0 to 90 degrees.");
            _slopeLimit = value;
        }
    }

    /// <summary>The highest step onto a walkable top the mover takes in one stride.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = CheckNonNegative(value, nameof(StepOffset));
    }

    /// <summary>Contact tolerance: ground this close below the feet counts as touching.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = CheckNonNegative(value, nameof(SkinWidth));
    }

    /// <summary>The layers whose colliders block and carry the mover.</summary>
    public int CollisionMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The sides that touched something during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance covered by the last move divided by that frame's time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>World position of the lowest point of the capsule.</summary>
    public Vector3 Foot => Transform.Position + FootOffset;

    private Vector3 FootOffset => Center - new Vector3(0, Height * 0.5f, 0);

    private float CosLimit => MathF.Cos(_slopeLimit * (MathF.PI / 180f));

    private float TanLimit => _slopeLimit >= 89.99f ? float.MaxValue : MathF.Tan(_slopeLimit * (MathF.PI / 180f));

    /// <summary>Moves by <paramref name="motion"/> (world units, not per second) and reports what was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            throw new ArgumentException($"A move must be finite, not {motion}.", nameof(motion));
        if (IsDestroyed || !IsActiveAndEnabled) throw new InvalidOperationException($"The character mover of '{Name}' is not active.");
        var world = PhysicsWorld.For(Runtime);
        var start = Transform.Position;
        var pos = start;
        var flags = CollisionFlags.None;
        bool wasGrounded = IsGrounded;
        float stride = MathF.Max(Radius * 0.5f, 0.01f);

        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float distance = horizontal.Length();
        if (distance > 0)
        {
            int steps = (int)MathF.Ceiling(distance / stride);
            var step = horizontal / steps;
            for (int i = 0; i < steps; i++) pos = Stride(world, pos, step, ref flags);
        }

        if (motion.Y != 0)
        {
            int steps = (int)MathF.Ceiling(MathF.Abs(motion.Y) / stride);
            float dy = motion.Y / steps;
            for (int i = 0; i < steps; i++)
            {
                pos.Y += dy;
                pos = PushOut(world, pos, ref flags);
                if (TerrainHeight(world, pos + FootOffset, out float ground, out _) && pos.Y + FootOffset.Y < ground)
                {
                    pos.Y = ground - FootOffset.Y;
                    if (dy < 0) flags |= CollisionFlags.Below;
                }
            }
        }

        if (motion.Y <= 0 && wasGrounded && (flags & CollisionFlags.Below) == 0)
        {
            float drop = _stepOffset + distance * MathF.Min(TanLimit, 1e4f) + _skinWidth;
            if (FindGround(world, pos + FootOffset, _skinWidth, drop, out float ground, out var normal) && normal.Y >= CosLimit - 1e-4f)
            {
                pos.Y = ground - FootOffset.Y;
                flags |= CollisionFlags.Below;
            }
        }

        Transform.Position = pos;
        IsGrounded = (flags & CollisionFlags.Below) != 0
            || FindGround(world, pos + FootOffset, _skinWidth, 2 * _skinWidth, out _, out _);
        CollisionFlags = flags;
        float dt = Runtime.Time.DeltaTime;
        Velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Puts the mover at <paramref name="position"/> without collision, forgetting whether it stood on something.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        IsGrounded = false;
        Velocity = Vector3.Zero;
    }

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _nearby = new List<Collider>();
        IsGrounded = false;
    }

    private protected override ConvexShape Shape
    {
        get
        {
            var center = Transform.Position + Center;
            float half = MathF.Max(0f, Height * 0.5f - Radius);
            return ConvexShape.Capsule(center - new Vector3(0, half, 0), center + new Vector3(0, half, 0), Radius);
        }
    }

    private ConvexShape ShapeAt(Vector3 position)
    {
        var center = position + Center;
        float half = MathF.Max(0f, Height * 0.5f - Radius);
        return ConvexShape.Capsule(center - new Vector3(0, half, 0), center + new Vector3(0, half, 0), Radius);
    }

    /// <summary>One horizontal stride: climb or refuse the ground ahead, then leave any solid it ran into.</summary>
    private Vector3 Stride(PhysicsWorld world, Vector3 pos, Vector3 step, ref CollisionFlags flags)
    {
        var target = pos + step;
        switch (Climb(world, ref target, step.Length()))
        {
            case Ground.BlockedByTerrain:
                flags |= CollisionFlags.Sides;
                // walk along the slope's contour instead, if that ground is any better
                TerrainHeight(world, target + FootOffset, out _, out var normal);
                var downhill = new Vector3(normal.X, 0, normal.Z);
                target = pos;
                if (downhill.LengthSquared() > 1e-10f)
                {
                    downhill = Vector3.Normalize(downhill);
                    var along = step - downhill * Vector3.Dot(step, downhill);
                    var slid = pos + along;
                    if (along.LengthSquared() > 1e-10f && Climb(world, ref slid, along.Length()) == Ground.Fine) target = slid;
                }
                break;
            case Ground.BlockedBySolid:
                flags |= CollisionFlags.Sides;
                break;
        }
        return PushOut(world, target, ref flags);
    }

    private enum Ground
    {
        Fine,
        BlockedByTerrain,
        BlockedBySolid,
    }

    /// <summary>Raises <paramref name="target"/> onto rising ground it may walk on; says what stopped it otherwise.</summary>
    private Ground Climb(PhysicsWorld world, ref Vector3 target, float strideLength)
    {
        var foot = target + FootOffset;
        if (!FindGround(world, foot, Height - Radius, 0f, out float ground, out var normal, out var collider)) return Ground.Fine;
        float rise = ground - foot.Y;
        if (rise <= _skinWidth)
        {
            if (rise > 0) target.Y += rise;
            return Ground.Fine;
        }
        bool walkable = normal.Y >= CosLimit - 1e-4f;
        if (walkable && (rise <= _stepOffset || rise <= strideLength * TanLimit + _skinWidth))
        {
            target.Y += rise;
            return Ground.Fine;
        }
        return collider is TerrainCollider ? Ground.BlockedByTerrain : Ground.BlockedBySolid;
    }

    /// <summary>
    /// Pushes the capsule out of every solid it overlaps, a few rounds so corners settle. Walls push
    /// it sideways only; what it presses on no higher than the step offset above its feet lifts it,
    /// so it rides up onto a low step instead of stopping at it.
    /// </summary>
    private Vector3 PushOut(PhysicsWorld world, Vector3 pos, ref CollisionFlags flags)
    {
        float cosLimit = CosLimit;
        for (int round = 0; round < 4; round++)
        {
            var shape = ShapeAt(pos);
            world.Candidates(shape.Bounds.Expanded(_skinWidth), _nearby);
            bool moved = false;
            foreach (var c in _nearby)
            {
                if (c.IsTrigger || c.SceneObject == SceneObject || c is TerrainCollider) continue;
                if ((CollisionMask & (1 << c.SceneObject.Layer)) == 0 || !c.TryGetShape(out var other)) continue;
                if (!shape.Penetration(other, out var normal, out float depth, out var contact) || depth < 1e-5f) continue;
                if (normal.Y > 0 && contact.Y <= pos.Y + FootOffset.Y + _stepOffset)
                {
                    // ground or a low edge under the capsule: rise straight up until clear of it, losing no ground
                    var core = Geometry.ClosestPointOnSegment(contact, shape.A, shape.B, out _);
                    var across = new Vector3(contact.X - core.X, 0, contact.Z - core.Z).LengthSquared();
                    normal = Vector3.UnitY;
                    depth = MathF.Sqrt(MathF.Max(0, Radius * Radius - across)) - (core.Y - contact.Y);
                    if (depth < 1e-5f) continue;
                    flags |= CollisionFlags.Below;
                }
                else if (normal.Y >= cosLimit)
                {
                    flags |= CollisionFlags.Below;
                }
                else if (normal.Y <= -0.5f)
                {
                    flags |= CollisionFlags.Above;
                }
                else
                {
                    flags |= CollisionFlags.Sides;
                    // a wall pushes sideways only: leaning surfaces must not lift the mover up them
                    if (normal.Y > 0)
                    {
                        var flat = new Vector3(normal.X, 0, normal.Z);
                        depth /= flat.Length();
                        normal = Vector3.Normalize(flat);
                    }
                }
                pos += normal * depth;
                shape = ShapeAt(pos);
                moved = true;
            }
            if (!moved) break;
        }
        return pos;
    }

    private bool FindGround(PhysicsWorld world, Vector3 foot, float above, float below, out float ground, out Vector3 normal) =>
        FindGround(world, foot, above, below, out ground, out normal, out _);

    /// <summary>
    /// The highest ground under the foot point between <paramref name="above"/> over it and
    /// <paramref name="below"/> under it. Terrain is read from its height field at any height, since a
    /// slope rising past the capsule is still ground in the way; solids are found by a ray from above.
    /// </summary>
    private bool FindGround(PhysicsWorld world, Vector3 foot, float above, float below, out float ground, out Vector3 normal, out Collider? collider)
    {
        ground = float.NegativeInfinity;
        normal = Vector3.UnitY;
        collider = null;
        if (TerrainHeight(world, foot, out float h, out var n, out var terrain) && h >= foot.Y - below)
        {
            ground = h;
            normal = n;
            collider = terrain;
        }
        var origin = foot + new Vector3(0, above, 0);
        if (world.Raycast(new Ray(origin, -Vector3.UnitY), out var hit, above + below, CollisionMask, seeTriggers: false, ignore: SceneObject)
            && hit.Collider is not TerrainCollider && hit.Point.Y > ground)
        {
            ground = hit.Point.Y;
            normal = hit.Normal;
            collider = hit.Collider;
        }
        return collider is not null;
    }

    private bool TerrainHeight(PhysicsWorld world, Vector3 foot, out float height, out Vector3 normal) =>
        TerrainHeight(world, foot, out height, out normal, out _);

    private bool TerrainHeight(PhysicsWorld world, Vector3 foot, out float height, out Vector3 normal, out TerrainCollider? found)
    {
        height = float.NegativeInfinity;
        normal = Vector3.UnitY;
        found = null;
        // by index: a foreach over the read-only list would allocate an enumerator on every call
        var terrains = world.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            if (terrain.IsTrigger || (CollisionMask & (1 << terrain.SceneObject.Layer)) == 0) continue;
            if (!terrain.TrySampleHeight(foot.X, foot.Z, out float h) || h <= height) continue;
            height = h;
            normal = terrain.GetNormal(foot.X, foot.Z);
            found = terrain;
        }
        return found is not null;
    }
}
