using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Profile;

/// <summary>The shared variables whose values are kept between runs, in the order they are authored.</summary>
public sealed class VariableManager : DataAsset
{
    public List<ScriptableVar> Variables { get; set; } = new();

    /// <summary>
    /// The values a stored number may take, by variable identifier (a balance is never below 0, a sound
    /// level stays within 0..1). A stored value outside is clamped into the range on restore, with a warning.
    /// </summary>
    public Dictionary<string, (double Min, double Max)> Ranges { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Lists <paramref name="variable"/> with the range its stored value must keep to.</summary>
    public VariableManager Limit(ScriptableVar variable, double min, double max)
    {
        Ranges[variable.Guid] = (min, max);
        return this;
    }

    protected override void AfterCopy()
    {
        Variables = new List<ScriptableVar>(Variables);
        Ranges = new Dictionary<string, (double Min, double Max)>(Ranges, StringComparer.Ordinal);
    }
}
