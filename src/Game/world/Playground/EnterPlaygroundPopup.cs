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

    /// <summary>Where the reward icons come from; found in the scene when unset.</summary>
    public ItemManager? itemManager;

    /// <summary>The configuration shown now.</summary>
    public PlaygroundConfig? Shown { get; private set; }

    // set once the price is paid: the scene is on its way, and nothing may pay a second time
    private bool _entered;

    public void PrepareForFarm() => Prepare(PlaygroundDatabase.Farm, () => SceneController.Instance.Click_Farm(), coinTile: false);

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
            foreach (int id in config.RewardCatalogItemIds) AddItemTile(id);
            if (coinTile) AddTile(CoinSprite);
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

    private void AddItemTile(int id)
    {
        var definition = itemManager?.ItemListData?.Find(id);
        if (definition is null)
        {
            // a blank tile would promise a reward the player cannot tell; the game maker hears of it instead
            Runtime.Log.Warning($"The timed game '{Shown?.Title}' lists reward {id}, which no item of the catalogue carries; it is not shown.");
            return;
        }
        AddTile(definition.iconName);
    }

    private void AddTile(string? icon)
    {
        if (RewardItemTemplate is null) return;
        RewardItemTemplate.Create<PlaygroundRewardDisplay>(RewardContent).SetIcon(icon);
    }
}
