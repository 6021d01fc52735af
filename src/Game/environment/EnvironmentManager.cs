using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Environments;

/// <summary>
/// Chooses the outdoor environment (forest kind, season, time of day) and dresses the world for the
/// time of day: fog, sky and the terrain's tint. The first manager of a run draws the environment;
/// later scenes reuse it until a respawn draws a new one.
/// </summary>
public sealed class EnvironmentManager : Behaviour
{
    public enum EnvironmentType { Deciduous = 0, Coniferous = 1, All = 2 }

    public enum EnvironmentEpoch { Spring = 0, Fall = 1, Winter = 2, All = 3 }

    public enum DayTime { EarlyMorning = 0, Morning = 1, BeforeNoon = 2, Noon = 3, AfterNoon = 4, Night = 5 }

    public const int ENVIRONMENT_TYPES_COUNT = 3;
    public const int ENVIRONMENT_EPOCHS_COUNT = 4;

    public const int EARLY_MORNING = 4;
    public const int MORNING = 8;
    public const int BEFORE_NOON = 12;
    public const int NOON = 16;
    public const int AFTERNOON = 20;
    public const int NIGHT = 24;

    /// <summary>The hour a repeated late draw falls back to; night runs from midnight to four.</summary>
    private const int NightFallbackHour = 0;

    private sealed class Shared
    {
        public EnvironmentType Type = EnvironmentType.Deciduous;
        public EnvironmentEpoch Epoch = EnvironmentEpoch.Spring;
    }

    public int hours = 12;
    public int minutes;
    public EnvironmentEpoch lastEnvironmentEpoch = EnvironmentEpoch.Spring;
    public DayTime lastDayTime = DayTime.EarlyMorning;

    public Color earlyMorningFog, morningFog, beforeNoonFog, noonFog, afternoonFog, nightFog;
    public SkyMaterial? earlyMorningSkybox, morningSkybox, beforenoonSkybox, noonSkybox, afternoonSkybox, nightSkybox;
    public Material? terrain;
    public Color earlyMorningTerrain, morningTerrain, beforeNoonTerrain, noonTerrain, afternoonTerrain, nightTerrain;

    private static Shared SharedState => Runtime.Current.Service<Shared>();

    /// <summary>The forest kind every manager of the run shows.</summary>
    public static EnvironmentType CurrentEnvironmentType { get => SharedState.Type; set => SharedState.Type = value; }

    /// <summary>The season every manager of the run shows.</summary>
    public static EnvironmentEpoch CurrentEnvironmentEpoch { get => SharedState.Epoch; set => SharedState.Epoch = value; }

    public DayTime CurrentDayTime { get; set; } = DayTime.EarlyMorning;

    protected override void OnSceneStart()
    {
        if (EnvironmentStates.FirstSet)
        {
            hours = EnvironmentStates.Hours;
            minutes = EnvironmentStates.Minutes;
            CurrentEnvironmentType = EnvironmentStates.EnvironmentType;
            CurrentEnvironmentEpoch = EnvironmentStates.EnvironmentEpoch;
            CurrentDayTime = EnvironmentStates.DayTime;
        }
        else
        {
            SetRandomEnvironmentType();
            SetRandomEnvironmentEpoch();
            SetRandomTime();
            EnvironmentStates.FirstSet = true;
        }
        SetEnvironment();
    }

    /// <summary>Deciduous or coniferous; "All" is for spawners, never a forest of its own.</summary>
    public void SetRandomEnvironmentType() => CurrentEnvironmentType = (EnvironmentType)Runtime.Random.Range(0, 2);

    /// <summary>Spring, fall or winter; drawing the same season twice running gives spring instead.</summary>
    public void SetRandomEnvironmentEpoch()
    {
        var drawn = (EnvironmentEpoch)Runtime.Random.Range(0, 3);
        if (drawn == lastEnvironmentEpoch)
        {
            CurrentEnvironmentEpoch = EnvironmentEpoch.Spring;
            return;
        }
        lastEnvironmentEpoch = drawn;
        CurrentEnvironmentEpoch = drawn;
    }

