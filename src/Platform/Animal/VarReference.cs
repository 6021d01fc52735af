/*
 * Gives a component one Value property whose source is picked anew on each read or write by the
 * UseConstant flag. In constant mode the value stays inside the reference; in variable mode access
 * goes straight to the ScriptableVar, so all references holding that variable see the same value.
 * The generic base holds this logic, and the sealed classes only pair a value type with its
 * variable type and supply constructors. Variable mode needs Variable assigned before Value is
 * used.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animal;

/// <summary>
/// A value a component reads and writes without caring where it lives: either a constant of its own
/// or a shared variable. Writing through a variable raises the variable's change notification.
/// </summary>
public abstract class VarReference<T, TVar> where TVar : ScriptableVar<T>
{
    protected VarReference() { }

    protected VarReference(T constant) => ConstantValue = constant;

    protected VarReference(TVar variable)
    {
        // The flag must be cleared too: it starts true, and Value would otherwise keep answering
        // from ConstantValue.
        Variable = variable ?? throw new ArgumentNullException(nameof(variable));
        UseConstant = false;
    }

    /// <summary>
    /// Switching this copies nothing between the two sources; each keeps its last value. Assigning
    /// Variable alone does not switch it.
    /// </summary>
    public bool UseConstant { get; set; } = true;
    public T ConstantValue { get; set; } = default!;
    public TVar? Variable { get; set; }

    public T Value
    {
        get => UseConstant ? ConstantValue : RequireVariable().Value;
        set
        {
            // A constant write notifies nobody, while a variable write raises OnValueChanged even
            // if the value is unchanged.
            if (UseConstant) ConstantValue = value;
            else RequireVariable().Value = value;
        }
    }

    // a reference meant to share a balance must not quietly fall back to a private constant
    private TVar RequireVariable() =>
        Variable ?? throw new InvalidOperationException($"{GetType().Name} is set to use a variable, but no variable is assigned.");

    /// <summary>
    /// Unlike Value, this does not throw without a variable, and in variable mode it gives the
    /// asset's name rather than its value.
    /// </summary>
    public override string ToString() => UseConstant ? $"{ConstantValue}" : Variable?.Name ?? "(no variable)";
}

public sealed class IntReference : VarReference<int, IntVar>
{
    public IntReference() { }
    public IntReference(int constant) : base(constant) { }
    public IntReference(IntVar variable) : base(variable) { }
}

public sealed class BoolReference : VarReference<bool, BoolVar>
{
    public BoolReference() { }
    public BoolReference(bool constant) : base(constant) { }
    public BoolReference(BoolVar variable) : base(variable) { }
}

public sealed class FloatReference : VarReference<float, FloatVar>
{
    public FloatReference() { }
    public FloatReference(float constant) : base(constant) { }
    public FloatReference(FloatVar variable) : base(variable) { }
}

public sealed class StringReference : VarReference<string?, StringVar>
{
    /// <summary>
    /// Starts from the same text as a new StringVar; the base's parameterless constructor would
    /// leave null.
    /// </summary>
    public StringReference() : base("") { }
    public StringReference(string? constant) : base(constant) { }
    public StringReference(StringVar variable) : base(variable) { }
}

public sealed class Vector3Reference : VarReference<Vector3, Vector3Var>
{
    public Vector3Reference() { }
    public Vector3Reference(Vector3 constant) : base(constant) { }
    public Vector3Reference(Vector3Var variable) : base(variable) { }
}

public sealed class Vector2Reference : VarReference<Vector2, Vector2Var>
{
    public Vector2Reference() { }
    public Vector2Reference(Vector2 constant) : base(constant) { }
    public Vector2Reference(Vector2Var variable) : base(variable) { }
}

public sealed class ColorReference : VarReference<Color, ColorVar>
{
    public ColorReference() { }
    public ColorReference(Color constant) : base(constant) { }
    public ColorReference(ColorVar variable) : base(variable) { }
}

public sealed class TransformReference : VarReference<Transform?, TransformVar>
{
    public TransformReference() { }
    /// <summary>
    /// A bare null literal fits both this overload and the variable one, so callers must cast it.
    /// </summary>
    public TransformReference(Transform? constant) : base(constant) { }
    public TransformReference(TransformVar variable) : base(variable) { }
}

public sealed class GameObjectReference : VarReference<SceneObject?, GameObjectVar>
{
    public GameObjectReference() { }
    public GameObjectReference(SceneObject? constant) : base(constant) { }
    public GameObjectReference(GameObjectVar variable) : base(variable) { }
}

/// <summary>
/// The int is a mask, as in LayerVar: layer 3 alone is 1 &lt;&lt; 3 = 8, not 3.
/// </summary>
public sealed class LayerReference : VarReference<int, LayerVar>
{
    public LayerReference() { }
    public LayerReference(int constant) : base(constant) { }
    public LayerReference(LayerVar variable) : base(variable) { }
}
