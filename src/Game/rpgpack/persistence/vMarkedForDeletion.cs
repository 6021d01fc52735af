using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// Marks a pooled object whose removal has begun (it is dying). The object pool leaves such objects
/// alone when it hides or shows a spawner's objects, and the save system does not bring them back.
/// </summary>
public sealed class vMarkedForDeletion : Component
{
}