    /// <summary>
    /// A random clock time. Winter scenes start at night. Drawing the same time of day twice
    /// running moves an early draw to four in the morning and a late one to the night.
    /// </summary>
    public void SetRandomTime()
    {
        int hour = CurrentEnvironmentEpoch == EnvironmentEpoch.Winter ? Runtime.Random.Range(0, 3) : Runtime.Random.Range(0, 24);
        int minute = Runtime.Random.Range(0, 60);
        var dayTime = DayTimeOf(hour);
        if (dayTime == lastDayTime)
        {
            minute = Runtime.Random.Range(0, 60);
            if (hour < 10)
            {
                hour = EARLY_MORNING;
                dayTime = DayTime.EarlyMorning;
            }
            else
            {
                hour = NightFallbackHour;
                dayTime = DayTime.Night;
            }
        }
        else
        {
            lastDayTime = dayTime;
        }
        hours = hour;
        minutes = minute;
        CurrentDayTime = dayTime;
    }

    /// <summary>Stores the clock and its time of day, without changing the looks.</summary>
    public void SetTime(int hours, int minutes) => CurrentDayTime = SetDayTime(hours, minutes);

    /// <summary>Stores the clock and returns its time of day (which it does not store).</summary>
    public DayTime SetDayTime(int hours, int minutes)
    {
        this.hours = hours;
        this.minutes = minutes;
        return DayTimeOf(hours);
    }

    public static DayTime DayTimeOf(int hour) => hour switch
    {
        < EARLY_MORNING => DayTime.Night,
        < MORNING => DayTime.EarlyMorning,
        < BEFORE_NOON => DayTime.Morning,
        < NOON => DayTime.BeforeNoon,
        < AFTERNOON => DayTime.Noon,
        _ => DayTime.AfterNoon,
    };

    /// <summary>Shows the current time of day and stores the environment for later scenes.</summary>
    public void SetEnvironment()
    {
        var settings = Runtime.Service<RenderSettings>();
        settings.FogColor = FogOf(CurrentDayTime);
        settings.Skybox = SkyOf(CurrentDayTime);
        if (terrain is not null) terrain.Color = TerrainTintOf(CurrentDayTime);

        EnvironmentStates.Hours = hours;
        EnvironmentStates.Minutes = minutes;
        EnvironmentStates.EnvironmentType = CurrentEnvironmentType;
        EnvironmentStates.EnvironmentEpoch = CurrentEnvironmentEpoch;
        EnvironmentStates.DayTime = CurrentDayTime;
    }

    public Color FogOf(DayTime dayTime) => dayTime switch
    {
        DayTime.EarlyMorning => earlyMorningFog,
        DayTime.Morning => morningFog,
        DayTime.BeforeNoon => beforeNoonFog,
        DayTime.Noon => noonFog,
        DayTime.AfterNoon => afternoonFog,
        _ => nightFog,
    };

    public SkyMaterial? SkyOf(DayTime dayTime) => dayTime switch
    {
        DayTime.EarlyMorning => earlyMorningSkybox,
        DayTime.Morning => morningSkybox,
        DayTime.BeforeNoon => beforenoonSkybox,
        DayTime.Noon => noonSkybox,
        DayTime.AfterNoon => afternoonSkybox,
        _ => nightSkybox,
    };

    public Color TerrainTintOf(DayTime dayTime) => dayTime switch
    {
        DayTime.EarlyMorning => earlyMorningTerrain,
        DayTime.Morning => morningTerrain,
        DayTime.BeforeNoon => beforeNoonTerrain,
        DayTime.Noon => noonTerrain,
        DayTime.AfterNoon => afternoonTerrain,
        _ => nightTerrain,
    };
}
