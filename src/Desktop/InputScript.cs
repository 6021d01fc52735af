/*
 * Turns the text of an input script into an ordered list of typed steps. Load reads the file and
 * passes its text to Parse, which takes the first word of each line as a verb and builds one
 * ScriptStep record from the rest. The helpers below Parse check numbers, ranges and key names as
 * it goes, so the first bad line ends the parse with an InputScriptException and no partial list
 * is returned. InputScriptPlayer later runs the list in order and uses each step's line number in
 * its failure messages.
 */
using System.Globalization;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Desktop;

/// <summary>An input script that cannot be read; the message names the file and line.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>One line of an input script.</summary>
public abstract record ScriptStep(int Line);
/// <summary>
/// Seconds is finite and not negative when it comes from Parse. With 0 the player goes straight on
/// to the next step in the same frame.
/// </summary>
public sealed record WaitStep(int Line, float Seconds) : ScriptStep(Line);
/// <summary>
/// The player looks for the name among interface elements first, then projects a scene object's
/// position through the main camera.
/// </summary>
public sealed record ClickObjectStep(int Line, string ObjectName) : ScriptStep(Line);
/// <summary>
/// X and Y are in reference units, not pixels: on a 2560 x 1600 screen, 640 400 is clicked at 1280,
/// 800.
/// </summary>
public sealed record ClickPointStep(int Line, float X, float Y) : ScriptStep(Line);

/// <summary>Moves the pointer onto an object without pressing (what hovering shows).</summary>
public sealed record PointStep(int Line, string ObjectName) : ScriptStep(Line);
/// <summary>
/// The player ends its frame after the tap, so the next step runs a frame later at the earliest.
/// </summary>
public sealed record KeyStep(int Line, Key Key) : ScriptStep(Line);
/// <summary>
/// The release takes a frame of its own, so even 0 seconds covers two frames: one to press and one
/// to let go.
/// </summary>
public sealed record HoldStep(int Line, Key Key, float Seconds) : ScriptStep(Line);

/// <summary>Leans the game pad's left stick (x right, y forward, each −1..1) for a while.</summary>
public sealed record StickStep(int Line, float X, float Y, float Seconds) : ScriptStep(Line);

/// <summary>Presses the D-pad, one press a frame, until the interface's focus is on the named element, as a player would steer it.</summary>
public sealed record FocusStep(int Line, string ObjectName, float TimeoutSeconds) : ScriptStep(Line);
/// <summary>
/// Text is the rest of the line with its inner spaces kept; only the ends are trimmed.
/// </summary>
public sealed record TypeStep(int Line, string Text) : ScriptStep(Line);
/// <summary>
/// File is the whole rest of the line, so it may contain spaces. OutputFiles checks it before the
/// run.
/// </summary>
public sealed record ScreenshotStep(int Line, string File) : ScriptStep(Line);
/// <summary>
/// The scene name must match exactly, including case.
/// </summary>
public sealed record ExpectSceneStep(int Line, string Scene) : ScriptStep(Line);
/// <summary>Fails unless the named object's text reads exactly <paramref name="Text"/>.</summary>
public sealed record ExpectTextStep(int Line, string ObjectName, string Text) : ScriptStep(Line);
/// <summary>Waits until an object can be clicked (or a scene is active), failing after the timeout.</summary>
public sealed record WaitForStep(int Line, string Name, bool IsScene, float TimeoutSeconds) : ScriptStep(Line);

/// <summary>Reads input scripts: one step a line, blank lines and lines starting with # ignored.</summary>
public static class InputScript
{
    /// <summary>
    /// Click points are written against this size whatever the window measures, so changing either
    /// value moves the click points of existing scripts.
    /// </summary>
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 800f;

    /// <summary>How long wait-for and wait-scene wait when the line gives no timeout.</summary>
    public const float DefaultTimeout = 30f;

