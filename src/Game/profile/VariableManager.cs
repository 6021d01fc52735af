using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Profile;

/// <summary>The shared variables whose values are kept between runs, in the order they are authored.</summary>
public sealed class VariableManager : DataAsset
{
    public List<ScriptableVar> Variables { get; set; } = new();

    protected override void AfterCopy() => Variables = new List<ScriptableVar>(Variables);
}
