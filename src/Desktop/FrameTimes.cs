using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tovlabrin.Desktop;

/// <summary>The moments of one frame that <see cref="FrameTimes"/> keeps, in the order they happen.</summary>
public enum FramePhase
{
    /// <summary>Before the frame's input is read.</summary>
    Begin,
    /// <summary>After the runtime's step and the host modules.</summary>
    Stepped,
    /// <summary>After the world was added to the render list.</summary>
    Built,
    /// <summary>After every draw call was issued, before the frame is handed to the driver to show.</summary>
    Submitted,
    /// <summary>After the frame was shown (for a window: after EndDrawing returned).</summary>
    Presented,
}

/// <summary>
/// Keeps the clock readings of every frame's phases, and a few named moments of the start-up, and
/// writes them as text when the run ends (--frame-times). The readings are raw <see cref="Stopwatch"/>
/// ticks: on one machine that clock is shared by all processes, so a program that started the game can
/// set them against its own readings (how long from process start to the first frame shown).
/// Nothing is written while frames run, so keeping them costs the frames almost nothing.
/// </summary>
public sealed class FrameTimes
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly List<long> _ticks;
    private readonly List<(string Name, long Ticks)> _moments = new();
    private readonly long[] _current = new long[PhaseCount];

    public FrameTimes(int expectedFrames = 0) => _ticks = new List<long>(Math.Max(0, expectedFrames) * PhaseCount);

    public int FrameCount => _ticks.Count / PhaseCount;

    /// <summary>Notes a start-up moment (window open, fonts loaded, ...).</summary>
    public void Moment(string name) => Moment(name, Stopwatch.GetTimestamp());

    /// <summary>Safe from any thread: the window opens on one while the game is set up on another.</summary>
    public void Moment(string name, long ticks)
    {
        lock (_moments) _moments.Add((name, ticks));
    }

    public void Mark(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        if (phase == FramePhase.Begin) Array.Clear(_current);
        _current[(int)phase] = now;
        if (phase != FramePhase.Presented) return;
        // a host that has no separate submission (headless) submits as it presents
        for (int p = 1; p < PhaseCount; p++)
            if (_current[p] == 0) _current[p] = _current[p - 1];
        _ticks.AddRange(_current);
    }

    /// <summary>One "# moment" line per start-up moment, then one line per frame: its number and a tick reading per phase.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"# ticks-per-second {Stopwatch.Frequency}\n");
        lock (_moments) _moments.Sort(static (a, b) => a.Ticks.CompareTo(b.Ticks));
        foreach (var (name, ticks) in _moments) text.Append(inv, $"# moment {name} {ticks}\n");
        text.Append("# frame ").AppendJoin(' ', Enum.GetNames<FramePhase>().Select(n => n.ToLowerInvariant())).Append('\n');
        for (int f = 0; f < FrameCount; f++)
        {
            text.Append(f.ToString(inv));
            for (int p = 0; p < PhaseCount; p++) text.Append(' ').Append(_ticks[f * PhaseCount + p].ToString(inv));
            text.Append('\n');
        }
        return text.ToString();
    }

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, Format());
    }
}
