using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A character's health: the current value within [0, <see cref="MaxHealth"/>], the hits it takes,
/// its death and its slow recovery after a quiet moment. Every change goes through
/// <see cref="ChangeHealth"/> or <see cref="TakeDamage"/>, so the limits and events always apply.
/// </summary>
public class HealthController : Behaviour, IDamageReceiver
{
    public const int DefaultMaxHealth = 100;

    private int _maxHealth = DefaultMaxHealth;
    private float _currentHealth = DefaultMaxHealth;

    /// <summary>
    /// The most health the character can have. A character at full health stays full when the maximum
    /// rises (a level-up should not leave a fresh creature wounded); a lower maximum cuts the health down to it.
    /// </summary>
    public int MaxHealth
    {
        get => _maxHealth;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A maximum health cannot be negative.");
            bool wasFull = _currentHealth >= _maxHealth;
            _maxHealth = value;
            SetHealth(wasFull ? value : Math.Min(_currentHealth, value));
        }
    }

    public float CurrentHealth => _currentHealth;

    public bool IsDead { get; private set; }

    /// <summary>Health regained per second once <see cref="CurrentHealthRecoveryDelay"/> has run out.</summary>
    public float HealthRecovery { get; set; }

    /// <summary>Seconds after a loss of health before recovery begins.</summary>
    public float HealthRecoveryDelay { get; set; }

    /// <summary>Seconds still to wait before recovery begins.</summary>
    public float CurrentHealthRecoveryDelay { get; set; }

    /// <summary>Raised before a hit is applied; listeners may change its value.</summary>
    public GameEvent<Damage> OnStartReceiveDamage { get; } = new();

    /// <summary>Raised after a hit was applied.</summary>
    public GameEvent<Damage> OnReceiveDamage { get; } = new();

    /// <summary>Raised with the new health whenever it changes.</summary>
    public GameEvent<float> OnChangeHealth { get; } = new();

    /// <summary>Raised once when the health reaches 0; again only after the character was revived.</summary>
    public GameEvent<SceneObject> OnDead { get; } = new();

    /// <summary>Adds <paramref name="value"/> (negative to hurt) and keeps the health within its limits.</summary>
    public void ChangeHealth(int value)
    {
        if (value < 0) CurrentHealthRecoveryDelay = HealthRecoveryDelay;
        SetHealth(_currentHealth + value);
    }

    /// <summary>Raises or lowers the maximum by <paramref name="value"/>.</summary>
    public void ChangeMaxHealth(int value) => MaxHealth = Math.Max(0, _maxHealth + value);

    /// <summary>Back to full health, alive.</summary>
    public void ResetHealth() => SetHealth(_maxHealth);

    public virtual void TakeDamage(Damage damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        if (IsDead) return;
        OnStartReceiveDamage.Invoke(damage);
        CurrentHealthRecoveryDelay = HealthRecoveryDelay;
        SetHealth(_currentHealth - damage.DamageValue);
        OnReceiveDamage.Invoke(damage);
    }

    protected override void OnFrame()
    {
        if (IsDead || _currentHealth >= _maxHealth) return;
        if (CurrentHealthRecoveryDelay > 0)
        {
            CurrentHealthRecoveryDelay = MathF.Max(0, CurrentHealthRecoveryDelay - Runtime.Time.DeltaTime);
            return;
        }
        if (HealthRecovery > 0) SetHealth(_currentHealth + HealthRecovery * Runtime.Time.DeltaTime);
    }

    private void SetHealth(float value)
    {
        float clamped = Math.Clamp(value, 0f, _maxHealth);
        bool changed = clamped != _currentHealth;
        _currentHealth = clamped;
        if (changed) OnChangeHealth.Invoke(clamped);
        if (clamped <= 0 && !IsDead)
        {
            IsDead = true;
            OnDead.Invoke(SceneObject);
        }
        else if (clamped > 0 && IsDead)
        {
            IsDead = false;
        }
    }
}
