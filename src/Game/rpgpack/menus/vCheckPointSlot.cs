using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>An entry of a game's checkpoint list: the number of the checkpoint directory it stands for.</summary>
public sealed class vCheckPointSlot : Behaviour
{
    public int checkpointID;

    public void UpdateSlot() => vQuestSystemLevelLoader.instance?.UpdateCheckPointID(checkpointID);
}
