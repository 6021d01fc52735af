using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>Marks the object that holds the save-slot lists.</summary>
public sealed class vSaveSlotSystem : Behaviour
{
}
