using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A weapon that fires projectiles (a sling, a bow, a fire spit). Each shot makes a projectile that
/// carries the weapon's damage range; listeners of <see cref="OnCreateProjectile"/> may scale it.
/// </summary>
public sealed class ShooterWeapon : Behaviour
{
    private double _nextShot;

    public int MinDamage { get; set; } = 8;
    public int MaxDamage { get; set; } = 12;

    public float ProjectileSpeed { get; set; } = 18f;
    public float Range { get; set; } = 30f;

    /// <summary>Seconds between two shots.</summary>
    public float ShotInterval { get; set; } = 0.5f;

    /// <summary>Where projectiles leave, in this object's own space.</summary>
    public Vector3 MuzzleOffset { get; set; } = new(0, 0, 0.4f);

    public LayerMask HitLayers { get; set; } = LayerMask.Everything;

    /// <summary>The character that fires; its own colliders are never hit.</summary>
    public SceneObject? Owner { get; set; }

    /// <summary>What a projectile looks like; a plain object when unset.</summary>
    public Template? ProjectileTemplate { get; set; }

    /// <summary>Raised for every projectile fired, before it flies.</summary>
    public GameEvent<Projectile> OnCreateProjectile { get; } = new();

    /// <summary>Fires along this object's forward; false while the weapon is still reloading.</summary>
    public bool Shoot()
    {
        if (!IsActiveAndEnabled || Runtime.Time.Time < _nextShot) return false;
        _nextShot = Runtime.Time.Time + ShotInterval;
        var start = Transform.TransformPoint(MuzzleOffset);
        var rotation = Transform.Rotation;
        var shot = ProjectileTemplate is null ? new SceneObject(Name + " Projectile") : ProjectileTemplate.Create();
        shot.Transform.SetPositionAndRotation(start, rotation);
        var projectile = shot.GetComponent<Projectile>() ?? shot.AddComponent<Projectile>();
        projectile.MinDamage = MinDamage;
        projectile.MaxDamage = MaxDamage;
        projectile.Speed = ProjectileSpeed;
        projectile.Range = Range;
        projectile.HitLayers = HitLayers;
        projectile.Owner = Owner ?? Transform.Root.SceneObject;
        OnCreateProjectile.Invoke(projectile);
        return true;
    }
}

/// <summary>Flies straight ahead and hurts the first damage receiver it meets, with a damage drawn from its range.</summary>
public sealed class Projectile : Behaviour
{
    private float _travelled;
    private readonly List<RaycastHit> _hits = new();

    public int MinDamage { get; set; }
    public int MaxDamage { get; set; }
    public float Speed { get; set; } = 18f;
    public float Range { get; set; } = 30f;
    public LayerMask HitLayers { get; set; } = LayerMask.Everything;
    public SceneObject? Owner { get; set; }

    /// <summary>Raised with the damage dealt when the projectile hits a receiver.</summary>
    public GameEvent<Damage> OnHit { get; } = new();

    protected override void OnFrame()
    {
        float step = Speed * Runtime.Time.DeltaTime;
        if (step <= 0) return;
        var forward = Transform.Forward;
        var world = PhysicsWorld.For(Runtime);
        world.RaycastAll(new Ray(Transform.Position, forward), _hits, step, HitLayers, QueryTriggers.Ignore);
        foreach (var hit in _hits)
        {
            if (Owner is not null && hit.Collider.Transform.IsChildOf(Owner.Transform)) continue;
            Land(hit);
            return;
        }
        Transform.Position += forward * step;
        _travelled += step;
        if (_travelled >= Range) Destroy(SceneObject);
    }

    private void Land(RaycastHit hit)
    {
        if (hit.Collider.GetComponentInParent<IDamageReceiver>() is { } receiver)
        {
            int low = Math.Min(MinDamage, MaxDamage), high = Math.Max(MinDamage, MaxDamage);
            var damage = new Damage(Runtime.Random.Range(low, high + 1))
            {
                Sender = Owner,
                Receiver = hit.Collider.SceneObject,
                HitPosition = hit.Point,
                AttackName = Name,
            };
            receiver.TakeDamage(damage);
            OnHit.Invoke(damage);
        }
        Destroy(SceneObject);
    }
}
