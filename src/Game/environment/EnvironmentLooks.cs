using Tovlabrin.Platform.Engine;
using static Tovlabrin.Game.Environments.EnvironmentManager;

namespace Tovlabrin.Game.Environments;

/// <summary>How the world looks at one time of day. The fog takes the sky's horizon colour, so distant hills melt into the sky.</summary>
public sealed record DayTimeLook(Color SkyTop, Color Horizon, Color SkyBottom, Color TerrainTint, Color Sun, float SunIntensity, Color Ambient)
{
    public Color Fog => Horizon;
}

/// <summary>The colours of one season: the ground from valley to hilltop, and what grows on it.</summary>
public sealed record SeasonLook(Color GroundLow, Color GroundHigh, IReadOnlyList<Color> Leaves, IReadOnlyList<Color> Needles, IReadOnlyList<Color> Bushes);

/// <summary>Colours that do not change with the season.</summary>
public sealed record CommonLook(Color Bark, Color Rock, Color Snow, IReadOnlyList<Color> Flowers);

/// <summary>Every look of the outdoor world: fog distances, the six times of day and the three seasons.</summary>
public sealed class EnvironmentLooks
{
    public EnvironmentLooks(float fogStart, float fogEnd, IReadOnlyDictionary<DayTime, DayTimeLook> dayTimes,
        IReadOnlyDictionary<EnvironmentEpoch, SeasonLook> seasons, CommonLook common)
    {
        FogStart = fogStart;
        FogEnd = fogEnd;
        DayTimes = dayTimes;
        Seasons = seasons;
        Common = common;
    }

    public float FogStart { get; }
    public float FogEnd { get; }
    public IReadOnlyDictionary<DayTime, DayTimeLook> DayTimes { get; }
    public IReadOnlyDictionary<EnvironmentEpoch, SeasonLook> Seasons { get; }
    public CommonLook Common { get; }

    public DayTimeLook Of(DayTime dayTime) => DayTimes[dayTime];

    /// <summary>The season's look; "All" is not a season of its own and shows spring.</summary>
    public SeasonLook Of(EnvironmentEpoch epoch) => Seasons[epoch == EnvironmentEpoch.All ? EnvironmentEpoch.Spring : epoch];
}

/// <summary>One objects spawner as the forest file describes it.</summary>
public sealed record ObjectsSpawnerDefinition(string Name, EnvironmentType Type, EnvironmentEpoch Epoch, int Count, float Size,
    float LowerOffset, float Offset, float MaxSteepAngle, bool NavigationObstacle, IReadOnlyList<string> Templates);
