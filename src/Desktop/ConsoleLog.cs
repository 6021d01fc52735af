using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Desktop;

/// <summary>Prints the game's log to the console, errors to stderr, and remembers whether any error was logged.</summary>
public sealed class ConsoleLog : IDisposable
{
    private readonly Log _log;

    public ConsoleLog(Log log)
    {
        _log = log;
        _log.Written += Print;
    }

    public int ErrorCount { get; private set; }

    private void Print(LogEntry e)
    {
        if (e.Level == LogLevel.Error)
        {
            ErrorCount++;
            Console.Error.WriteLine($"[{e.Frame}] error: {e.Message}");
        }
        else
        {
            Console.WriteLine(e.Level == LogLevel.Warning ? $"[{e.Frame}] warning: {e.Message}" : $"[{e.Frame}] {e.Message}");
        }
    }

    public void Dispose() => _log.Written -= Print;
}
