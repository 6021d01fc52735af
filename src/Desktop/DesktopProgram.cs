using AdventureSaves = Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Desktop.Window;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Desktop;

public static class ExitCodes
{
    public const int Success = 0;
    public const int Failed = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;
    public const int AlreadyRunning = 4;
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
        long entered = System.Diagnostics.Stopwatch.GetTimestamp();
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
        if (OutputFiles.Problem(options, steps) is { } output)
        {
            Console.Error.WriteLine(output);
            return ExitCodes.Usage;
        }

        if (options.DumpSave is { } saveFile)
        {
            // it only reads, but as part of the game it keeps to the game's rule: one copy per data directory
            using var readLock = DataDirectoryAccess.Acquire(options.DataDirectory, Environment.GetEnvironmentVariable, out int busy);
            return readLock is null ? busy : DumpSave(saveFile);
        }

        if (!options.Headless && !options.IsProfileCommand && DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }

        // held until the process ends: a second copy on the same directory would save over this one's gems
        using var dataLock = DataDirectoryAccess.Acquire(options.DataDirectory, Environment.GetEnvironmentVariable, out int refused);
        if (dataLock is null) return refused;
        options = options with { DataDirectory = dataLock.Directory };
        if (options.IsProfileCommand) return ProfileCommands.Run(options, install);

