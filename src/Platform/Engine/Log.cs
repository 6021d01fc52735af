namespace Tovlabrin.Platform.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The debug log. Every line is kept (up to <see cref="Capacity"/>, oldest dropped first) so tests
/// can read exactly what was said, and forwarded to <see cref="Written"/> so a host can print it.
/// </summary>
public sealed class Log
{
    public const int Capacity = 20_000;

    private readonly Queue<LogEntry> _entries = new();
    private readonly Func<int> _frame;

    internal Log(Func<int> frame) => _frame = frame;

    /// <summary>Raised for every line as it is written.</summary>
    public event Action<LogEntry>? Written;

    public IReadOnlyCollection<LogEntry> Entries => _entries;

    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Whether the fine-grained lines (every hit, every store answer) are written; off at normal play.</summary>
    public bool Verbose { get; set; }

    /// <summary>An information line of the fine-grained kind: written only while <see cref="Verbose"/> is on.</summary>
    public void Detail(string message)
    {
        if (Verbose) Info(message);
    }
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame());
        lock (_entries)
        {
            if (_entries.Count == Capacity) _entries.Dequeue();
            _entries.Enqueue(entry);
        }
        Written?.Invoke(entry);
    }

    public bool Contains(LogLevel level, string message) => _entries.Any(e => e.Level == level && e.Message == message);

    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
