/*
 * Reads and writes flags through the current runtime's preferences, so a runtime must exist first;
 * the default counts only while the key is absent, and a stored 2 reads as false.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Shell;

/// <summary>Yes/no settings kept as 1 or 0 in the preferences store.</summary>
public static class BoolPrefs
{
    public static void SetBool(string key, bool state, bool first) => Preferences.Of(Runtime.Current).SetInt(key, state ? 1 : 0);

    public static bool GetBool(string key, bool defaultValue)
    {
        var prefs = Preferences.Of(Runtime.Current);
        return prefs.HasKey(key) ? prefs.GetInt(key) == 1 : defaultValue;
    }
}
