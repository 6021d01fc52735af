using System.Numerics;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// Flies a burst of small icons from where a reward was earned to the counter that stands for it,
/// with the kind's sound. Icons come from fixed pools made up front, so a big reward never makes
/// new objects mid-game; while every icon of a kind is in the air, further ones are simply skipped.
/// Presentation only: the balances change elsewhere.
/// </summary>
/// <remarks>
/// Set the fields before the component's object is first active (build it inactive), because the
/// pools are made from the templates when the component is created.
/// </remarks>
public sealed class CollectItemRenderer : UiBehaviour, ICollectItemRenderer
{
    /// <summary>The inventory burst stays small: item icons are big and few items come at once.</summary>
    public const int InventoryPoolSize = 3;

    public static readonly Vector3 IconScale = new(0.7f, 0.7f, 1);

    public Template? CoinTemplate;
    public Template? GemTemplate;
    public Template? InventoryTemplate;

    public AudioClip? CoinSoundEffect;
    public AudioClip? GemSoundEffect;
    public AudioClip? InventorySoundEffect;

    public Transform? CoinTarget;
    public Transform? GemTarget;
    public Transform? InventoryTarget;

    public int maxItems = 20;
    public float minAnimDuration = 0.6f;
    public float maxAnimDuration = 1.1f;
    public Ease easeType = Ease.InOutCubic;
    public float spread = 60;
    public Canvas? canvas;

    public readonly Queue<SceneObject> coinQueue = new();
    public readonly Queue<SceneObject> gemQueue = new();
    public readonly Queue<SceneObject> inventoryQueue = new();

    public Dictionary<CollectableItemType, Template?> itemTypeToTemplateDictionary = new();
    public Dictionary<CollectableItemType, AudioClip?> itemTypeToSoundDictionary = new();
    public Dictionary<CollectableItemType, Queue<SceneObject>> itemTypeToQueueDictionary = new();

    private AudioSource? _audio;

    /// <summary>Raised when a burst starts. Nothing in the game needs it, but it always has a listener, so raising it is never skipped.</summary>
    public event EventHandler<ItemPopsEventArgs>? ItemPopsEvent;

    /// <summary>Raised each time one icon arrives.</summary>
    public event EventHandler<ItemCollectedEventArgs>? ItemCollectedEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (maxItems < 1) throw new InvalidOperationException($"{this}: maxItems is {maxItems}; a burst needs at least one icon.");
        if (!(minAnimDuration >= 0) || !(maxAnimDuration >= minAnimDuration))
            throw new InvalidOperationException($"{this}: the flight time runs from {minAnimDuration} to {maxAnimDuration} s; it needs 0 ≤ min ≤ max.");

