namespace Tovlabrin.Game.Profile;

/// <summary>One stored value of a shared variable; the concrete kind is a <see cref="VariableData{T}"/>.</summary>
public abstract class VariableData
{
    private protected VariableData() { }

    /// <summary>The kind tag this entry was captured or read as; null for one made by hand, whose tag follows from its value type.</summary>
    internal string? Kind { get; set; }

    /// <summary>For a transform or scene-object entry read from the store: where its object was, found again when it is restored.</summary>
    internal VariableObjectPath? StoredObject { get; set; }

    internal abstract Type ValueType { get; }
}

public sealed class VariableData<T> : VariableData
{
    public T Value;

    public VariableData() => Value = default!;

    public VariableData(T value) => Value = value;

    internal override Type ValueType => typeof(T);

    public override string ToString() => $"{Value}";
}
