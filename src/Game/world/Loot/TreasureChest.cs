using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>A chest that scatters loot drawn from its table in a row beside it when it appears.</summary>
public sealed class TreasureChest : Behaviour
{
    /// <summary>How far apart the loot lies, along the world's x axis.</summary>
    public const float Spacing = 0.5f;

    public GenericLootDropTableTemplate lootDropTable = new();
    public int numItemsToDrop = 3;

    protected override void OnCreate() => lootDropTable.ValidateTable(Runtime.Log);

    protected override void OnSceneStart() => DropLootNearChest(numItemsToDrop);

    /// <summary>
    /// Draws <paramref name="count"/> times from the table and places each loot object 0.5 units
    /// further along the x axis from the chest. A draw that holds no loot leaves its place empty.
    /// </summary>
    public void DropLootNearChest(int count)
    {
        // measured from the chest, not from the world's origin: a chest out on the hills would
        // otherwise drop its loot somewhere under the terrain, out of the player's reach
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var entry = lootDropTable.PickLootDropItem(Runtime.Random, Runtime.Log);
            if (entry?.item is not { } template) continue;
            template.Create(origin + new Vector3(Spacing * i, 0, 0), Quaternion.Identity);
        }
    }
}
