using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>Which page the quest and vendor window shows.</summary>
public enum InventoryPage { None, QuestProvider, QuestLog, Vendor }

/// <summary>Something on a page of the quest and vendor window that builds itself from what the window shows.</summary>
public interface IInventoryPageContent
{
    void Rebuild();
}

/// <summary>
/// The quest and vendor window, on the character package's inventory window: one panel with three
/// pages, a quest giver's offer, the player's quest log and a vendor's stock. It shows the player's
/// items or the vendor's, the player's quests or a giver's, and raises what the player asks for
/// (accept, decline, buy, sell) for the quest log and the vendor manager to carry out. Its key
/// (L by default) opens and closes the quest log; while it is open the hero stands still, the camera
/// rests and the pointer is free.
/// </summary>
public class vCustomInventory : InventoryWindow, IQuestWindow
{
    private PlayerInput? _lockedInput;

    /// <summary>Where the quests shown come from: the giver's offer or the player's log.</summary>
    public Func<List<vQuest>>? GetQuestsHandler;

    public readonly OnOpenCloseQuestProviderUI onOpenCloseQuestProviderUI = new();
    public readonly OnOpenCloseQuestsWindow onOpenCloseInventory = new();
    public readonly OnTradeItemEvent onBuyItem = new();
    public readonly OnTradeItemEvent onSellItem = new();
    public readonly OnAcceptQuestEvent onAcceptQuest = new();
    public readonly OnDeclineQuestEvent onDeclineQuest = new();
    public readonly OnCompleteQuestEvent onCompleteQuest = new();
    public readonly OnProviderVendorTargetActionEvent onProviderVendorTargetActionEvent = new();

    public vQuestProvider? provider;
    public vItemSeller? vendor;
    public ThirdPersonController? cc;

    /// <summary>The pages, each shown alone inside <see cref="InventoryWindow.Panel"/>.</summary>
    public SceneObject? questProviderPage, questLogPage, vendorPage;

    /// <summary>Raised after a page was opened, switched or closed (None).</summary>
    public readonly GameEvent<InventoryPage> onPageChanged = new();

    public vCustomInventory() => OpenCloseInput = new InputBinding("L");

    public InventoryPage Page { get; private set; }

    public vQuestProvider? Provider => provider;
    public vItemSeller? Vendor => vendor;

    /// <summary>The player's item manager: the quest log's, else the one on the player character.</summary>
    public ItemManager? PlayerItems =>
        vQuestManager.Instance is { } log && (IsAlive(log.itemManager) ? log.itemManager : log.GetComponent<ItemManager>()) is { } logItems ? logItems
        : IsAlive(ItemManager) ? ItemManager
        : (cc ?? ThirdPersonController.Instance)?.GetComponent<ItemManager>();

    protected override void OnCreate()
    {
        base.OnCreate();
        cc ??= GetComponent<ThirdPersonController>() ?? ThirdPersonController.Instance;
        HidePages();
    }

    public void SetCurrentProvider(vQuestProvider? value) => provider = value;
    public void SetCurrentVendor(vItemSeller? value) => vendor = value;

    public void SetPlayerInventory() => GetItemsHandler = () => PlayerItems?.Items ?? Array.Empty<InventoryItem>();

    public void SetVendorInventory() => GetItemsHandler = () => vendor is { IsDestroyed: false } v ? v.items : Array.Empty<InventoryItem>();

    public void SetQuestProviderQuests() => GetQuestsHandler = () => provider is { IsDestroyed: false } p ? p.QuestsProvided : new List<vQuest>();

    public void SetPlayerQuests() => GetQuestsHandler = QuestSource ?? (() => vQuestManager.Instance?.GetQuests() ?? new List<vQuest>());

    /// <summary>The quests shown now (a new empty list without a source).</summary>
    public List<vQuest> quests => GetQuestsHandler?.Invoke() ?? new List<vQuest>();

    public void OnBuyItem(InventoryItem item, int amount) => onBuyItem.Invoke(item, amount);
    public void OnSellItem(InventoryItem item, int amount) => onSellItem.Invoke(item, amount);

    // ---- pages ----

    /// <summary>Opens the current provider's offer.</summary>
    public void OpenQuestProvider()
    {
        SetQuestProviderQuests();
        Show(InventoryPage.QuestProvider);
    }

