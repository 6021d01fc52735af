using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// One button or axis a component listens to, by the names of the runtime's input bindings
/// ("Jump", "Horizontal", or a key's own name such as "E"). Any of the names counts.
/// </summary>
public sealed class InputBinding
{
    public InputBinding(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Length == 0) throw new ArgumentException("An input binding needs at least one name.", nameof(names));
        _names = names.ToArray();
    }

    // read through the array: a foreach over the read-only list would allocate an enumerator on every call
    private readonly string[] _names;

    public IReadOnlyList<string> Names => _names;

    /// <summary>True while any of the buttons is held.</summary>
    public bool GetButton(Runtime runtime) => Any(runtime, static (b, n) => b.IsDown(n));

    /// <summary>True in the frame one of the buttons went down.</summary>
    public bool GetButtonDown(Runtime runtime) => Any(runtime, static (b, n) => b.WasPressed(n));

    public bool GetButtonUp(Runtime runtime) => Any(runtime, static (b, n) => b.WasReleased(n));

    /// <summary>The strongest of the axes, −1..1 (a plain button reads 0 or 1).</summary>
    public float GetAxis(Runtime runtime)
    {
        var bindings = InputBindings.Of(runtime);
        float best = 0;
        foreach (var name in _names)
        {
            float v = bindings.GetAxis(name);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    private bool Any(Runtime runtime, Func<InputBindings, string, bool> test)
    {
        var bindings = InputBindings.Of(runtime);
        foreach (var name in _names)
            if (test(bindings, name)) return true;
        return false;
    }

    public override string ToString() => string.Join(" / ", Names);
}
