/*
 * Turns the command line into one run and an exit code. Run collects the options after the first
 * argument, then either hands over to BareStartup or loads a Recording, opens a BareWindow at its
 * size and times BareFrame.DrawFrame in a loop. Bad arguments and unreadable recordings travel as
 * exceptions to the catch at the top level, which turns them into a message and exit code 2.
 */
using System.Diagnostics;
using System.Globalization;
using Tovlabrin.Benchmarks.Bare;

// The baseline programs the game's window is measured against: plain raylib-cs, no engine.
//   startup                                  open the window, show one frame, say when, close
//   replay RECORDING [--frames N] [--msaa on|off]
//                                            show a frame the game wrote with --record-frame N times, as fast as possible
try
{
    return Run(args);
}
catch (Exception e) when (e is ArgumentException or FormatException or IOException or InvalidDataException or System.Text.Json.JsonException or KeyNotFoundException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

static int Run(string[] args)
{
    const string usage = "Usage: startup | replay RECORDING [--frames N] [--msaa on|off]";
    if (args.Length == 0) throw new ArgumentException(usage);
    string? msaa = null;
    int frames = 600;
    var rest = new List<string>();
    for (int i = 1; i < args.Length; i++)
    {
        // Advances the loop's own i, so the value is consumed and not seen again as an argument;
        // when nothing follows, i stays put and the message names the option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
        switch (args[i])
        {
            case "--frames": frames = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--msaa": msaa = Value(); break;
            default: rest.Add(args[i]); break;
        }
    }
    switch (args[0])
    {
        case "startup":
            BareStartup.Run();
            return 0;
        case "replay":
            if (rest.Count != 1) throw new ArgumentException("replay needs the recording's file.");
            // Null means the option was not given, and the recording's own setting then decides.
            bool? multisample = msaa switch { null => null, "on" => true, "off" => false, _ => throw new ArgumentException("--msaa is on or off.") };
            var recording = Recording.Load(rest[0]);
            BareWindow.Open("Bare replay", recording.Width, recording.Height, multisample ?? recording.Msaa);
            // The frame is disposed at the end of this block, before the window and its graphics
            // context go away.
            using (var frame = new BareFrame(recording, Path.Combine(AppContext.BaseDirectory, "assets", "fonts")))
            {
                // Drawn before the clock starts, so costs only the first frame has stay out of the
                // figures.
                frame.DrawFrame();
                var clock = Stopwatch.StartNew();
                for (int f = 0; f < frames; f++) frame.DrawFrame();
                double seconds = clock.Elapsed.TotalSeconds;
                Console.WriteLine(FormattableString.Invariant(
                    $"{frames} frames of {frame.MeshDrawCount} mesh draws ({frame.TriangleCount} triangles) and {frame.UiCommandCount} interface commands ({frame.TextRunCount} text runs), {BareWindow.Samples()} samples a pixel: {frames / seconds:0.0} frames per second, {seconds * 1000 / frames:0.00} ms a frame."));
            }
            BareWindow.Close();
            return 0;
        default:
            throw new ArgumentException($"Unknown program '{args[0]}'. {usage}");
    }
}

