namespace Tovlabrin.Platform.Analytics;

/// <summary>What a read of the events file found: the events in order, and the lines that were not events.</summary>
public sealed record AnalyticsReadResult(IReadOnlyList<AnalyticsEvent> Events, IReadOnlyList<int> BrokenLineNumbers);

/// <summary>Reads an events file back; a torn or foreign line is skipped and counted, never the end of the read.</summary>
public static class AnalyticsReader
{
    public static AnalyticsReadResult Read(string path)
    {
        var events = new List<AnalyticsEvent>();
        var broken = new List<int>();
        if (!File.Exists(path)) return new AnalyticsReadResult(events, broken);
        int number = 0;
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0) continue;
            if (AnalyticsJson.FromLine(line) is { } e) events.Add(e);
            else broken.Add(number);
        }
        return new AnalyticsReadResult(events, broken);
    }
}
