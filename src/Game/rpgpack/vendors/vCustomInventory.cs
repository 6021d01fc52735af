using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>Which page the quest and vendor window shows.</summary>
public enum InventoryPage { None, QuestProvider, QuestLog, Vendor }

/// <summary>
/// The quest and vendor window: one window with three pages, a quest giver's offer, the player's
/// quest log and a vendor's stock. It shows the player's items or the vendor's, the player's quests or
/// a giver's, and raises what the player asks for (accept, decline, buy, sell) for the quest log and
/// the vendor manager to carry out. While it is open the hero stands still and the pointer is free.
/// </summary>
public class vCustomInventory : Behaviour, IQuestWindow
{
    private PlayerInput? _lockedInput;

    /// <summary>Where the quests shown come from: the giver's offer or the player's log.</summary>
    public Func<List<vQuest>>? GetQuestsHandler;

    /// <summary>Where the items shown come from: the player's or the vendor's.</summary>
    public Func<IReadOnlyList<InventoryItem>>? GetItemsHandler;

    public readonly OnOpenCloseQuestsWindow onOpenCloseQuestProviderUI = new();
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

    /// <summary>The pages, each shown alone; their displays build themselves when they are shown.</summary>
    public SceneObject? questProviderPage, questLogPage, vendorPage;

    /// <summary>Raised after a page was opened, switched or closed (the window's own look follows it).</summary>
    public readonly GameEvent<InventoryPage> onPageChanged = new();

    public InventoryPage Page { get; private set; }
    public bool IsOpen => Page != InventoryPage.None;

    public vQuestProvider? Provider => provider;
    public vItemSeller? Vendor => vendor;

    /// <summary>The player's item manager: the quest log's, else the one on the player character.</summary>
    public ItemManager? PlayerItems =>
        vQuestManager.Instance is { itemManager: { IsDestroyed: false } items } ? items : cc?.GetComponent<ItemManager>() ?? vQuestManager.Instance?.GetComponent<ItemManager>();

    protected override void OnCreate()
    {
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

    /// <summary>The items shown now.</summary>
    public IReadOnlyList<InventoryItem> items => GetItemsHandler?.Invoke() ?? Array.Empty<InventoryItem>();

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

    /// <summary>The quest log key and button: opens the log, or closes it when it is what is open.</summary>
    public void ToggleQuestLog()
    {
        if (Page == InventoryPage.QuestLog) Close();
        else OpenQuestLog();
    }

    /// <summary>Builds the open page again (after a trade or an accepted quest).</summary>
    public void Refresh()
    {
        if (PageObject(Page) is not { } page) return;
        page.SetActive(false);
        page.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        var was = Page;
        HidePages();
        Page = InventoryPage.None;
        Lock(false);
        if (was == InventoryPage.QuestProvider) onOpenCloseQuestProviderUI.Invoke(false);
        else onOpenCloseInventory.Invoke(false);
        onPageChanged.Invoke(InventoryPage.None);
    }

    private void Show(InventoryPage page)
    {
        var was = Page;
        HidePages();
        Page = page;
        PageObject(page)?.SetActive(true);
        Lock(true);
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

    // the hero stands still and the camera rests while the player reads and clicks
    private void Lock(bool locked)
    {
        var input = locked ? (cc ?? ThirdPersonController.Instance)?.GetComponent<PlayerInput>() : _lockedInput;
        if (input is null || input.IsDestroyed) return;
        input.LockInput = locked;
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
    OnOpenCloseQuestsWindow IQuestWindow.OnOpenCloseQuestProviderUI => onOpenCloseQuestProviderUI;
    List<vQuest> IQuestWindow.CurrentQuests => quests;
    IQuestTarget? IQuestWindow.CurrentProvider => provider;

    public Func<List<vQuest>>? QuestSource { get; set; }

    public bool LockInput { get; set; }
}
