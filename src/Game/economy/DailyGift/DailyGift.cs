using System.Numerics;
using System.Text.Json.Serialization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Economy;

/// <summary>The daily gift's stored state: the local day it was last claimed and the latest time seen.</summary>
public sealed class DailyGiftRecord
{
    public const string StoreKey = "DailyGift";

    [JsonInclude] public DateTime latestUtc;
    [JsonInclude] public DateOnly? claimedDay;

    /// <summary>Ready when the trusted day is later than the day last claimed; setting the clock back never makes it ready again.</summary>
    public bool IsReady(DateTime utcNow, TimeZoneInfo zone) =>
        claimedDay is not { } claimed || LocalPeriods.DayOf(LocalPeriods.Trusted(latestUtc, utcNow), zone) > claimed;

    /// <summary>Takes today's gift: true when it was ready, and then it is not again until the next local day.</summary>
    public bool Take(DateTime utcNow, TimeZoneInfo zone)
    {
        bool ready = IsReady(utcNow, zone);
        latestUtc = LocalPeriods.Trusted(latestUtc, utcNow);
        if (ready) claimedDay = LocalPeriods.DayOf(latestUtc, zone);
        return ready;
    }

    /// <summary>How long until the next gift; zero while one is ready.</summary>
    public TimeSpan UntilNext(DateTime utcNow, TimeZoneInfo zone)
    {
        if (IsReady(utcNow, zone)) return TimeSpan.Zero;
        var trusted = LocalPeriods.Trusted(latestUtc, utcNow);
        return LocalPeriods.Until(claimedDay!.Value.AddDays(1), trusted, zone);
    }
}

/// <summary>
/// The coins the home gives once per local day. The claim is stored before the coins are granted
/// through the inventory handler, so the gift is never paid twice; a grant that fails is taken back.
/// </summary>
public sealed class DailyGift
{
    /// <summary>What the coin and gem history calls a claimed gift.</summary>
    public const string LedgerPurpose = "Daily gift";

    /// <summary>The in-app item the gift pays.</summary>
    public const string ItemName = "DailyGift";

    private readonly Runtime _runtime;

    private DailyGift(Runtime runtime, DailyGiftRecord record)
    {
        _runtime = runtime;
        Record = record;
    }

    public DailyGiftRecord Record { get; }

    public static DailyGift Of(Runtime runtime) => runtime.Service(() => new DailyGift(runtime, Load(runtime)));

    private PlayerClock Clock => PlayerClock.Of(_runtime);

    public bool IsReady => Record.IsReady(Clock.UtcNow, Clock.Zone);

    public TimeSpan UntilNext => Record.UntilNext(Clock.UtcNow, Clock.Zone);

    /// <summary>Pays <paramref name="gift"/> when today's gift is still to be taken, its coins flying from <paramref name="from"/>.</summary>
    public bool Claim(InAppItem gift, UserInventoryHandler handler, Vector3 from)
    {
        ArgumentNullException.ThrowIfNull(gift);
        ArgumentNullException.ThrowIfNull(handler);
        var before = (Record.latestUtc, Record.claimedDay);
        if (!Record.Take(Clock.UtcNow, Clock.Zone))
        {
            Save();
            return false;
        }
        Save();
        handler.SetStartPos(from);
        using (CoinLedger.Of(handler.Runtime).For(LedgerPurpose))
            if (handler.GrantWithBurst(gift)) return true;
        (Record.latestUtc, Record.claimedDay) = before;
        Save();
        return false;
    }

    private void Save()
    {
        try
        {
            DeviceSaveStore.Of(_runtime).Save(DailyGiftRecord.StoreKey, Record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error($"The daily gift could not be saved: {e.Message}");
        }
    }

    private static DailyGiftRecord Load(Runtime runtime)
    {
        try
        {
            return DeviceSaveStore.Of(runtime).TryLoad<DailyGiftRecord>(DailyGiftRecord.StoreKey, out var record) ? record : new DailyGiftRecord();
        }
        catch (StoreReadException e)
        {
            runtime.Log.Error($"The daily gift's record could not be read, so today's gift is offered again: {e.Message}");
            return new DailyGiftRecord();
        }
    }
}
