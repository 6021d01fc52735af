namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>The tab a <see cref="vSettingsTab"/> stands for. The key-binding tabs lie inside <see cref="KeyBindings"/>.</summary>
/// <remarks>Not the platform's settings files (<c>Tovlabrin.Platform.Storage.Settings</c>): code using both names one with an alias.</remarks>
public enum Settings
{
    Game = 0,
    Controls = 1,
    Video = 2,
    KeyBindings = 3,
    Movement = 4,
    Combat = 5,
    General = 6,
}
