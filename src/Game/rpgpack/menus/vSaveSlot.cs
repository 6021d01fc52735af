using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>An entry of the game list: the number of the game directory it stands for.</summary>
public sealed class vSaveSlot : Behaviour
{
    public int gameID;

    public void UpdateSlot() => vQuestSystemLevelLoader.instance?.UpdateGameID(gameID);
}
