using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.World;

/// <summary>
/// How full the creature is, from 0 (starving) to <see cref="MaxHunger"/>. Striking is hungry work
/// and food fills it up again; a creature left starving loses health after a short grace, so it
/// falls unless it is fed. The value is kept between scenes and sessions.
/// </summary>
public sealed class CreatureHunger : Behaviour
{
    public const string SaveKey = "creature_hunger";
    public const float MaxHunger = 100f;

    /// <summary>The floor: a creature's hunger never goes below it, however long it waits.</summary>
    public const float MinHunger = 0f;
    public const float StartingHunger = 80f;

    /// <summary>Starving hurts in steps of this much health, not a point a frame.</summary>
    public const int StarvingDamageStep = 5;

    /// <summary>What a revived creature has in it at least, so it does not fall again before it can be fed.</summary>
    public const float RevivedHunger = 30f;

    public float hunger = StartingHunger;

    /// <summary>Hunger one strike costs.</summary>
    public float strikeCost = 2f;

    /// <summary>Seconds at 0 before starving starts to hurt.</summary>
    public float starvingGraceSeconds = 8f;

    /// <summary>Health a starving creature loses per second.</summary>
    public float starvingDamagePerSecond = 4f;

    public HealthController? health;
    public MeleeManager? melee;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public GameEvent<float> OnChangeHunger = new();

    private float _starving;
    private float _pendingDamage;

    public bool IsStarving => hunger <= 0;

    protected override void OnCreate()
    {
        health ??= GetComponent<HealthController>();
        melee ??= GetComponent<MeleeManager>();
        var preferences = Preferences.Of(Runtime);
        // a stored value out of range or not a number is said, and clamped or replaced by the start value
        if (preferences.HasKey(SaveKey)) hunger = preferences.GetFloat(SaveKey, StartingHunger, 0f, MaxHunger);
        melee?.OnAttack.AddListener(_ => Change(-strikeCost));
    }

    /// <summary>Adds <paramref name="delta"/> (negative to lose hunger), kept within [0, max].</summary>
    public void Change(float delta)
    {
        if (!float.IsFinite(delta)) return;
        float value = Math.Clamp(hunger + delta, MinHunger, MaxHunger);
        if (value == hunger) return;
        hunger = value;
        if (hunger > 0) _starving = 0;
        OnChangeHunger.Invoke(hunger);
    }

    /// <summary>A creature brought back has a little in it again and, should it run out, the grace before starving hurts.</summary>
    public void Revived()
    {
        _starving = 0;
        _pendingDamage = 0;
        if (hunger < RevivedHunger) Change(RevivedHunger - hunger);
    }

    public void Save() => Preferences.Of(Runtime).SetFloat(SaveKey, hunger);

    protected override void OnFrame()
    {
        if (!IsStarving || health is not { IsDead: false } body) return;
        float dt = Runtime.Time.DeltaTime;
        _starving += dt;
        if (_starving < starvingGraceSeconds) return;
        _pendingDamage += starvingDamagePerSecond * dt;
        if (_pendingDamage < StarvingDamageStep) return;
        int damage = StarvingDamageStep;
        _pendingDamage -= damage;
        body.TakeDamage(new Damage(damage) { HitReaction = false, Receiver = SceneObject, AttackName = "Hunger" });
    }

    protected override void OnDisable() => Save();
}
