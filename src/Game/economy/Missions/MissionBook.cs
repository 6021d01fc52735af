using System.Text.Json.Serialization;

namespace Tovlabrin.Game.Economy;

/// <summary>How far one mission has got in its period.</summary>
public sealed class MissionProgress
{
    [JsonInclude] public int count;
    [JsonInclude] public bool claimed;
}

/// <summary>The missions' stored state: the progress by mission id, the periods it belongs to, and the latest time seen.</summary>
public sealed class MissionsRecord
{
    public const string StoreKey = "Missions";

    [JsonInclude] public DateTime latestUtc;
    [JsonInclude] public DateOnly? day;
    [JsonInclude] public DateOnly? week;
    [JsonInclude] public Dictionary<string, MissionProgress> progress = new(StringComparer.Ordinal);
}

/// <summary>A mission as the player sees it now.</summary>
public readonly record struct MissionStatus(MissionDefinition Mission, int Count, bool Claimed)
{
    public bool CanClaim => !Claimed && Count >= Mission.Goal;
    public float Fraction => Math.Clamp((float)Count / Mission.Goal, 0f, 1f);
}

/// <summary>
/// The rules of the missions over their stored record: what counts, when a period starts afresh
/// and what may be claimed. Dailies start afresh at the player's local midnight and weeklies on
/// Monday, both read from the latest time ever seen: setting the clock back neither resets nor
/// reopens anything, and setting it forward resets once, into the period it lands in. Awards never
/// reset. The caller saves the record whenever a call reports a change.
/// </summary>
public sealed class MissionBook
{
    private readonly Dictionary<string, MissionDefinition> _byId;

    public MissionBook(IReadOnlyList<MissionDefinition> missions, MissionsRecord record, TimeZoneInfo zone)
    {
        Missions = missions;
        Record = record;
        Zone = zone;
        _byId = missions.ToDictionary(m => m.Id, StringComparer.Ordinal);
        Record.progress ??= new Dictionary<string, MissionProgress>(StringComparer.Ordinal);
    }

    public IReadOnlyList<MissionDefinition> Missions { get; }
    public MissionsRecord Record { get; }
    public TimeZoneInfo Zone { get; }

    /// <summary>Brings the periods up to <paramref name="utcNow"/> (or the latest time seen, if later); true when anything changed.</summary>
    public bool Refresh(DateTime utcNow)
    {
        var trusted = LocalPeriods.Trusted(Record.latestUtc, utcNow);
        bool changed = trusted != Record.latestUtc;
        Record.latestUtc = trusted;
        var day = LocalPeriods.DayOf(trusted, Zone);
        var week = LocalPeriods.WeekOf(trusted, Zone);
        if (Record.day != day)
        {
            Reset(MissionPeriod.Daily);
            Record.day = day;
            changed = true;
        }
        if (Record.week != week)
        {
            Reset(MissionPeriod.Weekly);
            Record.week = week;
            changed = true;
        }
        return changed;
    }

    /// <summary>Counts <paramref name="e"/> towards every mission it belongs to; true when anything changed.</summary>
    public bool Note(PlayEvent e, DateTime utcNow)
    {
        bool changed = Refresh(utcNow);
        foreach (var mission in Missions)
        {
            if (!mission.Counts(e)) continue;
            var progress = Progress(mission);
            if (progress.claimed || progress.count >= mission.Goal) continue;
            long next = mission.Action == PlayAction.LevelReached ? Math.Max(progress.count, e.Amount) : (long)progress.count + Math.Max(0, e.Amount);
            int count = (int)Math.Min(mission.Goal, next);
            if (count == progress.count) continue;
            progress.count = count;
            changed = true;
        }
        return changed;
    }

    /// <summary>
    /// Marks the mission claimed and returns it, when it is done and not yet claimed; null otherwise.
    /// The reward is the caller's to grant.
    /// </summary>
    public MissionDefinition? Claim(string id, DateTime utcNow)
    {
        Refresh(utcNow);
        if (!_byId.TryGetValue(id, out var mission) || !Status(mission).CanClaim) return null;
        Progress(mission).claimed = true;
        return mission;
    }

    /// <summary>Takes back a claim whose reward could not be granted.</summary>
    public void Unclaim(string id)
    {
        if (Record.progress.TryGetValue(id, out var progress)) progress.claimed = false;
    }

    public MissionStatus Status(MissionDefinition mission) =>
        Record.progress.TryGetValue(mission.Id, out var p) ? new MissionStatus(mission, Math.Min(p.count, mission.Goal), p.claimed) : new MissionStatus(mission, 0, false);

    public IEnumerable<MissionStatus> StatusOf(MissionPeriod period) => Missions.Where(m => m.Period == period).Select(Status);

    /// <summary>How many missions wait to be claimed.</summary>
    public int Claimable => Missions.Count(m => Status(m).CanClaim);

    /// <summary>How long until the period's missions start afresh; null for awards.</summary>
    public TimeSpan? UntilReset(MissionPeriod period, DateTime utcNow)
    {
        var trusted = LocalPeriods.Trusted(Record.latestUtc, utcNow);
        return period switch
        {
            MissionPeriod.Daily => LocalPeriods.Until(LocalPeriods.DayOf(trusted, Zone).AddDays(1), trusted, Zone),
            MissionPeriod.Weekly => LocalPeriods.Until(LocalPeriods.WeekOf(trusted, Zone).AddDays(7), trusted, Zone),
            _ => null,
        };
    }

    private MissionProgress Progress(MissionDefinition mission)
    {
        if (!Record.progress.TryGetValue(mission.Id, out var progress)) Record.progress[mission.Id] = progress = new MissionProgress();
        return progress;
    }

    private void Reset(MissionPeriod period)
    {
        foreach (var mission in Missions.Where(m => m.Period == period)) Record.progress.Remove(mission.Id);
    }
}
