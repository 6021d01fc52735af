using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// The base of the player's inventory window: a panel that opens and closes with its key (I by
/// default), holds the player still while open, and shows a list of items in its
/// <see cref="ItemWindow"/>. Which items it shows comes from a replaceable source
/// (<see cref="GetItemsHandler"/>), so a game can show a vendor's stock in the same window;
/// without a source it shows the player's own items. While open it follows every change of the
/// player's inventory.
/// </summary>
public class InventoryWindow : UiBehaviour
{
    private ItemManager? _watched;

    /// <summary>The player's items; found on the player when unset.</summary>
    public ItemManager? ItemManager { get; set; }

    /// <summary>Where the shown items come from; the player's items when unset.</summary>
    public Func<IReadOnlyList<InventoryItem>>? GetItemsHandler { get; set; }

    /// <summary>The list the items are shown in.</summary>
    public ItemWindow? ItemWindow { get; set; }

    /// <summary>The panel shown while the window is open (usually a child); this object stays active to hear its key.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>I on the keyboard, Back (View) on a pad.</summary>
    public InputBinding OpenCloseInput { get; set; } = new("I", "PadBack");

    /// <summary>The player's input, locked while the window is open; found on the player when unset.</summary>
    public PlayerInput? Input { get; set; }

    public bool IsOpen { get; private set; }

    /// <summary>Raised with true when the window opens and false when it closes.</summary>
    public GameEvent<bool> OnOpenCloseInventory { get; } = new();

    /// <summary>The items the window shows now.</summary>
    public IReadOnlyList<InventoryItem> Items =>
        GetItemsHandler?.Invoke() ?? FindItemManager()?.Items ?? Array.Empty<InventoryItem>();

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Panel?.SetActive(true);
        if (FindInput() is { } input) input.LockInput = true;
        Watch(FindItemManager());
        Refresh();
        OnOpenCloseInventory.Invoke(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Panel?.SetActive(false);
        if (FindInput() is { } input) input.LockInput = false;
        Watch(null);
        OnOpenCloseInventory.Invoke(false);
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Shows the current items again; subclasses pass their own slot callbacks through <see cref="ShowItems"/>.</summary>
    public virtual void Refresh() => ShowItems(null, null);

    protected void ShowItems(Action<ItemSlot>? onSubmit, Action<ItemSlot>? onSelect) =>
        ItemWindow?.CreateEquipmentWindow(Items, onSubmit, onSelect);

    protected override void OnFrame()
    {
        var player = FindInput();
        // a menu over the game (pause) locks the player's input too; the window only opens over free play
        if (OpenCloseInput.GetButtonDown(Runtime) && (IsOpen || player is not { LockInput: true })) Toggle();
    }

    protected override void OnDisable()
    {
        if (IsOpen) Close();
    }

    private ItemManager? FindItemManager() =>
        IsAlive(ItemManager) ? ItemManager : ItemManager = ThirdPersonController.Instance?.GetComponent<ItemManager>();

    private PlayerInput? FindInput() =>
        IsAlive(Input) ? Input : Input = ThirdPersonController.Instance?.GetComponent<PlayerInput>();

    private void Watch(ItemManager? manager)
    {
        _watched?.OnChangeItems.RemoveListener(Refresh);
        _watched = manager;
        _watched?.OnChangeItems.AddListener(Refresh);
    }
}
