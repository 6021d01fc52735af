using System.Globalization;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// The home screen's way into a timed game: the game's title, what it is about, what it can give and
/// its entry price. The OK pays the price through the inventory handler and loads the game's scene;
/// without enough currency the handler's insufficient-balance popup shows and nothing is loaded.
/// </summary>
public sealed class EnterPlaygroundPopup : Popup
{
    public Button? OkButton;
    public Text? Title;
    public Text? CostText;

    /// <summary>The price's currency; shows the cost's currency icon.</summary>
    public Image? CostIcon;

    public Text? DescriptionText;
    public Transform? RewardContent;

    /// <summary>A reward tile; its root carries a <see cref="PlaygroundRewardDisplay"/>.</summary>
    public Template? RewardItemTemplate;

    public PlaygroundDatabase? playgroundDatabase;
    public string CoinSprite = "coin";

    /// <summary>The experience tile's icon: every game pays experience.</summary>
    public string ExperienceSprite = "star";

    public const string CoinsCaption = "Coins";
    public const string ExperienceCaption = "XP";

    /// <summary>Under the play button while the player cannot pay: "You need 30 more coins".</summary>
    public Text? ShortfallText;

    /// <summary>The play button's colour while the price can be paid, and while it cannot.</summary>
    public Color PlayColour = UiPalette.Confirm;
    public Color CannotPayColour = UiPalette.Disabled;

    /// <summary>Where the reward icons come from; found in the scene when unset.</summary>
    public ItemManager? itemManager;

    /// <summary>The configuration shown now.</summary>
    public PlaygroundConfig? Shown { get; private set; }

    // set once the price is paid: the scene is on its way, and nothing may pay a second time
    private bool _entered;

    // the farm pays coins for its strikes as well as its goods
    public void PrepareForFarm() => Prepare(PlaygroundDatabase.Farm, () => SceneController.Instance.Click_Farm(), coinTile: true);

    public void PrepareForPlayground() => Prepare(PlaygroundDatabase.Playground, () => SceneController.Instance.Click_Start(), coinTile: true);

    public void PrepareForBattle() => Prepare(PlaygroundDatabase.Battle, () => SceneController.Instance.Click_Battle(), coinTile: true);

    private void Prepare(int index, Action enter, bool coinTile)
    {
        if (playgroundDatabase is null || index >= playgroundDatabase.Playgrounds.Count)
        {
            Runtime.Log.Error($"The entry popup '{Name}' has no game {index} to offer ({PlaygroundDatabase.Games[index]}); nothing was shown.");
            return;
        }
        Prepare(playgroundDatabase.Playgrounds[index], enter, coinTile);
    }

    /// <summary>Fills the popup for <paramref name="config"/>, shows it, and makes the OK pay and then run <paramref name="enter"/>.</summary>
    public void Prepare(PlaygroundConfig config, Action enter, bool coinTile)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(enter);
        Shown = config;
        if (!IsAlive(itemManager)) itemManager = Runtime.Scenes.FindObjectOfType<ItemManager>();
        if (IsAlive(RewardContent))
        {
            PlaygroundRewardDisplay.Clear(RewardContent!);
            for (int i = 0; i < config.RewardCatalogItemIds.Length; i++) AddItemTile(config.RewardCatalogItemIds[i], config.RewardAmount(i));
            if (coinTile) AddTile(CoinSprite, CoinsCaption);
            AddTile(ExperienceSprite, ExperienceCaption);
        }

        if (IsAlive(Title)) Title!.Content = config.Title;
        if (IsAlive(CostText)) CostText!.Content = config.Cost.Cost.ToString(CultureInfo.InvariantCulture);
        if (IsAlive(CostIcon)) CostIcon!.Icon = config.Cost.CostItemSprite ?? (config.Cost.CostItem == InAppItemId.GEM ? "gem" : "coin");
        if (IsAlive(DescriptionText))
        {
            bool hasText = !string.IsNullOrEmpty(config.Description);
            DescriptionText!.SceneObject.SetActive(hasText);
            if (hasText) DescriptionText.Content = config.Description;
        }

        SceneObject.SetActive(true);
        Open();
        _entered = false;
        if (!IsAlive(OkButton)) return;
        OkButton!.Interactable = true;
        OkButton.OnClick.RemoveAllListeners();
        OkButton.OnClick.AddListener(() => Enter(config, enter));
        _shownShortfall = -1;
        ShowAffordable(config);
    }

    /// <summary>
    /// The play button says before the tap whether the price can be paid: greyed with what is
    /// missing under it when not. It still answers, with "Not enough!" and the ways to get more.
    /// </summary>
    public void ShowAffordable(PlaygroundConfig config)
    {
        var handler = UserInventoryHandler.HasInstance ? UserInventoryHandler.Instance : Runtime.Scenes.FindObjectOfType<UserInventoryHandler>();
        long missing = handler?.Shortfall(config.Cost.CostItem, config.Cost.Cost) ?? 0;
        if (missing == _shownShortfall) return;
        _shownShortfall = missing;
        if (IsAlive(OkButton) && OkButton!.TargetGraphic is { } look) look.Color = missing > 0 ? CannotPayColour : PlayColour;
        if (!IsAlive(ShortfallText)) return;
        ShortfallText!.SceneObject.SetActive(missing > 0);
        if (missing > 0) ShortfallText.Content = InsufficientBalancePopup.ShortfallText(config.Cost.CostItem, missing);
    }

    // what the button shows now; -1 before it was first shown for the configuration on offer
    private long _shownShortfall = -1;

    // the balance can change while the popup is open (a gift, the shop), and the button follows it
    protected override void OnFrame()
    {
        if (Shown is not null && !_entered) ShowAffordable(Shown);
    }

    private void Enter(PlaygroundConfig config, Action enter)
    {
        if (_entered) return;
        if (!UserInventoryHandler.HasInstance && Runtime.Scenes.FindObjectOfType<UserInventoryHandler>() is null)
        {
            Runtime.Log.Error($"The entry popup '{Name}' cannot take the entry price of '{config.Title}': the scene has no inventory handler.");
            return;
        }
        var handler = UserInventoryHandler.Instance;
        if (!handler.checkBalance(config.Cost.CostItem, config.Cost.CostItemSprite, config.Cost.Cost)) return;
        if (handler.GetItemValueReference(config.Cost.CostItem) is not { } balance) return;
        // paid once the game's scene has started, so a scene that fails to start costs nothing;
        // and once only: a second tap while the scene loads does nothing
        _entered = true;
        if (IsAlive(OkButton)) OkButton!.Interactable = false;
        EntryFee.Of(Runtime).Owe(Runtime, config.Cost, balance);
        enter();
    }

    private void AddItemTile(int id, int amount)
    {
        var definition = itemManager?.ItemListData?.Find(id);
        if (definition is null)
        {
            // a blank tile would promise a reward the player cannot tell; the game maker hears of it instead
            Runtime.Log.Warning($"The timed game '{Shown?.Title}' lists reward {id}, which no item of the catalogue carries; it is not shown.");
            return;
        }
        AddTile(definition.iconName, amount > 1 ? $"{definition.name} × {amount.ToString(CultureInfo.InvariantCulture)}" : definition.name);
    }

    private void AddTile(string? icon, string caption)
    {
        if (RewardItemTemplate is null) return;
        var tile = RewardItemTemplate.Create<PlaygroundRewardDisplay>(RewardContent);
        tile.SetIcon(icon);
        tile.SetText(caption);
    }
}
