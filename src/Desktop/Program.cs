using Tovlabrin.Platform.Engine;

// Headless runner until the window host arrives: steps the first scene for --frames frames.
int frames = 60;
int seed = Environment.TickCount;
string? dataDir = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f >= 0: frames = f; i++; break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s): seed = s; i++; break;
        case "--data-dir" when i + 1 < args.Length: dataDir = args[++i]; break;
        case "--headless": break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'. Options: --frames N, --seed N, --data-dir DIR, --headless.");
            return 2;
    }
}

using var runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = dataDir });
runtime.Log.Written += e => (e.Level == LogLevel.Error ? Console.Error : Console.Out).WriteLine($"[{e.Level}] {e.Message}");
runtime.Scenes.Register("Empty", _ => { });
runtime.Scenes.LoadScene("Empty");
runtime.StepFrames(frames);
Console.WriteLine($"Ran {runtime.Time.FrameCount} frames of scene '{runtime.Scenes.ActiveScene.Name}'.");
return runtime.Log.Entries.Any(e => e.Level == LogLevel.Error) ? 1 : 0;