    /// <summary>
    /// Read and access errors become InputScriptException, so a caller handles an unreadable file
    /// and a malformed line the same way. The path becomes the source named in parse errors.
    /// </summary>
    public static IReadOnlyList<ScriptStep> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"Input script '{path}' cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The source only labels error messages; nothing is read from it.
    /// </summary>
    public static IReadOnlyList<ScriptStep> Parse(string text, string source = "input script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Skipped lines are counted too, so the number matches what a text editor shows.
            int n = i + 1;
            // Trimming also drops the carriage return that Windows line endings leave after the
            // split.
            string line = lines[i].Trim();
            // A # counts only at the start of the line: 'type a # b' types the # as well.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int space = line.IndexOfAny(new[] { ' ', '\t' });
            string verb = space < 0 ? line : line[..space];
            // Kept beside the split words because type, screenshot and expect-text need the
            // original spacing.
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            string[] words = rest.Length == 0 ? Array.Empty<string>() : rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Returns the exception instead of throwing it, so the helpers can use it in throw
            // expressions.
            InputScriptException Error(string message) => new($"{source} line {n}: {message}");

            // Verbs are case-sensitive. For 'expect-text LevelText Level  2' the name is cut from
            // the front of rest by its length, 9, leaving 'Level  2' with both spaces.
            steps.Add(verb switch
            {
                "wait" => words.Length == 1 ? new WaitStep(n, Seconds(words[0], Error)) : throw Error("wait needs one number of seconds, e.g. 'wait 1.5'."),
                "click" => words.Length switch
                {
                    1 => new ClickObjectStep(n, words[0]),
                    2 => ClickPoint(n, words, Error),
                    _ => throw Error("click needs an object name or x and y, e.g. 'click StartButton' or 'click 640 400'."),
                },
                "point" => words.Length == 1 ? new PointStep(n, words[0]) : throw Error("point needs an object name, e.g. 'point CheckpointSlot(Clone)'."),
                "key" => words.Length == 1 ? new KeyStep(n, KeyNamed(words[0], Error)) : throw Error("key needs one key name, e.g. 'key Space'."),
                "hold" => words.Length == 2 ? new HoldStep(n, KeyNamed(words[0], Error), Seconds(words[1], Error)) : throw Error("hold needs a key name and seconds, e.g. 'hold W 2'."),
                "stick" => words.Length == 3 ? Stick(n, words, Error) : throw Error("stick needs x, y (each -1 to 1) and seconds, e.g. 'stick 0 1 2' to walk forward for 2 s."),
                "focus" => words.Length is 1 or 2
                    ? new FocusStep(n, words[0], words.Length == 2 ? Seconds(words[1], Error) : DefaultTimeout)
                    : throw Error("focus needs an object name and may take a timeout in seconds, e.g. 'focus ButtonStart'."),
                "type" => rest.Length > 0 ? new TypeStep(n, rest) : throw Error("type needs the text to type."),
                "screenshot" => rest.Length > 0 ? new ScreenshotStep(n, rest) : throw Error("screenshot needs a file name."),
                "expect-scene" => words.Length == 1 ? new ExpectSceneStep(n, words[0]) : throw Error("expect-scene needs one scene name."),
                "expect-text" => words.Length >= 2
                    ? new ExpectTextStep(n, words[0], rest[words[0].Length..].Trim())
                    : throw Error("expect-text needs an object name and the text it should read, e.g. 'expect-text LevelText 2'."),
                "wait-for" or "wait-scene" => words.Length is 1 or 2
                    ? new WaitForStep(n, words[0], verb == "wait-scene", words.Length == 2 ? Seconds(words[1], Error) : DefaultTimeout)
                    : throw Error($"{verb} needs a name and may take a timeout in seconds, e.g. '{verb} {(verb == "wait-scene" ? "HomeScene" : "ButtonStart")} 30'."),
                _ => throw Error($"unknown step '{verb}' (known: wait, wait-for, wait-scene, click, point, key, hold, stick, focus, type, screenshot, expect-scene, expect-text)."),
            });
        }
        return steps;
    }

    /// <summary>
    /// Both edges are included: 1280 800 passes, 1280.5 800 is refused.
    /// </summary>
    private static ClickPointStep ClickPoint(int line, string[] words, Func<string, InputScriptException> error)
    {
        float x = Number(words[0], error), y = Number(words[1], error);
        if (x < 0 || y < 0 || x > ReferenceWidth || y > ReferenceHeight)
            throw error($"click point ({words[0]}, {words[1]}) is outside the {ReferenceWidth} x {ReferenceHeight} reference screen.");
        return new ClickPointStep(line, x, y);
    }

    /// <summary>
    /// Each axis is checked alone, so the diagonal 1 1 is accepted although its length is about
    /// 1.41.
    /// </summary>
    private static StickStep Stick(int line, string[] words, Func<string, InputScriptException> error)
    {
        float x = Number(words[0], error), y = Number(words[1], error);
        if (MathF.Abs(x) > 1 || MathF.Abs(y) > 1) throw error($"a stick leans at most 1 each way ({words[0]}, {words[1]}).");
        return new StickStep(line, x, y, Seconds(words[2], error));
    }

    /// <summary>
    /// Zero is allowed; a timeout of 0 still gives the player one check.
    /// </summary>
    private static float Seconds(string word, Func<string, InputScriptException> error)
    {
        float s = Number(word, error);
        return s >= 0 ? s : throw error($"seconds cannot be negative ({word}).");
    }

    /// <summary>
    /// The invariant culture makes '1.5' read the same under any system language. Exponents work
    /// ('1e2' is 100). NaN must be refused here, because its comparisons are all false and it would
    /// slip through the range checks in ClickPoint and Stick.
    /// </summary>
    private static float Number(string word, Func<string, InputScriptException> error) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw error($"'{word}' is not a number.");

    /// <summary>
    /// Enum.TryParse also accepts numbers, so numeric text is refused separately and only key names
    /// pass. Case is ignored: 'space' and 'Space' give the same key.
    /// </summary>
    private static Key KeyNamed(string word, Func<string, InputScriptException> error) =>
        Enum.TryParse<Key>(word, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(word, out _)
            ? key
            : throw error($"unknown key '{word}'.");
}
