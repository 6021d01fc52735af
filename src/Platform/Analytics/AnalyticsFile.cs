using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Analytics;

/// <summary>
/// Appends events to the JSON-lines file, one flushed line per event. Analytics is never worth the
/// game: a write that fails is a warning in the log and the event is dropped.
/// </summary>
internal sealed class AnalyticsFile
{
    private readonly string _path;
    private readonly Log _log;
    private bool _endChecked;
    private bool _failed;

    public AnalyticsFile(string path, Log log)
    {
        _path = path;
        _log = log;
    }

    public bool Append(AnalyticsEvent e)
    {
        try
        {
            var line = AnalyticsJson.ToLine(e);
            using var stream = Storage.StoredFile.OpenAppend(_path);
            if (!_endChecked)
            {
                // a run that died mid-line left a torn line; start on a fresh one so this event is not torn too
                if (stream.Length > 0 && LastByte() != '\n') stream.WriteByte((byte)'\n');
                _endChecked = true;
            }
            stream.Write(line);
            stream.Flush(flushToDisk: false);
            return true;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // said once: every later event would fail the same way
            if (!_failed) _log.Warning($"Analytics could not record '{e.Name}' in {_path} ({Storage.StoredFile.Reason(x)}); events are dropped while that lasts.");
            _failed = true;
            return false;
        }
    }

    private int LastByte()
    {
        using var read = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte();
    }
}
