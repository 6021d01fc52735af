using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>What digging can turn up: a table of loot object templates, each carrying an item collection.</summary>
public sealed class DigLootTable : DataAsset
{
    public GenericLootDropTableTemplate LootDropTableTemplate = new();
}
