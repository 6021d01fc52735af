using Tovlabrin.Desktop.Window;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Desktop;

public static class ExitCodes
{
    public const int Success = 0;
    public const int Failed = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;
}

/// <summary>Something the window host runs beside the game: started once the window is open, updated every frame, stopped before it closes.</summary>
public interface IHostModule
{
    void Start(Runtime runtime);
    void Update();
    void Stop();
}

/// <summary>Puts the executable together: options, the runtime, the host, the game's scenes, the loop.</summary>
public static class DesktopProgram
{
    /// <summary>What runs beside the game in a window; the audio host joins here (new AudioHost()).</summary>
    private static List<IHostModule> WindowModules() => new() { new Audio.RaylibAudioOutput() };

    /// <summary>Runs the game as the command line asks; <paramref name="install"/> registers the scenes and names the first.</summary>
    public static int Run(string[] args, Func<Runtime, string> install)
    {
        HostOptions options;
        IReadOnlyList<ScriptStep>? steps = null;
        try
        {
            options = HostOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(HostOptions.HelpText);
                return ExitCodes.Success;
            }
            if (options.InputScript is { } scriptPath) steps = InputScript.Load(scriptPath);
        }
        catch (Exception e) when (e is UsageException or InputScriptException)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.Usage;
        }

        if (!options.Headless && DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }

        return Play(options, steps, install);
    }

    private static int Play(HostOptions options, IReadOnlyList<ScriptStep>? steps, Func<Runtime, string> install)
    {
        var runtimeOptions = new RuntimeOptions { DataDirectory = options.DataDirectory };
        if (options.Seed is { } seed) runtimeOptions = runtimeOptions with { Seed = seed };
        using var runtime = new Runtime(runtimeOptions);
        using var console = new ConsoleLog(runtime.Log);
        try
        {
            using IFrameHost host = options.Headless ? new HeadlessHost(runtime) : new WindowHost(runtime, options.FullScreen);
            var modules = options.Headless ? new List<IHostModule>() : WindowModules();
            foreach (var m in modules) m.Start(runtime);
            try
            {
                string first = install(runtime);
                string scene = options.Scene ?? first;
                if (!runtime.Scenes.Contains(scene))
                {
                    Console.Error.WriteLine($"Scene '{scene}' is not known. Known scenes: {string.Join(", ", runtime.Scenes.SceneNames.Order(StringComparer.Ordinal))}.");
                    return ExitCodes.Usage;
                }
                ApplyAdSettings(runtime, options);
                runtime.Scenes.LoadScene(scene);

                var script = steps is null ? null : new InputScriptPlayer(runtime, steps);
                var loop = new HostLoop(options, runtime, host, script, modules);
                loop.Run();
                if (host is WindowHost { AverageFramesPerSecond: > 0 } window && options.Frames.HasValue)
                    Console.WriteLine($"{loop.FramesRun} frames, {window.AverageFramesPerSecond:0.0} frames per second.");
                if (loop.Failure is { } failure)
                {
                    Console.Error.WriteLine(failure);
                    return ExitCodes.Failed;
                }
            }
            finally
            {
                foreach (var m in modules) m.Stop();
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The game stopped on an unexpected error: {e}");
            return ExitCodes.Failed;
        }
        if (options.IsAutomated && console.ErrorCount > 0)
        {
            Console.Error.WriteLine($"{console.ErrorCount} error(s) were logged during the run.");
            return ExitCodes.Failed;
        }
        return ExitCodes.Success;
    }

    private static void ApplyAdSettings(Runtime runtime, HostOptions options)
    {
        if (options.AdSettings.Count == 0) return;
        // over what "ads.json" in the data directory says, which the network read when it was made
        var ads = Platform.Ads.MobileAds.Of(runtime);
        ads.Settings = options.AdSettingsOver(ads.Settings);
    }
}
