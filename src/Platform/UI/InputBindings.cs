using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// Named actions mapped to keys and mouse buttons, read from the runtime's input each frame, and
/// axes (-1..1) made of a negative and a positive set of keys and, optionally, a game pad stick's axis. Names are case-sensitive. A name with
/// no binding that is the name of a key ("F11", "Tab", "PadStart") reads that key; any other unknown name is an error.
/// </summary>
public sealed class InputBindings
{
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string NavigateUp = "NavigateUp";
    public const string NavigateDown = "NavigateDown";
    public const string NavigateLeft = "NavigateLeft";
    public const string NavigateRight = "NavigateRight";

    private readonly InputState _input;
    private readonly Dictionary<string, Binding> _bindings = new(StringComparer.Ordinal);

    public InputBindings(InputState input)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        Bind("P", Key.P);
        Bind("E", Key.E);
        Bind("Escape", Key.Escape);
        Bind("Pause", Key.Pause);
        Bind(Submit, Key.Enter, Key.PadA);
        Bind(Cancel, Key.Escape, Key.PadB);
        Bind(NavigateUp, FocusNavigation.PadKey(NavigationDirection.Up));
        Bind(NavigateDown, FocusNavigation.PadKey(NavigationDirection.Down));
        Bind(NavigateLeft, FocusNavigation.PadKey(NavigationDirection.Left));
        Bind(NavigateRight, FocusNavigation.PadKey(NavigationDirection.Right));
        Bind("Jump", Key.Space, Key.PadA);
        Bind("Sprint", Key.LeftShift, Key.RightShift);
        Bind("Attack", MouseButton.Left);
        BindAxis(Horizontal, new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right }, StickAxis.LeftX);
        BindAxis(Vertical, new[] { Key.S, Key.Down }, new[] { Key.W, Key.Up }, StickAxis.LeftY);
    }

    public static InputBindings Of(Runtime runtime) => runtime.TryGetService<InputBindings>(out var b) ? b : Create(runtime);

    private static InputBindings Create(Runtime runtime) => runtime.Service(() => new InputBindings(runtime.Input));

    public IEnumerable<string> Names => _bindings.Keys;

    public bool Contains(string name) => _bindings.ContainsKey(name);

    /// <summary>Binds (or rebinds) a name to these keys, replacing what it had.</summary>
    public void Bind(string name, params Key[] keys) => Set(name, new Binding(Checked(keys), Array.Empty<MouseButton>(), null, null, StickAxis.None));

    /// <summary>Binds (or rebinds) a name to a mouse button and, optionally, keys.</summary>
    public void Bind(string name, MouseButton button, params Key[] keys) => Set(name, new Binding(Checked(keys), new[] { button }, null, null, StickAxis.None));

    /// <summary>
    /// Binds (or rebinds) an axis: -1 while a negative key is held, +1 for a positive one, 0 for both or
    /// neither; with no key held, how far the <paramref name="stick"/> leans.
    /// </summary>
    public void BindAxis(string name, Key[] negative, Key[] positive, StickAxis stick = StickAxis.None)
    {
        var neg = Checked(negative);
        var pos = Checked(positive);
        if (neg.Length == 0 || pos.Length == 0) throw new ArgumentException($"Axis '{name}' needs at least one key in each direction.");
        Set(name, new Binding(neg.Concat(pos).ToArray(), Array.Empty<MouseButton>(), neg, pos, stick));
    }

    /// <summary>Replaces one key of a binding (a settings screen changing one control).</summary>
    public void Rebind(string name, Key oldKey, Key newKey)
    {
        var binding = Find(name);
        if (Array.IndexOf(binding.Keys, oldKey) < 0) throw new ArgumentException($"Input binding '{name}' does not use {oldKey}.", nameof(oldKey));
        Key[] Swap(Key[] keys) => keys.Select(k => k == oldKey ? newKey : k).ToArray();
        _bindings[name] = new Binding(Swap(binding.Keys), binding.Buttons, binding.Negative is null ? null : Swap(binding.Negative),
            binding.Positive is null ? null : Swap(binding.Positive), binding.Stick);
    }

    /// <summary>
    /// Replaces the key at <paramref name="index"/> of <see cref="KeysOf"/> (for an axis: its negative keys,
    /// then its positive ones), leaving the binding's other keys and its buttons as they are.
    /// </summary>
    public void RebindAt(string name, int index, Key newKey)
    {
        var binding = Find(name);
        if ((uint)index >= (uint)binding.Keys.Length) throw new ArgumentOutOfRangeException(nameof(index), $"Input binding '{name}' has {binding.Keys.Length} keys, not a key {index}.");
        Checked(new[] { newKey });
        var keys = binding.Keys.ToArray();
        keys[index] = newKey;
        if (binding.Negative is { } negative && binding.Positive is not null)
        {
            var neg = keys[..negative.Length];
            var pos = keys[negative.Length..];
            _bindings[name] = binding with { Keys = keys, Negative = neg, Positive = pos };
        }
        else
        {
            _bindings[name] = binding with { Keys = keys };
        }
    }

    public IReadOnlyList<Key> KeysOf(string name) => Find(name).Keys;

    /// <summary>True while any key or button of the binding is held.</summary>
    public bool IsDown(string name)
    {
        var b = Find(name);
        foreach (var k in b.Keys)
            if (_input.IsDown(k)) return true;
        foreach (var m in b.Buttons)
            if (_input.IsDown(m)) return true;
        return false;
    }

    /// <summary>True in the frame a key or button of the binding went down.</summary>
    public bool WasPressed(string name)
    {
        var b = Find(name);
        foreach (var k in b.Keys)
            if (_input.WasPressed(k)) return true;
        foreach (var m in b.Buttons)
            if (_input.WasPressed(m)) return true;
        return false;
    }

    public bool WasReleased(string name)
    {
        var b = Find(name);
        foreach (var k in b.Keys)
            if (_input.WasReleased(k)) return true;
        foreach (var m in b.Buttons)
            if (_input.WasReleased(m)) return true;
        return false;
    }

    /// <summary>-1..1 for an axis (keys give -1, 0 or 1 and win over the stick); 0 or 1 for a plain binding.</summary>
    public float GetAxis(string name)
    {
        var b = Find(name);
        if (b.Negative is null || b.Positive is null) return IsDown(name) ? 1 : 0;
        bool positive = AnyDown(b.Positive), negative = AnyDown(b.Negative);
        if (positive || negative) return (positive ? 1 : 0) - (negative ? 1 : 0);
        return b.Stick switch
        {
            StickAxis.LeftX => _input.LeftStick.X,
            StickAxis.LeftY => _input.LeftStick.Y,
            StickAxis.RightX => _input.RightStick.X,
            StickAxis.RightY => _input.RightStick.Y,
            _ => 0,
        };
    }

    private bool AnyDown(Key[] keys)
    {
        foreach (var k in keys)
            if (_input.IsDown(k)) return true;
        return false;
    }

    private Binding Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_bindings.TryGetValue(name, out var binding)) return binding;
        if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, out var key) && key != Key.None)
        {
            binding = new Binding(new[] { key }, Array.Empty<MouseButton>(), null, null, StickAxis.None);
            _bindings[name] = binding;
            return binding;
        }
        throw new ArgumentException($"No input binding is named '{name}'.", nameof(name));
    }

    private void Set(string name, Binding binding)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _bindings[name] = binding;
    }

    private static Key[] Checked(Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
            if (k == Key.None || !Enum.IsDefined(k)) throw new ArgumentException($"{k} is not a key that can be bound.", nameof(keys));
        return keys.ToArray();
    }

    private sealed record Binding(Key[] Keys, MouseButton[] Buttons, Key[]? Negative, Key[]? Positive, StickAxis Stick);
}

/// <summary>One axis of the game pad's sticks that an input axis can follow.</summary>
public enum StickAxis { None, LeftX, LeftY, RightX, RightY }
