using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// The uniform draws the rules make. Production code always reads the engine's generator; tests
/// hand in fixed draws to hit exact cases (a tie at 2.5, a critical on the last possible draw).
/// </summary>
public interface IRandomSource
{
    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>An integer in [min, max), the upper end excluded.</summary>
    int Range(int min, int max);
}

/// <summary>The engine's seeded generator of the current runtime.</summary>
public sealed class EngineRandom : IRandomSource
{
    private readonly Rng _rng;

    public EngineRandom(Rng rng) => _rng = rng;

    /// <summary>The generator of the runtime running on this flow.</summary>
    public static EngineRandom Current => new(Runtime.Current.Random);

    public float Range(float min, float max) => _rng.Range(min, max);

    public int Range(int min, int max) => _rng.Range(min, max);
}