        itemTypeToTemplateDictionary = new()
        {
            [CollectableItemType.GEM] = GemTemplate,
            [CollectableItemType.COIN] = CoinTemplate,
            [CollectableItemType.INVENTORY] = InventoryTemplate,
        };
        itemTypeToSoundDictionary = new()
        {
            [CollectableItemType.GEM] = GemSoundEffect,
            [CollectableItemType.COIN] = CoinSoundEffect,
            [CollectableItemType.INVENTORY] = InventorySoundEffect,
        };
        itemTypeToQueueDictionary = new()
        {
            [CollectableItemType.GEM] = gemQueue,
            [CollectableItemType.COIN] = coinQueue,
            [CollectableItemType.INVENTORY] = inventoryQueue,
        };
        ItemPopsEvent += (_, _) => { };
        _audio = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        _audio.PlayOnCreate = false;
        PreparePools();
    }

    private void PreparePools()
    {
        var parent = canvas is { IsDestroyed: false } c ? c.Transform : Transform;
        foreach (var kind in Enum.GetValues<CollectableItemType>())
        {
            if (itemTypeToTemplateDictionary.GetValueOrDefault(kind) is not { } template) continue;
            if (!itemTypeToQueueDictionary.TryGetValue(kind, out var queue)) continue;
            for (int i = 0; i < GetMaxItem(kind); i++)
            {
                var icon = template.Create(parent);
                icon.Transform.LocalScale = IconScale;
                icon.SetActive(false);
                queue.Enqueue(icon);
            }
        }
    }

    public int GetMaxItem(CollectableItemType itemType) => itemType == CollectableItemType.INVENTORY ? InventoryPoolSize : maxItems;

    /// <summary>Plays the burst for <paramref name="amount"/>: a tenth as many icons for coins and experience, one to <see cref="maxItems"/> icons.</summary>
    public void CollectItems(Vector3 startPosition, CollectableItemType itemType, int amount, float delay)
    {
        int count = itemType is CollectableItemType.COIN or CollectableItemType.XP ? amount / 10 : amount;
        count = Math.Max(1, Math.Min(count, maxItems));
        Animate(startPosition, itemType, count, delay);
    }

    public void Animate(Vector3 startPosition, CollectableItemType itemType, int count, float delay)
    {
        itemTypeToQueueDictionary.TryGetValue(itemType, out var queue);
        ItemPopsEvent?.Invoke(this, new ItemPopsEventArgs(itemType, count));
        for (int i = 0; i < count; i++)
        {
            if (queue is null || queue.Count == 0) continue;
            var icon = queue.Dequeue();
            icon.SetActive(true);
            icon.Transform.SetAsLastSibling();
            Fly(icon, startPosition, itemType, count, delay, () => queue.Enqueue(icon));
        }
        PlayCollectSound(itemType);
    }

    /// <summary>
    /// Flies an icon the caller made (the farm shows the very item that was knocked loose) the way a
    /// pooled one flies, and runs <paramref name="onComplete"/> on arrival; the icon is the caller's to dispose of.
    /// </summary>
    public void FlyIcon(SceneObject icon, Vector3 startPosition, CollectableItemType itemType, int amount, float delay, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(icon);
        ArgumentNullException.ThrowIfNull(onComplete);
        icon.SetActive(true);
        icon.Transform.SetAsLastSibling();
        Fly(icon, startPosition, itemType, amount, delay, onComplete);
    }

    private void Fly(SceneObject icon, Vector3 startPosition, CollectableItemType itemType, int count, float delay, Action backToPool)
    {
        float dx = Runtime.Random.Range(-spread, spread);
        float dy = Runtime.Random.Range(-spread, spread);
        icon.Transform.Position = startPosition + new Vector3(dx, dy, 0);
        float duration = Runtime.Random.Range(minAnimDuration, maxAnimDuration);
        icon.Transform.MoveTo(GetTargetPosition(itemType), duration, easeType)
            .SetDelay(delay)
            .OnComplete(() =>
            {
                icon.SetActive(false);
                backToPool();
                ItemCollectedEvent?.Invoke(this, new ItemCollectedEventArgs(itemType, count));
            });
    }

    public Vector3 GetTargetPosition(CollectableItemType itemType)
    {
        var target = itemType switch
        {
            CollectableItemType.INVENTORY => InventoryTarget,
            CollectableItemType.COIN => CoinTarget,
            CollectableItemType.GEM => GemTarget,
            _ => null,
        };
        return target is { IsDestroyed: false } ? target.Position : Transform.Position;
    }

    public void PlayCollectSound(CollectableItemType itemType)
    {
        if (itemTypeToSoundDictionary.GetValueOrDefault(itemType) is { } clip && IsAlive(_audio)) _audio!.PlayOneShot(clip);
    }

    /// <summary>An icon for a pool: the named icon of the icon library, not in the way of the pointer.</summary>
    public static Template IconTemplate(string name, string icon, float size = 48) => Template.FromBuilder(name, parent =>
    {
        var image = Widgets.Icon(parent ?? throw new ArgumentNullException(nameof(parent), "Pool icons live under a canvas."), name, icon, size);
        return image.SceneObject;
    });
}
