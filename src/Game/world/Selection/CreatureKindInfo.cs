using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>The details of a creature kind on the selection panel: its name and what it is like.</summary>
public sealed class CreatureKindInfo : Behaviour
{
    public DragonDatabase? dragonDatabase;
    public Text? NameText;
    public Text? DescriptionText;

    public void Show(int dragonIndex)
    {
        if (dragonDatabase is null || !dragonDatabase.TryGet(dragonIndex, out var kind))
        {
            Runtime.Log.Error($"There is no creature kind {dragonIndex} to describe.");
            return;
        }
        if (NameText is not null) NameText.Content = kind.Name;
        if (DescriptionText is not null) DescriptionText.Content = kind.Description;
    }
}
