using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// One key a player may change: the key <paramref name="DefaultKey"/> of the input binding
/// <paramref name="Binding"/> (an axis's key of one direction, or a button's key), shown as
/// <paramref name="Label"/> in the group <paramref name="Group"/>.
/// </summary>
public sealed record RebindableKey(string Group, string Label, string Binding, Key DefaultKey)
{
    /// <summary>The preferences key the player's choice is stored under.</summary>
    public string PreferenceKey => $"keys.{Binding}.{DefaultKey}";
}

/// <summary>
/// The keys a player has chosen for a game's actions: applied to the runtime's input bindings, stored
/// in the preferences the moment they change and applied again when the next process starts. A key
/// another action (or another key of the same bindings) already uses is refused and named, as are the
/// keys the game keeps for itself (Escape and the Pause key pause, F11 is full screen).
/// </summary>
public sealed class KeyBindingSettings
{
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key> { Key.Escape, Key.F11, Key.None };

    private readonly InputBindings _bindings;
    private readonly Preferences _preferences;
    private readonly Log _log;
    private readonly Dictionary<RebindableKey, Key> _current = new();
    private readonly Dictionary<RebindableKey, int> _slot = new();

    public KeyBindingSettings(InputBindings bindings, Preferences preferences, Log log, IReadOnlyList<RebindableKey> keys)
    {
        _bindings = bindings ?? throw new ArgumentNullException(nameof(bindings));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        ArgumentNullException.ThrowIfNull(keys);
        Keys = keys.ToList();
        foreach (var key in Keys)
        {
            // each action owns one place among its binding's keys, so keys can trade places freely
            int slot = IndexOf(_bindings.KeysOf(key.Binding), key.DefaultKey);
            if (slot < 0) throw new ArgumentException($"Input binding '{key.Binding}' has no key {key.DefaultKey} for {key.Label}.", nameof(keys));
            _slot[key] = slot;
            _current[key] = _bindings.KeysOf(key.Binding)[slot];
        }
        foreach (var key in Keys) Restore(key);
    }

    /// <summary>The store of this runtime for the table <paramref name="keys"/> (made, and the stored choices applied, on first use).</summary>
    public static KeyBindingSettings Of(Runtime runtime, IReadOnlyList<RebindableKey> keys) =>
        runtime.Service(() => new KeyBindingSettings(InputBindings.Of(runtime), Preferences.Of(runtime), runtime.Log, keys));

    public IReadOnlyList<RebindableKey> Keys { get; }

    /// <summary>Raised after any key changed (a rebind or a reset).</summary>
    public GameEvent Changed { get; } = new();

    public Key KeyOf(RebindableKey action) => _current[action];

    /// <summary>The action that already answers to <paramref name="key"/>, other than <paramref name="except"/>; null when it is free.</summary>
    public RebindableKey? UsedBy(Key key, RebindableKey? except = null)
    {
        foreach (var (action, current) in _current)
            if (action != except && current == key) return action;
        // a second key of the same bindings (the arrows beside WASD) counts as taken by them too
        foreach (var action in Keys)
            if (action != except && _bindings.KeysOf(action.Binding).Contains(key)) return action;
        return null;
    }

    /// <summary>
    /// Gives <paramref name="action"/> the key <paramref name="key"/>; false (nothing changed) when the
    /// key is kept by the game or used by another action, which <paramref name="problem"/> then names.
    /// </summary>
    public bool TryRebind(RebindableKey action, Key key, out string problem)
    {
        if (!_current.ContainsKey(action)) throw new ArgumentException($"'{action.Label}' is not one of this game's keys.", nameof(action));
        problem = "";
        if (_current[action] == key) return true;
        if (Reserved.Contains(key) || !Enum.IsDefined(key))
        {
            problem = $"{KeyName(key)} is kept by the game.";
            return false;
        }
        if (UsedBy(key, action) is { } other)
        {
            problem = $"{KeyName(key)} is already used for {other.Label}.";
            return false;
        }
        Apply(action, key);
        Store(action, key);
        Changed.Invoke();
        return true;
    }

    /// <summary>Every action back on its first key.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in Keys)
        {
            Apply(action, action.DefaultKey);
            try
            {
                _preferences.DeleteKey(action.PreferenceKey);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The default key for {action.Label} could not be saved ({e.Message}); it holds until the game closes.");
            }
        }
        Changed.Invoke();
    }

    /// <summary>How a key reads on a button: "W", "Space", "Left Shift", "3".</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    private void Restore(RebindableKey action)
    {
        var stored = _preferences.GetString(action.PreferenceKey, "");
        if (stored.Length == 0) return;
        if (!Enum.TryParse<Key>(stored, out var key) || !Enum.IsDefined(key) || Reserved.Contains(key) || UsedBy(key, action) is not null)
        {
            _log.Warning($"The stored key \"{stored}\" for {action.Label} cannot be used; it stays on {KeyName(_current[action])}.");
            return;
        }
        Apply(action, key);
    }

    private void Apply(RebindableKey action, Key key)
    {
        if (_current[action] == key) return;
        _bindings.RebindAt(action.Binding, _slot[action], key);
        _current[action] = key;
    }

    private static int IndexOf(IReadOnlyList<Key> keys, Key key)
    {
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] == key) return i;
        return -1;
    }

    private void Store(RebindableKey action, Key key)
    {
        try
        {
            if (key == action.DefaultKey) _preferences.DeleteKey(action.PreferenceKey);
            else _preferences.SetString(action.PreferenceKey, key.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The key for {action.Label} could not be saved ({e.Message}); it holds until the game closes.");
        }
    }
}
