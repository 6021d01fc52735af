using Tovlabrin.Game.Characters;

namespace Tovlabrin.Game.Tests.Characters;

/// <summary>
/// Hands out prepared draws in order and records the range of every request, so a test can hit an
/// exact case and see which draws the rules asked for. Running out of draws is an error.
/// </summary>
public sealed class FixedDraws : IRandomSource
{
    private readonly Queue<float> _floats;
    private readonly Queue<int> _ints;

    public FixedDraws(float[]? floats = null, int[]? ints = null)
    {
        _floats = new Queue<float>(floats ?? Array.Empty<float>());
        _ints = new Queue<int>(ints ?? Array.Empty<int>());
    }

    public List<string> Requests { get; } = new();

    public float Range(float min, float max)
    {
        Requests.Add($"float {min}..{max}");
        if (_floats.Count == 0) throw new InvalidOperationException($"No float draw prepared for {min}..{max}.");
        float value = _floats.Dequeue();
        if (value < min || value > max) throw new InvalidOperationException($"Prepared float {value} lies outside {min}..{max}.");
        return value;
    }

    public int Range(int min, int max)
    {
        Requests.Add($"int {min}..{max}");
        if (_ints.Count == 0) throw new InvalidOperationException($"No integer draw prepared for {min}..{max}.");
        int value = _ints.Dequeue();
        if (value < min || value >= max) throw new InvalidOperationException($"Prepared integer {value} lies outside [{min}, {max}).");
        return value;
    }
}
