using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Creatures;

/// <summary>
/// What a creature leaves when it dies: an item lying where it fell (coins, a pelt), picked up by the
/// player walking over it (or with the action key when <see cref="collectOnTouch"/> is off).
/// </summary>
public sealed class LootDrop : Behaviour
{
    public int itemId = -1;
    public int amount = 1;

    /// <summary>Chance from 0 to 1 that anything drops.</summary>
    public float chance = 1f;

    /// <summary>The catalogue the item's name and kind come from.</summary>
    public ItemListData? catalogue;

    /// <summary>How the dropped item looks; a plain pick-up volume when unset.</summary>
    public Template? look;

    public bool collectOnTouch = true;

    private CharacterBase? _character;

    /// <summary>Raised with the pick-up when something dropped.</summary>
    public GameEvent<SceneObject> OnDropped { get; } = new();

    protected override void OnCreate()
    {
        _character = GetComponent<CharacterBase>();
        _character?.OnDeath.AddListener(Drop);
    }

    protected override void OnDestroy() => _character?.OnDeath.RemoveListener(Drop);

    private void Drop(CharacterBase _)
    {
        if (itemId < 0 || amount <= 0) return;
        // the draw is made only when the drop is not certain, so a sure drop keeps the random sequence
        if (chance < 1f && Runtime.Random.Value >= chance) return;
        var name = catalogue?.Find(itemId)?.name ?? "";
        var pickup = ItemPickup.Create(look, new ItemRef { id = itemId, name = name, amount = amount }, catalogue, Transform.Position + new Vector3(0, 0.1f, 0));
        if (collectOnTouch && pickup.GetComponent<ItemPickup>() is { } trigger) trigger.AutoAction = true;
        OnDropped.Invoke(pickup);
    }
}
