namespace Tovlabrin.Platform.Engine;

/// <summary>Where data lives and which platform this is.</summary>
public static class AppPaths
{
    public const string DataDirectoryVariable = "TOVLABRIN_DATA_DIR";

    /// <summary>$TOVLABRIN_DATA_DIR, else $XDG_DATA_HOME/Tovlabrin, else ~/.local/share/Tovlabrin.</summary>
    public static string DefaultDataDirectory()
    {
        var overridden = Environment.GetEnvironmentVariable(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Tovlabrin");
    }

    public static string CurrentPlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";
}

/// <summary>The application as the game sees it: data directory, frame rate, resolution, web links.</summary>
public sealed class Application
{
    private readonly Runtime _runtime;

    internal Application(Runtime runtime, string dataDirectory, string platform)
    {
        _runtime = runtime;
        DataDirectory = Path.GetFullPath(dataDirectory);
        Platform = platform;
    }

    /// <summary>The persistent data directory; made on first use.</summary>
    public string DataDirectory { get; }

    public string Platform { get; }
    public bool IsApplePlatform => Platform is "OSX" or "IPhonePlayer";

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 800;
    public bool FullScreen { get; private set; }

    /// <summary>Raised when the game asks for a new resolution; the window host follows it.</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    /// <summary>The host calls this for the links the game opens (the desktop hands them to the browser).</summary>
    public Action<Uri>? UrlOpener { get; set; }

    public bool QuitRequested { get; private set; }

    public string EnsureDataDirectory()
    {
        Directory.CreateDirectory(DataDirectory);
        return DataDirectory;
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Resolution {width} x {height} is not valid.");
        ScreenWidth = width;
        ScreenHeight = height;
        FullScreen = fullScreen;
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }

    /// <summary>The host reports the real window size here.</summary>
    public void ReportScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Opens a web address. Only absolute http and https links are opened; anything else is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _runtime.Log.Error($"Refused to open '{url}': only http and https addresses can be opened.");
            return false;
        }
        _runtime.Log.Info($"Opening {uri.AbsoluteUri}");
        UrlOpener?.Invoke(uri);
        return true;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Set by <see cref="Restart"/>: the host ends this run and starts the game afresh on the same data directory, in the same process.</summary>
    public bool RestartRequested { get; private set; }

    /// <summary>Asks the host to start the game over once this frame is done (after the player's data was replaced, say).</summary>
    public void Restart() => RestartRequested = true;
}
