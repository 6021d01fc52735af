using Tovlabrin.Desktop.Window;
using Tovlabrin.Game;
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
    public static int Run(string[] args)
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

        var runtimeOptions = new RuntimeOptions { DataDirectory = options.DataDirectory };
        if (options.Seed is { } seed) runtimeOptions = runtimeOptions with { Seed = seed };
        using var runtime = new Runtime(runtimeOptions);
        using var console = new ConsoleLog(runtime.Log);
        var modules = new List<IHostModule>();
        try
        {
            using IFrameHost host = options.Headless ? new HeadlessHost(runtime) : new WindowHost(runtime, options.FullScreen);
            // the window's companions join here (the audio host: modules.Add(new AudioHost());)
            if (options.Headless) modules.Clear();
            foreach (var m in modules) m.Start(runtime);

            string first = GameSetup.Install(runtime);
            string scene = options.Scene ?? first;
            if (!runtime.Scenes.Contains(scene))
            {
                Console.Error.WriteLine($"Scene '{scene}' is not known. Known scenes: {string.Join(", ", runtime.Scenes.SceneNames.Order(StringComparer.Ordinal))}.");
                return ExitCodes.Usage;
            }
            runtime.Scenes.LoadScene(scene);

            var script = steps is null ? null : new InputScriptPlayer(runtime, steps);
            var loop = new HostLoop(options, runtime, host, script, modules);
            loop.Run();
            foreach (var m in modules) m.Stop();

            if (host is WindowHost window && options.Frames.HasValue && loop.FramesRun > 1 && window.MeasuredSeconds > 0)
                Console.WriteLine($"{loop.FramesRun} frames in {window.MeasuredSeconds:0.00} s: {(loop.FramesRun - 1) / window.MeasuredSeconds:0.0} frames per second.");
            if (loop.Failure is { } failure)
            {
                Console.Error.WriteLine(failure);
                return ExitCodes.Failed;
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
}
