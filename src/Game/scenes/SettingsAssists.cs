using System.Globalization;
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The assists of the settings panel: the interface's size in steps of 10 %, and switches for
/// reduced motion, the colour-blind palette and full screen. Each is bound to the player's settings,
/// so it shows what another panel or F11 changed and takes effect the moment it is touched.
/// </summary>
public static class SettingsAssists
{
    public const int ScaleStep = 10;
    public const string SmallerButton = "UiScaleSmaller", LargerButton = "UiScaleLarger", ScaleValue = "UiScaleValue";
    public const string ReducedMotionToggle = "ReducedMotionToggle", ColourBlindToggle = "ColourBlindToggle", FullScreenToggle = "FullScreenToggle";

    public static void Add(Transform card, PlayerSettings settings, float y)
    {
        ArgumentNullException.ThrowIfNull(settings);
        HomeSceneUi.Label(card, "UiScaleCaption", "Interface size", new Vector2(0.5f, 0.5f), new Vector2(-260, y), new Vector2(300, 40), 26, Alignment.MiddleLeft);
        var smaller = HomeSceneUi.TextButton(card, SmallerButton, "\u2212", new Vector2(64, 56));
        smaller.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-20, y), new Vector2(64, 56));
        var value = HomeSceneUi.Label(card, ScaleValue, "", new Vector2(0.5f, 0.5f), new Vector2(90, y), new Vector2(140, 40), 28);
        var larger = HomeSceneUi.TextButton(card, LargerButton, "+", new Vector2(64, 56));
        larger.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, y), new Vector2(64, 56));
        smaller.OnClick.AddListener(() => settings.UiScale.Value = Step(settings.UiScale.Value, -1));
        larger.OnClick.AddListener(() => settings.UiScale.Value = Step(settings.UiScale.Value, +1));
        SettingView<int>.Bind(value.SceneObject, settings.UiScale, percent =>
        {
            value.Content = percent.ToString(CultureInfo.InvariantCulture) + " %";
            smaller.Interactable = percent > PlayerSettings.MinUiScale;
            larger.Interactable = percent < PlayerSettings.MaxUiScale;
        });

        float row = y - 100;
        Switch(card, ReducedMotionToggle, "Reduced motion", settings.ReducedMotion, new Vector2(-330, row));
        Switch(card, ColourBlindToggle, "Colour-blind palette", settings.ColourBlindPalette, new Vector2(-40, row));
        Switch(card, FullScreenToggle, "Full screen", settings.FullScreen, new Vector2(290, row));
    }

    /// <summary>The next size in steps of 10 % from a value that may lie between steps, kept inside 80 % to 150 %.</summary>
    public static int Step(int percent, int direction)
    {
        int next = direction > 0
            ? (percent / ScaleStep + 1) * ScaleStep
            : (percent + ScaleStep - 1) / ScaleStep * ScaleStep - ScaleStep;
        return Math.Clamp(next, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale);
    }

    private static void Switch(Transform card, string name, string caption, Setting<bool> setting, Vector2 at)
    {
        var toggle = Widgets.Toggle(card, name, setting.Value, 44);
        toggle.RectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(44, 44));
        HomeSceneUi.Label(card, name + "Caption", caption, new Vector2(0.5f, 0.5f), at + new Vector2(140, 0), new Vector2(230, 40), 22, Alignment.MiddleLeft);
        toggle.OnValueChanged.AddListener(on => setting.Value = on);
        SettingView<bool>.Bind(toggle.SceneObject, setting, toggle.SetIsOnWithoutNotify);
    }
}

/// <summary>Shows a process-wide setting on a widget while the widget is enabled, and lets go of the setting when it is not.</summary>
public sealed class SettingView<T> : Behaviour where T : IEquatable<T>
{
    private Setting<T>? _setting;
    private Action<T>? _show;

    public static SettingView<T> Bind(SceneObject on, Setting<T> setting, Action<T> show)
    {
        var view = on.AddComponent<SettingView<T>>();
        view._setting = setting;
        view._show = show;
        if (view.IsActiveAndEnabled) view.OnEnable();
        else show(setting.Value);
        return view;
    }

    protected override void OnEnable()
    {
        if (_setting is null || _show is null) return;
        _setting.Changed.RemoveListener(_show);
        _setting.Changed.AddListener(_show);
        _show(_setting.Value);
    }

    protected override void OnDisable()
    {
        if (_setting is not null && _show is not null) _setting.Changed.RemoveListener(_show);
    }
}
