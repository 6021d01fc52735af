using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>Lets an interface control that gives whole numbers drive a shared event that takes a float.</summary>
public sealed class ButtonModifyAdapter : Behaviour
{
    public FloatEvent? ButtonModifyStat;

    public void IntToFloat(int value)
    {
        if (ButtonModifyStat is null)
        {
            Runtime.Log.Error($"The button adapter '{Name}' has no event to raise.");
            return;
        }
        ButtonModifyStat.Raise(value);
    }
}
