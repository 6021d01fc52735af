using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Storage;

/// <summary>
/// One setting the player chooses: a typed value under a key of the preferences file, with its
/// default and its allowed range. Setting it keeps it inside its range, writes it at once and tells
/// whoever listens; setting the value it already has does nothing, so two views bound to one
/// setting cannot chase each other.
/// </summary>
public sealed class Setting<T> where T : IEquatable<T>
{
    private readonly Func<T> _read;
    private readonly Action<T> _write;
    private readonly Func<T, T> _limit;
    private T _value;

    internal Setting(string key, T defaultValue, Func<T> read, Action<T> write, Func<T, T> limit)
    {
        Key = key;
        Default = defaultValue;
        _read = read;
        _write = write;
        _limit = limit;
        _value = _limit(_read());
    }

    public string Key { get; }
    public T Default { get; }

    /// <summary>Raised with the new value after it has been stored.</summary>
    public GameEvent<T> Changed { get; } = new();

    public T Value
    {
        get => _value;
        set
        {
            var limited = _limit(value);
            if (limited.Equals(_value)) return;
            _value = limited;
            _write(limited);
            Changed.Invoke(limited);
        }
    }

    public void Reset() => Value = Default;

    /// <summary>Calls <paramref name="apply"/> with the value now and after every change: how a setting is applied at start and kept applied.</summary>
    public void Apply(Action<T> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        apply(_value);
        Changed.AddListener(apply);
    }
}

/// <summary>
/// The player's settings for the whole process, whichever game or panel shows them: the sound
/// levels, the full screen, the mouse's sensitivity and the assists (interface size, reduced
/// motion, the colour-blind palette). They live in the preferences file, are written the moment they
/// change and are read when the process starts, so every scene and every settings panel edits the
/// same values and a restart finds them as they were left. A stored value out of range comes back
/// inside it; one of the wrong kind comes back as the default. A file that cannot be written keeps
/// the settings for the run (the preferences say so once).
/// </summary>
public sealed class PlayerSettings
{
    public const float MinLevel = 0, MaxLevel = 100, DefaultLevel = 70;
    public const int MinUiScale = 80, MaxUiScale = 150, DefaultUiScale = 100;
    public const float MinSensitivity = 0.2f, MaxSensitivity = 3f;

    public PlayerSettings(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        MasterVolume = Level(preferences, "settings.masterVolume", MaxLevel);
        MusicVolume = Level(preferences, "settings.musicVolume");
        EffectsVolume = Level(preferences, "settings.effectsVolume");
        FullScreen = new Setting<bool>("settings.fullScreen", false,
            () => preferences.GetInt("settings.fullScreen", 0) != 0,
            v => preferences.SetInt("settings.fullScreen", v ? 1 : 0),
            v => v);
        UiScale = new Setting<int>("settings.uiScale", DefaultUiScale,
            () => preferences.GetInt("settings.uiScale", DefaultUiScale),
            v => preferences.SetInt("settings.uiScale", v),
            v => Math.Clamp(v, MinUiScale, MaxUiScale));
        MouseSensitivity = Factor(preferences, "settings.mouseSensitivity", MinSensitivity, MaxSensitivity);
        ReducedMotion = Switch(preferences, "settings.reducedMotion");
        ColourBlindPalette = Switch(preferences, "settings.colourBlindPalette");
    }

    public static PlayerSettings Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(() => new PlayerSettings(Preferences.Of(runtime)));
    }

    /// <summary>The level of everything heard, 0 (silent) to 100; full by default.</summary>
    public Setting<float> MasterVolume { get; }

    /// <summary>The music's level, 0 (silent) to 100.</summary>
    public Setting<float> MusicVolume { get; }

    /// <summary>The sound effects' level, 0 (silent) to 100.</summary>
    public Setting<float> EffectsVolume { get; }

    /// <summary>Whether the window fills the screen.</summary>
    public Setting<bool> FullScreen { get; }

    /// <summary>The interface's size in percent of its normal size, 80 to 150.</summary>
    public Setting<int> UiScale { get; }

    /// <summary>How far the camera turns for a movement of the mouse, against the usual: 0.2 to 3, 1 by default.</summary>
    public Setting<float> MouseSensitivity { get; }

    /// <summary>No punches, shakes or bobbing, and shorter animations.</summary>
    public Setting<bool> ReducedMotion { get; }

    /// <summary>Blue and orange in place of the green and red that tell things apart.</summary>
    public Setting<bool> ColourBlindPalette { get; }

    private static Setting<bool> Switch(Preferences preferences, string key) => new(key, false,
        () => preferences.GetInt(key, 0) != 0,
        v => preferences.SetInt(key, v ? 1 : 0),
        v => v);

    private static Setting<float> Level(Preferences preferences, string key, float defaultLevel = DefaultLevel) => new(key, defaultLevel,
        () => preferences.GetFloat(key, defaultLevel),
        v => preferences.SetFloat(key, v),
        v => float.IsFinite(v) ? Math.Clamp(v, MinLevel, MaxLevel) : defaultLevel);

    private static Setting<float> Factor(Preferences preferences, string key, float min, float max) => new(key, 1f,
        () => preferences.GetFloat(key, 1f),
        v => preferences.SetFloat(key, v),
        v => float.IsFinite(v) ? Math.Clamp(v, min, max) : 1f);
}
