/*
 * Turns the command line into one immutable options record and holds the help text that describes
 * it. Parse reads the arguments from left to right, replaces the record with a changed copy for
 * each option, and checks combinations once all of them are known. Small helpers check single
 * values and report a bad one as a UsageException. HostLoop later reads the record to decide when
 * to stop and which files to write. Ad options are only checked and collected during parsing;
 * AdSettingsOver applies them afterwards to the settings it is given.
 */
using System.Globalization;

namespace Tovlabrin.Desktop;

/// <summary>Wrong use of the command line; the message says what was wrong and the program exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// For the options that take a value, null means the option was not given.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// At least 1 when it comes from Parse. HostLoop compares it with the frames already run, so 3
    /// lets three frames finish before the loop stops.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// HostLoop has this written once, after its last frame; pictures asked for by an input script
    /// are separate.
    /// </summary>
    public string? Screenshot { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>
    /// Zero and negative numbers are valid seeds, so only null means that none was given.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Also changes when a run ends: without a frame count, HostLoop stops a headless run once its
    /// script is finished, while a window stays open.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>
    /// Giving a script makes the run count as automated. If a frame count ends the run before the
    /// script has played out, HostLoop reports that as a failure.
    /// </summary>
    public string? InputScript { get; init; }
    public bool FullScreen { get; init; }

    /// <summary>Writes the fine-grained log lines too (every hit).</summary>
    public bool Verbose { get; init; }
    /// <summary>
    /// Lifts the demand that a headless run has a way to end.
    /// </summary>
    public bool Help { get; init; }
    public bool Uncapped { get; init; }
    /// <summary>
    /// HostLoop writes this after the last frame, and only if it was also handed a FrameTimes
    /// object to collect the readings.
    /// </summary>
    public string? FrameTimesFile { get; init; }
    /// <summary>
    /// Filled from the render list left by the last frame, through FrameRecording.
    /// </summary>
    public string? RecordFrameFile { get; init; }
    public bool ReportStartup { get; init; }

    /// <summary>Write the player's profile to this file and exit.</summary>
    public string? ExportProfile { get; init; }

    /// <summary>Replace the player's profile with the one in this file (the current one kept aside) and exit.</summary>
    public string? ImportProfile { get; init; }

    /// <summary>Runs that only export or import a profile: no window, no frames.</summary>
    public bool IsProfileCommand => ExportProfile is not null || ImportProfile is not null;

    /// <summary>The adventure's game and checkpoint to start from ("--rpg-load G/C").</summary>
    public (int Game, int Checkpoint)? RpgLoad { get; init; }

    /// <summary>A save file of the adventure to print as JSON, instead of playing.</summary>
    public string? DumpSave { get; init; }

    /// <summary>Offer the developer's tools: the lab scenes and the buttons that hand out experience.</summary>
    public bool Developer { get; init; }

    /// <summary>Settings of the simulated ad network, by their "ads.json" names, applied over that file in order.</summary>
    public IReadOnlyList<(string Name, string Value)> AdSettings { get; init; } = Array.Empty<(string, string)>();

    /// <summary>The ad network's command-line options and the settings they set.</summary>
    public static readonly IReadOnlyDictionary<string, string> AdOptions = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["--ad-fill-rate"] = "fillRate",
        ["--ad-load-latency"] = "loadLatencySeconds",
        ["--ad-show-failure-rate"] = "showFailureRate",
        ["--ad-countdown"] = "countdownSeconds",
    };

    /// <summary>Runs that end by themselves fail when an error was logged, so automated checks notice.</summary>
    public bool IsAutomated => Frames.HasValue || InputScript is not null;

    /// <summary>
    /// Kept by hand: Parse does not read it, so a new or changed option has to be described here as
    /// well. The indentation of the closing quotes is stripped from every line, so text must not
    /// start to the left of them.
    /// </summary>
    public const string HelpText = """
        Usage: Tovlabrin.Desktop [options]

          --scene NAME        start in scene NAME instead of the first scene
          --frames N          run N frames, then exit
          --screenshot FILE   write a PNG of the last frame to FILE
          --data-dir DIR      keep saves and settings in DIR
          --seed N            seed the random generator with N (a whole number)
          --headless          run without a window: fixed 1/60 s frames, pictures from the software renderer;
                              needs --frames or --input to know when to stop
          --input FILE        play a script of timed input (one step a line):
                                wait <seconds>          let time pass
                                wait-for <Name> [s]     wait until object <Name> can be clicked (default 30 s)
                                wait-scene <name> [s]   wait until scene <name> is active (default 30 s)
                                click <ObjectName>      click an object (an interface element or a 3D object)
                                click <x> <y>           click a point in 1280 x 800 reference coordinates
                                point <name>            move the pointer onto the object <name> (hover)
                                key <Name>              tap a key (A, Space, Enter, Escape, F11, Digit1, ...)
                                hold <Name> <seconds>   hold a key down (pad buttons too: PadA, PadB, PadX, PadY,
                                                        PadStart, PadBack, PadUp, PadDown, PadLeft, PadRight)
                                stick <x> <y> <seconds> lean the pad's left stick (x right, y forward, -1 to 1)
                                focus <Name> [s]        press the D-pad until the focus is on <Name> (default 30 s)
                                type <text>             type text
                                screenshot <file>       write a PNG of the frame
                                expect-scene <name>     fail unless scene <name> is active
                                expect-text <Name> <t>  fail unless the text of object <Name> reads <t>
                                # ...                   a comment
          --fullscreen        start in full screen (F11 toggles it)
          --rpg-load G/C      start the adventure from checkpoint C of game G (numbers of Data/G/C in the data directory)
          --dump-save FILE    print the records of an adventure save file as indented JSON and exit (reads only)
          --verbose           log every hit and store answer too
          --dev               offer the developer's tools: the lab scenes (EconomyLab, ShopLab, Sandbox)
                              and the character sheet's "+500 XP" button
          --ad-fill-rate X    share of ad requests the simulated ad network fills, 0 to 1 (0: no network)
          --ad-load-latency S seconds an ad takes to load
          --ad-show-failure-rate X
                              share of ads that fail to show, 0 to 1
          --ad-countdown S    seconds an ad runs before it pays (default 5)
                              (these override "ads.json" in the data directory)
          --help              show this text

        For measuring the window's costs:
          --uncapped          draw frames as fast as the machine allows, whatever frame rate the game asks for
          --frame-times FILE  write the clock readings of every frame's phases (and of the start-up) to FILE
          --record-frame FILE write the last frame's render list to FILE as JSON
          --report-startup    print how long after the process started the first frame was shown
          --export-profile FILE  write the player's profile (profile, balances, inventory, missions,
                              receipts, settings) with a checksum to FILE, and exit
          --import-profile FILE  check FILE, say whose profile it is, keep the current one aside
                              (in profiles-aside in the data directory) and put FILE's in its place

        Exit codes: 0 success; 1 an error was logged during a run with --frames or --input, or an
        input script failed; 2 wrong options, a wrong input script, or a data directory or output
        file that cannot be used; 3 no display was found; 4 another copy of the game is running
        with the same data directory.
        """;

    /// <summary>The ad network's settings with this command line's ad options applied over <paramref name="settings"/>.</summary>
    public Platform.Ads.AdSettings AdSettingsOver(Platform.Ads.AdSettings settings)
    {
        // Each step builds on the result of the one before, so these values win over those passed
        // in, and settings without an option keep their value. With no ad options the argument
        // comes back unchanged.
        foreach (var (name, value) in AdSettings) settings = settings.WithValue(name, value, "command line");
        return settings;
    }

    /// <summary>
    /// Stops at the first fault with a UsageException, so a record that is returned has passed
    /// every check here. Option names are matched exactly, including case.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Holds option names only; values are consumed by Value() and never reach the duplicate
        // check, so the same text may serve as the value of two options.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"Unexpected argument '{a}'. Options start with --; see --help.");
            if (!seen.Add(a)) throw new UsageException($"Option {a} is given more than once.");
            // Takes the next argument and moves the loop's own index past it. For "--frames 60
            // --headless", i goes from 0 to 1 here, and the loop then continues at 2 with
            // "--headless". Call it exactly once for an option with a value and not at all for a
            // flag, or the arguments after it are misread.
            string Value()
            {
                // A following "--" means the value was forgotten, so "--scene --headless" is
                // refused instead of starting a scene called "--headless". A single dash passes,
                // which lets "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"Option {a} needs a value.");
                return args[++i];
            }
            // Only the matching arm runs, so Value() consumes an argument for that option alone.
            // The ad options share one arm that looks the name up in AdOptions; adding an entry to
            // that table is enough to have it parsed.
            o = a switch
            {
                "--scene" => o with { Scene = Value() },
                "--frames" => o with { Frames = PositiveInt(a, Value()) },
                "--screenshot" => o with { Screenshot = Value() },
                "--data-dir" => o with { DataDirectory = NotEmpty(a, Value()) },
                "--seed" => o with { Seed = Int(a, Value()) },
                "--headless" => o with { Headless = true },
                "--input" => o with { InputScript = Value() },
                "--fullscreen" => o with { FullScreen = true },
                "--verbose" => o with { Verbose = true },
                "--dev" => o with { Developer = true },
                "--help" => o with { Help = true },
                _ when AdOptions.TryGetValue(a, out var setting) => o with { AdSettings = o.AdSettings.Append((setting, AdValue(a, setting, Value()))).ToList() },
                "--uncapped" => o with { Uncapped = true },
                "--frame-times" => o with { FrameTimesFile = Value() },
                "--record-frame" => o with { RecordFrameFile = Value() },
                "--report-startup" => o with { ReportStartup = true },
                "--export-profile" => o with { ExportProfile = NotEmpty(a, Value()) },
                "--import-profile" => o with { ImportProfile = NotEmpty(a, Value()) },
                "--rpg-load" => o with { RpgLoad = Slot(a, Value()) },
                "--dump-save" => o with { DumpSave = Value() },
                _ => throw new UsageException($"Unknown option '{a}'; see --help."),
            };
        }
        // The combination checks wait until the loop is done, so the order in which options were
        // typed does not matter.
        if (o.ExportProfile is not null && o.ImportProfile is not null) throw new UsageException("--export-profile and --import-profile cannot be combined; run one, then the other.");
        if (o.Headless && o.FullScreen) throw new UsageException("--fullscreen needs a window; it cannot be combined with --headless.");
        // A headless run has no window for a player to close, so it needs a frame count or a
        // script that ends it. Help is let through.
        if (o.Headless && !o.IsAutomated && !o.Help) throw new UsageException("--headless needs --frames or --input to know when to stop.");
        return o;
    }

    // checked here so a bad value stops the program with a usage message before any window opens
    private static string AdValue(string option, string setting, string text)
    {
        try
        {
            // Called only for the exception it throws on a bad value; the result is dropped. The
            // text itself is kept and applied later, over the settings that AdSettingsOver
            // receives.
            Platform.Ads.AdSettings.Default.WithValue(setting, text, option);
            return text;
        }
        catch (Platform.Ads.AdSettingsException e)
        {
            // Swaps the setting's file name for the option the player typed: "--ad-fill-rate:
            // fillRate" becomes "--ad-fill-rate". A message without that exact text passes through
            // unchanged.
            throw new UsageException(e.Message.Replace(option + ": " + setting, option, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Text made only of white space is refused too. Accepted text is returned as typed, with any
    /// surrounding spaces.
    /// </summary>
    private static string NotEmpty(string option, string text) =>
        text.Trim().Length > 0 ? text : throw new UsageException($"Option {option} needs a folder, not an empty text.");

    /// <summary>
    /// The format is decided by SaveTools. Only the form of the text is judged here, with a failed
    /// parse becoming a usage message.
    /// </summary>
    private static (int, int) Slot(string option, string text) =>
        Game.RpgPack.Persistence.SaveTools.TryParseSlot(text, out int game, out int checkpoint)
            ? (game, checkpoint)
            : throw new UsageException($"Option {option} needs a game and a checkpoint number as G/C (for example 0/1), not '{text}'.");

    /// <summary>
    /// Allows a leading sign and digits, nothing else: "-3" and "+7" pass, while "1.5", "1,000" and
    /// " 7" do not. A number too large for an int, such as 3000000000, gets the same message. The
    /// invariant culture keeps the result the same on every machine.
    /// </summary>
    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new UsageException($"Option {option} needs a whole number, not '{text}'.");

    private static int PositiveInt(string option, string text)
    {
        // Parsed first, so "abc" is reported as not being a whole number, while "0" and "-2" reach
        // the range check and are reported as too small.
        int v = Int(option, text);
        return v > 0 ? v : throw new UsageException($"Option {option} needs a number of 1 or more, not {v}.");
    }
}
