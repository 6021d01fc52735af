using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// A chest's loot is drawn the moment it appears, so its odds cannot come before the draw; instead,
/// when the player's creature comes within <see cref="Radius"/> of a chest, a note says which table
/// it drew from and each entry's chance.
/// </summary>
public sealed class ChestOddsNote : Behaviour
{
    public const float Radius = 4f;
    public const string Heading = "This chest drew from: ";

    public List<TreasureChest> Chests = new();

    /// <summary>The note's text, on <see cref="Panel"/>.</summary>
    public Text? Note;

    /// <summary>What shows the note on the game's interface; hidden while no chest is near.</summary>
    public SceneObject? Panel;

    /// <summary>The chest the note speaks of, or null.</summary>
    public TreasureChest? Near { get; private set; }

    private bool _settled;

    /// <summary>"This chest drew from: Apple 40% · 3 × Coin 30% · Nothing 30%".</summary>
    public static string Describe(GenericLootDropTableTemplate table) =>
        Heading + string.Join(" \u00b7 ", LootOdds.Table(table).Select(o => o.Caption + " " + o.PercentText));

    protected override void OnFrame()
    {
        var player = PlayerCreatures.Find(Runtime);
        TreasureChest? near = null;
        if (player is not null)
            foreach (var chest in Chests)
                if (IsAlive(chest) && Vector3.Distance(Flat(chest.Transform.Position), Flat(player.Position)) <= Radius) near = chest;
        if (_settled && ReferenceEquals(near, Near)) return;
        _settled = true;
        Near = near;
        if (near is not null && IsAlive(Note)) Note!.Content = Describe(near.lootDropTable);
        if (Panel is { IsDestroyed: false }) Panel.SetActive(near is not null);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
