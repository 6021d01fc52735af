using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// The dig of an outdoor scene, on a button, a key and the pad's Y: the dig manager moves to just in front of the
/// player's creature and digs there.
/// </summary>
public sealed class DigAction : Behaviour
{
    public const Key DefaultKey = Key.G;

    public DigLootManager? digLootManager;
    public Button? digButton;
    public Key digKey = DefaultKey;
    public Key padDigKey = Key.PadY;

    /// <summary>How far in front of the creature the loot comes up.</summary>
    public float reach = 1.2f;

    protected override void OnSceneStart() => digButton?.OnClick.AddListener(Dig);

    protected override void OnFrame()
    {
        // no digging while the game stands still (paused, or an ad on screen)
        if (Runtime.Time.TimeScale > 0 && (Runtime.Input.WasPressed(digKey) || Runtime.Input.WasPressed(padDigKey))) Dig();
    }

    /// <summary>Digs in front of the player's creature, unless an offer is open or the creature is held still (the start countdown, the result at time up).</summary>
    public void Dig()
    {
        if (!IsAlive(digLootManager) || digLootManager!.IsOffering) return;
        var creature = PlayerCreatures.Find(Runtime);
        if (creature?.SceneObject.GetComponent<PlayerInput>() is { LockInput: true }) return;
        if (creature is not null)
        {
            var forward = creature.Forward with { Y = 0 };
            if (forward.LengthSquared() < 1e-6f) forward = System.Numerics.Vector3.UnitZ;
            digLootManager.Transform.Position = creature.Position + System.Numerics.Vector3.Normalize(forward) * reach;
        }
        digLootManager.DigLoot();
    }
}
