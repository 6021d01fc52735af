using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Storage;

/// <summary>
/// Says a storage problem once per file and kind of trouble: a folder where the profile belongs fails
/// every save of the run, and the player needs to hear it once, not after every coin.
/// </summary>
public sealed class OnceLog
{
    private readonly Log _log;
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);

    public OnceLog(Log log) => _log = log;

    /// <summary>Writes <paramref name="message"/> unless one under <paramref name="topic"/> was written already; true when it was written now.</summary>
    public bool Write(LogLevel level, string topic, string message)
    {
        lock (_said)
        {
            if (!_said.Add(topic)) return false;
        }
        _log.Write(level, message);
        return true;
    }

    public bool Error(string topic, string message) => Write(LogLevel.Error, topic, message);

    public bool Warning(string topic, string message) => Write(LogLevel.Warning, topic, message);
}
