namespace Tovlabrin.Game.Profile;

/// <summary>
/// A value that may be missing. The default is empty, so an optional field of a record starts empty;
/// reading <see cref="Value"/> of an empty one is a mistake in the caller and says so.
/// </summary>
public readonly struct Optional<T> : IEquatable<Optional<T>>
{
    public const string EmptyText = "Optional has Empty value";

    private readonly T _value;

    /// <summary>A filled optional; a missing value is what <see cref="Empty"/> is for, so null is refused.</summary>
    public Optional(T value)
    {
        if (value is null) throw new ArgumentNullException(nameof(value), "An optional is filled with a value; use Optional<T>.Empty() for none.");
        _value = value;
        HasValue = true;
    }

    public bool HasValue { get; }

    public T Value => HasValue ? _value : throw new InvalidOperationException("The optional is empty; check HasValue before reading Value.");

    public static Optional<T> Empty() => default;

    public static implicit operator Optional<T>(T value) => new(value);

    public bool Equals(Optional<T> other) =>
        HasValue == other.HasValue && (!HasValue || EqualityComparer<T>.Default.Equals(_value, other._value));

    public override bool Equals(object? obj) => obj is Optional<T> other && Equals(other);

    public override int GetHashCode() => HasValue ? EqualityComparer<T>.Default.GetHashCode(_value!) : 0;

    public static bool operator ==(Optional<T> left, Optional<T> right) => left.Equals(right);

    public static bool operator !=(Optional<T> left, Optional<T> right) => !left.Equals(right);

    public override string ToString() => HasValue ? _value!.ToString() ?? "" : EmptyText;
}