    /// <summary>Opens the player's quest log.</summary>
    public void OpenQuestLog()
    {
        SetPlayerQuests();
        Show(InventoryPage.QuestLog);
    }

    /// <summary>Opens the current vendor's stock.</summary>
    public void OpenVendor()
    {
        SetVendorInventory();
        Show(InventoryPage.Vendor);
    }

    /// <summary>The quest log key and button: opens the log, or closes the window when the log is what is open.</summary>
    public void ToggleQuestLog()
    {
        if (Page == InventoryPage.QuestLog) CloseWindow();
        else OpenQuestLog();
    }

    /// <summary>Closes whatever page is open.</summary>
    public void CloseWindow()
    {
        if (Page == InventoryPage.None && !IsOpen) return;
        var was = Page;
        HidePages();
        Page = InventoryPage.None;
        Close();
        LockCamera(false);
        if (was == InventoryPage.QuestProvider) onOpenCloseQuestProviderUI.Invoke(false);
        else onOpenCloseInventory.Invoke(false);
        onPageChanged.Invoke(InventoryPage.None);
    }

    /// <summary>Builds the open page again from what the window shows (the player's items changed, a quest was accepted).</summary>
    public override void Refresh()
    {
        if (PageObject(Page) is not { ActiveInHierarchy: true } page) return;
        foreach (var content in page.GetComponentsInChildren<IInventoryPageContent>()) content.Rebuild();
    }

    protected override void OnFrame()
    {
        // the quest log's key; a menu over the game (pause) locks the player's input, and the log only opens over free play
        if (!OpenCloseInput.GetButtonDown(Runtime)) return;
        if (IsOpen || ThirdPersonController.Instance?.GetComponent<PlayerInput>() is not { LockInput: true }) ToggleQuestLog();
    }

    protected override void OnDisable()
    {
        if (IsOpen) CloseWindow();
    }

    private void Show(InventoryPage page)
    {
        var was = Page;
        HidePages();
        Page = page;
        if (!IsOpen) Open();
        PageObject(page)?.SetActive(true);
        Refresh();
        LockCamera(true);
        if (was == InventoryPage.QuestProvider && page != was) onOpenCloseQuestProviderUI.Invoke(false);
        if (page == InventoryPage.QuestProvider) onOpenCloseQuestProviderUI.Invoke(true);
        else onOpenCloseInventory.Invoke(true);
        onPageChanged.Invoke(page);
    }

    private SceneObject? PageObject(InventoryPage page) => page switch
    {
        InventoryPage.QuestProvider => questProviderPage,
        InventoryPage.QuestLog => questLogPage,
        InventoryPage.Vendor => vendorPage,
        _ => null,
    };

    private void HidePages()
    {
        foreach (var page in new[] { questProviderPage, questLogPage, vendorPage })
            if (page is { IsDestroyed: false }) page.SetActive(false);
    }

    // besides the hero's input (the base window's), the camera rests and the pointer is free
    private void LockCamera(bool locked)
    {
        var input = locked ? (cc ?? ThirdPersonController.Instance)?.GetComponent<PlayerInput>() : _lockedInput;
        if (input is null || input.IsDestroyed) return;
        input.LockCameraInput = locked;
        if (locked) input.LockCursor(false);
        _lockedInput = locked ? input : null;
    }

    // ---- what the quest log reaches ----

    OnAcceptQuestEvent IQuestWindow.OnAcceptQuest => onAcceptQuest;
    OnDeclineQuestEvent IQuestWindow.OnDeclineQuest => onDeclineQuest;
    OnCompleteQuestEvent IQuestWindow.OnCompleteQuest => onCompleteQuest;
    OnProviderVendorTargetActionEvent IQuestWindow.OnTargetAction => onProviderVendorTargetActionEvent;
    OnOpenCloseQuestsWindow IQuestWindow.OnOpenCloseInventory => onOpenCloseInventory;
    OnOpenCloseQuestProviderUI IQuestWindow.OnOpenCloseQuestProviderUI => onOpenCloseQuestProviderUI;
    List<vQuest> IQuestWindow.CurrentQuests => quests;
    IQuestTarget? IQuestWindow.CurrentProvider => provider;

    public Func<List<vQuest>>? QuestSource { get; set; }

    public bool LockInput { get; set; }
}
