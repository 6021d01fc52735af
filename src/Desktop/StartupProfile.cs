using System.Runtime;

namespace Tovlabrin.Desktop;

/// <summary>
/// Lets the .NET runtime remember which methods a start compiles, so the next start compiles them on
/// another core while this one opens the window and loads the fonts (the runtime's multi-core JIT).
/// The profile is a cache beside nothing the player owns: $XDG_CACHE_HOME/Tovlabrin, else ~/.cache/Tovlabrin.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start()
    {
        try
        {
            var dir = CacheDirectory();
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // without the profile the game starts as it would have anyway, only a little later
        }
    }

    public static string CacheDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "Tovlabrin");
    }
}