        FrameTimes? times = null;
        if (options.FrameTimesFile is not null)
        {
            times = new FrameTimes(options.Frames ?? 0);
            times.Moment("main", entered);
        }
        // an imported profile restarts the game in this process, the data directory still locked
        int code;
        bool restart;
        do
        {
            code = Play(options, steps, install, times, out restart);
            // the new run starts at the title; a script was for the run it drove
            options = options with { Scene = null, Screenshot = null };
            steps = null;
            if (options.Headless && options.Frames is null) restart = false;
            times = null;
        }
        while (restart && code == ExitCodes.Success);
        return code;
    }

    /// <summary>Prints a save file's records; a file that cannot be read is said, with why, and exits 1.</summary>
    private static int DumpSave(string file)
    {
        try
        {
            Console.WriteLine(AdventureSaves.SaveTools.DumpAsJson(file));
            return ExitCodes.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Platform.Storage.SaveFormatException or AdventureSaves.SaveCipherException)
        {
            Console.Error.WriteLine($"The save file cannot be read: {e.Message}");
            return ExitCodes.Failed;
        }
    }

    private static int Play(HostOptions options, IReadOnlyList<ScriptStep>? steps, Func<Runtime, string> install, FrameTimes? times, out bool restart)
    {
        restart = false;
        var runtimeOptions = new RuntimeOptions { DataDirectory = options.DataDirectory, Developer = options.Developer };
        if (options.Seed is { } seed) runtimeOptions = runtimeOptions with { Seed = seed };

        Game game;
        IFrameHost host;
        try
        {
            (game, host) = options.Headless ? StartHeadless(runtimeOptions, options, install, times) : StartInWindow(runtimeOptions, options, install, times);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The game stopped on an unexpected error: {e}");
            return ExitCodes.Failed;
        }

        using (game)
        {
            var runtime = game.Runtime;
            try
            {
                using (host)
                {
                    times?.Moment("host");
                    if (!game.SceneKnown)
                    {
                        Console.Error.WriteLine($"Scene '{game.Scene}' is not known. Known scenes: {string.Join(", ", runtime.Scenes.SceneNames.Order(StringComparer.Ordinal))}.");
                        return ExitCodes.Usage;
                    }
                    var modules = options.Headless ? new List<IHostModule>() : WindowModules();
                    foreach (var m in modules) m.Start(runtime);
                    times?.Moment("modules");
                    try
                    {
                        var script = steps is null ? null : new InputScriptPlayer(runtime, steps);
                        var loop = new HostLoop(options, runtime, host, script, modules, times);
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
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"The game stopped on an unexpected error: {e}");
                return ExitCodes.Failed;
            }
            restart = runtime.Application.RestartRequested;
            if (options.IsAutomated && game.Console.ErrorCount > 0)
            {
                Console.Error.WriteLine($"{game.Console.ErrorCount} error(s) were logged during the run.");
                return ExitCodes.Failed;
            }
            return ExitCodes.Success;
        }
    }

    private static (Game, IFrameHost) StartHeadless(RuntimeOptions runtimeOptions, HostOptions options, Func<Runtime, string> install, FrameTimes? times)
    {
        HeadlessHost? host = null;
        var game = Game.Prepare(runtimeOptions, options, install, times, runtime => host = new HeadlessHost(runtime));
        return (game, host!);
    }

    /// <summary>The window takes a while to open; meanwhile the game and its first scene are set up on another core.</summary>
    private static (Game, IFrameHost) StartInWindow(RuntimeOptions runtimeOptions, HostOptions options, Func<Runtime, string> install, FrameTimes? times)
    {
        var preparing = Task.Run(() => Game.Prepare(runtimeOptions, options, install, times, beforeInstall: null));
        WindowHost window;
        try
        {
            window = new WindowHost(options.Uncapped, times);
        }
        catch
        {
            // the game being set up is let go before the error is reported
            try { preparing.GetAwaiter().GetResult().Dispose(); } catch (Exception) { }
            throw;
        }
        Game game;
        try
        {
            game = preparing.GetAwaiter().GetResult();
        }
        catch
        {
            window.Dispose();
            throw;
        }
        // the runtime was made current on the other thread; the frames run on this one
        game.Runtime.MakeCurrent();
        // the player's last choice (F11) holds unless the command line asks for full screen
        window.Attach(game.Runtime, options.FullScreen || Platform.Storage.PlayerSettings.Of(game.Runtime).FullScreen.Value);
        // links go to the system's browser only from the window; a headless run just logs them
        SystemBrowser.Install(game.Runtime);
        return (game, window);
    }

    /// <summary>The runtime with the game installed and its first scene loaded, and the console its log prints to.</summary>
    private sealed class Game : IDisposable
    {
        private Game(Runtime runtime, ConsoleLog console, string scene, bool sceneKnown)
        {
            Runtime = runtime;
            Console = console;
            Scene = scene;
            SceneKnown = sceneKnown;
        }

        public Runtime Runtime { get; }
        public ConsoleLog Console { get; }
        public string Scene { get; }
        public bool SceneKnown { get; }

        /// <summary>Makes the runtime, lets <paramref name="beforeInstall"/> give it a host, installs the game and loads the scene asked for (or the first).</summary>
        public static Game Prepare(RuntimeOptions runtimeOptions, HostOptions options, Func<Runtime, string> install, FrameTimes? times, Action<Runtime>? beforeInstall)
        {
            var runtime = new Runtime(runtimeOptions);
            runtime.Log.Verbose = options.Verbose;
            var console = new ConsoleLog(runtime.Log);
            try
            {
                times?.Moment("runtime");
                beforeInstall?.Invoke(runtime);
                string first = install(runtime);
                ApplyAdSettings(runtime, options);
                string name = options.Scene ?? first;
                bool known = runtime.Scenes.Contains(name);
                // the adventure from a checkpoint; a slot that cannot be loaded says why and leaves the game where it starts
                bool fromCheckpoint = options.RpgLoad is { } slot
                    && AdventureSaves.SaveTools.StartFrom(runtime, slot.Game, slot.Checkpoint, AdventureSaves.SaveTools.AdventureScene);
                if (known && !fromCheckpoint) runtime.Scenes.LoadScene(name);
                times?.Moment("scene");
                return new Game(runtime, console, name, known);
            }
            catch
            {
                console.Dispose();
                runtime.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            Console.Dispose();
            Runtime.Dispose();
        }
    }

    private static void ApplyAdSettings(Runtime runtime, HostOptions options)
    {
        if (options.AdSettings.Count == 0) return;
        // over what "ads.json" in the data directory says, which the network read when it was made
        var ads = Platform.Ads.MobileAds.Of(runtime);
        ads.Settings = options.AdSettingsOver(ads.Settings);
    }
}
