/*
 * Exercises the player-name popup from validation through payment, then the badge, the level
 * displays and the HUD's health statistic. The popup tests build a Scene, which seeds the profile,
 * wires the balances to an inventory handler and lets a badge open the popup; they then set or
 * type text, confirm, and step the runtime until the effects have landed. Profile state lives in
 * UserProfileManager.Instance, which the tests write before the components start and read back
 * afterwards. Without a stored name the popup opens during the Scene constructor, while with one
 * it waits for Rename.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Home;

public class NamingTests
{
    /// <summary>A scene with balances, the inventory handler that charges them and a badge whose popup costs <paramref name="price"/> gems.</summary>
    private sealed class Scene
    {
        /// <summary>
        /// Thirty gems cover a price of 20, leaving 10, but not a price of 50; the payment tests
        /// rest on these numbers.
        /// </summary>
        public readonly IntVar Gems = new() { Name = "Gems", Value = 30 };
        public readonly IntVar Coins = new() { Name = "Coins", Value = 0 };
        public readonly UserBadgeDisplay Badge;
        public readonly Text NameText;
        /// <summary>
        /// Collects the names raised by NameIsChanged, so an empty list proves that a typed or
        /// refused name was not announced.
        /// </summary>
        public readonly List<string> Announced = new();
        /// <summary>
        /// Null while no popup exists, as after construction with a stored name.
        /// </summary>
        public NamePopupHandler? Handler;

        /// <summary><paramref name="renames"/>: how often the name was changed before; the first change is free.</summary>
        public Scene(HomeFixture f, int price, string? storedName, int renames = 1)
        {
            // A null name leaves the fixture's profile untouched, and that is what makes the badge
            // ask for a name at start.
            if (storedName is not null)
            {
                var profile = UserProfileManager.Instance.CurrentUserProfile;
                profile.UserName = storedName;
                profile.renames = renames;
                // Saved as well as set, so that the tests which reload the profile from the device
                // store find the old name after a refused rename.
                UserProfileManager.Instance.SaveUserProfilePref(profile);
            }
            new SceneObject("Persistence").AddComponent<VariablePersistence>().VariableManager =
                new VariableManager { Variables = new List<ScriptableVar> { Gems, Coins } };
            var handler = new SceneObject("UserInventoryHandler").AddComponent<UserInventoryHandler>();
            handler.GemReference = new IntReference(Gems);
            handler.CoinReference = new IntReference(Coins);
            handler.PopupTemplate = InsufficientBalancePopup.CreateTemplate();

            // Count is zero so that a purchase hands back no gems: the balance moves by the price
            // alone, 30 to 10 at a price of 20.
            var cost = new InAppItem { Name = "RenamePrice", Id = InAppItemId.GEM, Count = 0, CostItem = InAppItemId.GEM, Cost = price };
            var badgeObject = new SceneObject("Badge", f.Root);
            // The badge stays inactive while it is wired, so that its components start with the
            // opener, template and label already in place.
            badgeObject.SetActive(false);
            var opener = badgeObject.AddComponent<PopupOpener>();
            opener.PopupTemplate = HomeSceneUi.NamePopup(cost);
            NameText = Widgets.Label(badgeObject.Transform, "Name", "", new System.Numerics.Vector2(200, 40));
            Badge = badgeObject.AddComponent<UserBadgeDisplay>();
            Badge.EnterUserNamePopup = opener;
            Badge.UserNameText = NameText;
            badgeObject.SetActive(true);
            // Gives the activated badge time to start and, where no name is stored, to open the
            // popup before it is looked up.
            f.Frames(2);
            FindHandler(f);
        }

        /// <summary>
        /// Must run again after a new popup opens, because the listener belongs to the handler it
        /// was added to. Running it twice against the same open popup would register Announced
        /// twice and record a name twice.
        /// </summary>
        public void FindHandler(HomeFixture f)
        {
            Handler = f.Runtime.Scenes.FindObjectOfType<NamePopupHandler>();
            Handler?.NameIsChanged.AddListener(Announced.Add);
        }

        /// <summary>
        /// Takes the same route as a tap on the badge's edit action, then rebinds Handler to the
        /// popup that this opened.
        /// </summary>
        public void Rename(HomeFixture f)
        {
            Badge.EditUserName();
            f.Frames(2);
            FindHandler(f);
        }

        /// <summary>
        /// The handler picks this button by mode: OkButton for a first name, CostButton for a
        /// rename. It needs an open popup, since Handler is dereferenced without a check.
        /// </summary>
        public Button Confirm => Handler!.activeOkButton!;
    }

    /// <summary>
    /// A popup that is closing can still be found in the scene, so it is counted as closed here.
    /// </summary>
    private static bool PopupOpen(HomeFixture f) => f.Runtime.Scenes.FindObjectOfType<NamePopupHandler>() is { } h && !h.popup!.IsClosing;

    /// <summary>
    /// The cases sit on both sides of each limit: 0 fails and 1 passes at the bottom, 24 passes and
    /// 25 fails at the top.
    /// </summary>
    [Theory]
    [InlineData(0, "Name must be non-empty")]
    [InlineData(1, null)]
    [InlineData(24, null)]
    [InlineData(25, "Name must have less than 25 characters")]
    public void Names_of_one_to_twenty_four_characters_are_valid(int length, string? message)
    {
        using var f = new HomeFixture();
        // A bare handler without widgets is enough, because validateName depends on the text
        // passed to it.
        var handler = new SceneObject("Popup").AddComponent<NamePopupHandler>();
        var result = handler.validateName(new string('a', length));
        // An empty optional means the name is valid; a filled one carries the message to show.
        Assert.Equal(message is null ? Optional<string>.Empty() : new Optional<string>(message), result);
    }

    [Theory]
    // twelve and thirteen dragons: each is two text units, as the platform counts them
    [InlineData(12, true)]
    [InlineData(13, false)]
    public void Length_counts_text_units_so_a_character_of_two_units_counts_twice(int dragons, bool valid)
    {
        using var f = new HomeFixture();
        var handler = new SceneObject("Popup").AddComponent<NamePopupHandler>();
        string name = string.Concat(Enumerable.Repeat("\U0001F409", dragons));
        // Guards the premise of the test: 12 dragons give 24 units, the longest valid length, and
        // 13 give 26, which is over it.
        Assert.Equal(dragons * 2, name.Length);
        Assert.Equal(valid, !handler.validateName(name).HasValue);
    }

    [Fact]
    public void A_first_start_asks_for_a_name_without_a_way_out_and_the_confirm_button_follows_the_typed_name()
    {
        using var f = new HomeFixture();
        var scene = new Scene(f, price: 0, storedName: null);
        var h = scene.Handler!;
        // False marks the first naming, which explains the missing close and cost buttons checked
        // next.
        Assert.False(h.isEdittingName);
        Assert.False(h.CloseButton!.SceneObject.ActiveSelf);
        Assert.False(h.CostButton!.SceneObject.ActiveSelf);
        Assert.Same(h.OkButton, scene.Confirm);

        Assert.False(scene.Confirm.Interactable);
        // The colour is checked next to Interactable because the handler has to keep the two in
        // step.
        Assert.Equal(h.ButtonGrey, scene.Confirm.TargetGraphic!.Color);
        // Assigning Text updates the button at once; no frame is stepped between the change and
        // the check.
        h.UserName!.Text = "M";
        Assert.True(scene.Confirm.Interactable);
        Assert.Equal(h.ButtonGreen, scene.Confirm.TargetGraphic.Color);
        h.UserName.Text = "";
        Assert.False(scene.Confirm.Interactable);
    }

    [Fact]
    public void A_confirmed_name_is_stored_announced_shown_on_the_badge_and_the_popup_closes()
    {
        using var f = new HomeFixture();
        var scene = new Scene(f, price: 0, storedName: null);
        scene.Handler!.UserName!.Text = "Mira";
        scene.Handler.ConfirmNameChange();
        // Half a second covers the closing of the popup, without which the final lookup would
        // still find its handler.
        f.Seconds(0.5f);

        Assert.Equal(new[] { "Mira" }, scene.Announced);
        Assert.Equal("Mira", scene.NameText.Content);
        // Loaded from the device store and not from the manager, so the name is shown to be saved
        // and not just held in memory.
        Assert.Equal("Mira", DeviceSaveStore.Of(f.Runtime).Load<UserProfile>(UserProfile.PrefKey).UserName);
        Assert.False(UserProfileManager.Instance.RequiresName);
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<NamePopupHandler>());
    }

    /// <summary>
    /// Sends text through the runtime's input, as a keyboard would, where other tests assign Text
    /// directly. The BeginFrame calls around the step confine the keys to that one step, so a
    /// following call starts with fresh input.
    /// </summary>
    private static void Type(HomeFixture f, string typed, bool backspace = false)
    {
        f.Runtime.Input.BeginFrame();
        f.Runtime.Input.Type(typed);
        if (backspace) f.Runtime.Input.Tap(Platform.Input.Key.Backspace);
        f.Runtime.Step();
        f.Runtime.Input.BeginFrame();
    }

    [Fact]
    public void Typing_stops_at_the_longest_valid_name_and_the_message_follows_the_name_as_it_is_typed()
    {
        using var f = new HomeFixture();
        var scene = new Scene(f, price: 0, storedName: null);
        var h = scene.Handler!;
        // The message label sits inside a box, and it is the box that is shown or hidden; the
        // label's content alone does not tell whether the player sees it.
        var box = h.ErrorMessage!.Transform.Parent!.SceneObject;
        // nothing is wrong before the player starts
        Assert.False(box.ActiveSelf);

        // Thirty characters exceed the limit, so the surplus is dropped. The message reports the
        // refused surplus while the kept name is valid, which is why the confirm button stays
        // usable.
        Type(f, new string('x', 30));
        Assert.Equal(NamePopupHandler.MaxNameLength, h.UserName!.Text.Length);
        Assert.True(box.ActiveSelf);
        Assert.Equal(NamePopupHandler.LongNameMessage, h.ErrorMessage.Content);
        Assert.True(scene.Confirm.Interactable);

        // One backspace per step removes one character, so MaxNameLength steps empty the field
        // exactly.
        for (int i = 0; i < NamePopupHandler.MaxNameLength; i++) Type(f, "", backspace: true);
        Assert.Equal("", h.UserName.Text);
        Assert.True(box.ActiveSelf);
        Assert.Equal(NamePopupHandler.EmptyNameMessage, h.ErrorMessage.Content);

        // A valid name hides the box again, so the message about the empty field does not linger.
        Type(f, "Mira");
        Assert.False(box.ActiveSelf);
        // Typing changes the field and the message; announcing a name takes a confirmation.
        Assert.Empty(scene.Announced);
    }

    /// <summary>
    /// Claims to draw every code point but one, so the refusal test does not depend on which fonts
    /// are loaded. Measure is a plain estimate of half the font size per text unit.
    /// </summary>
    private sealed class NoDragons : Platform.Rendering.ITextMeasurer
    {
        public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
        public bool CanDraw(int codePoint) => codePoint != 0x1F409;
    }

    [Fact]
    public void A_character_no_font_can_show_is_refused_with_a_message_and_the_rest_is_kept()
    {
        using var f = new HomeFixture();
        // Installed before the Scene opens the popup, so that the input field's checks meet this
        // measurer.
        f.Runtime.SetService<Platform.Rendering.ITextMeasurer>(new NoDragons());
        var scene = new Scene(f, price: 0, storedName: null);
        var h = scene.Handler!;

        // The refused character is two text units long and sits in the middle, so the test shows
        // that both halves go together and that the text after it survives.
        Type(f, "Mi\U0001F409ra\u9F99");
        Assert.Equal("Mira\u9F99", h.UserName!.Text);
        Assert.Equal(NamePopupHandler.UndrawableMessage, h.ErrorMessage!.Content);
        Assert.True(h.ErrorMessage.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_rename_shows_the_price_and_the_way_out_and_starts_from_the_current_name()
    {
        using var f = new HomeFixture();
        // The default of one earlier rename means the free change is spent, so the popup has to
        // show the price.
        var scene = new Scene(f, price: 20, storedName: "Mira");
        // A stored name keeps the popup from opening at start, which leaves Rename as the trigger.
        Assert.Null(scene.Handler);
        scene.Rename(f);
        var h = scene.Handler!;
        Assert.True(h.isEdittingName);
        Assert.True(h.CloseButton!.SceneObject.ActiveSelf);
        Assert.False(h.OkButton!.SceneObject.ActiveSelf);
        Assert.Same(h.CostButton, scene.Confirm);
        Assert.Equal("20", h.CostText!.Content);
        Assert.Equal("Mira", h.UserName!.Text);
    }

    /// <summary>
    /// Runs two renames in one scene to show the counter deciding the price: at 0 the change is
    /// free and the stored count becomes 1, after which 20 gems are due.
    /// </summary>
    [Fact]
    public void The_first_rename_is_free_and_the_next_one_costs_the_price()
    {
        using var f = new HomeFixture();
        var scene = new Scene(f, price: 20, storedName: "Mira", renames: 0);
        scene.Rename(f);
        Assert.Equal(NamePopupHandler.FreeCaption, scene.Handler!.CostText!.Content);
        scene.Handler.UserName!.Text = "Mirabel";
        scene.Handler.ConfirmNameChange();
        // The first popup has to be gone before the second Rename, or FindHandler could bind to
        // the old one.
        f.Seconds(0.5f);
        Assert.Equal(30, scene.Gems.Value);
        Assert.Equal(1, DeviceSaveStore.Of(f.Runtime).Load<UserProfile>(UserProfile.PrefKey).renames);

        scene.Rename(f);
        Assert.Equal("20", scene.Handler!.CostText!.Content);
        scene.Handler.UserName!.Text = "Mira";
        scene.Handler.ConfirmNameChange();
        f.Seconds(0.5f);
        // 30 gems minus the price of 20; the free change before it took nothing.
        Assert.Equal(10, scene.Gems.Value);
        Assert.Equal("Mira", UserProfileManager.Instance.CurrentUserProfile.UserName);
    }

    [Fact]
    public void Renaming_to_the_same_name_closes_without_charging()
    {
        using var f = new HomeFixture();
        var scene = new Scene(f, price: 20, storedName: "Mira");
        scene.Rename(f);
        // Confirms without typing: the field was filled with the current name when the popup
        // opened, so old and new names match.
        scene.Handler!.ConfirmNameChange();
        f.Seconds(0.5f);
        Assert.Equal(30, scene.Gems.Value);
        Assert.Empty(scene.Announced);
        Assert.False(PopupOpen(f));
    }

    [Fact]
    public void A_rename_with_the_price_stores_the_name_first_then_takes_the_price()
    {
        using var f = new HomeFixture();
        var scene = new Scene(f, price: 20, storedName: "Mira");
        scene.Rename(f);
        // Minus one cannot be a balance here, so the later check fails if the listener does not
        // run.
        int gemsWhenAnnounced = -1;
        // Samples the balance at the moment of the announcement. Reading 30 there and 10 at the
        // end proves that the charge comes after the name, an order the final values alone could
        // not show.
        scene.Handler!.NameIsChanged.AddListener(_ => gemsWhenAnnounced = scene.Gems.Value);
        scene.Handler.UserName!.Text = "Mirabel";
        scene.Handler.ConfirmNameChange();
        f.Seconds(0.5f);
        Assert.Equal(new[] { "Mirabel" }, scene.Announced);
        Assert.Equal(30, gemsWhenAnnounced);
        Assert.Equal(10, scene.Gems.Value);
        Assert.Equal("Mirabel", UserProfileManager.Instance.CurrentUserProfile.UserName);
    }

    [Fact]
    public void A_rename_without_enough_gems_shows_the_insufficient_balance_popup_and_keeps_the_old_name()
    {
        using var f = new HomeFixture();
        // The price of 50 is above the balance of 30, so the purchase cannot go through.
        var scene = new Scene(f, price: 50, storedName: "Mira");
        scene.Rename(f);
        scene.Handler!.UserName!.Text = "Mirabel";
        scene.Handler.ConfirmNameChange();
        f.Frames(2);
        Assert.NotNull(f.Runtime.Scenes.FindObjectOfType<InsufficientBalancePopup>());
        Assert.Equal(30, scene.Gems.Value);
        Assert.Empty(scene.Announced);
        // Memory and store are checked separately, since a refused rename must leave both at the
        // old name.
        Assert.Equal("Mira", UserProfileManager.Instance.CurrentUserProfile.UserName);
        Assert.Equal("Mira", DeviceSaveStore.Of(f.Runtime).Load<UserProfile>(UserProfile.PrefKey).UserName);
        // The name popup stays open beneath the balance popup, so the player's attempt is not
        // thrown away.
        Assert.True(PopupOpen(f));
    }

    [Fact]
    public void The_badge_and_the_level_up_popup_show_the_creatures_level()
    {
        using var f = new HomeFixture();
        var profile = UserProfileManager.Instance.CurrentUserProfile;
        profile.UserName = "Mira";
        // Set before the components run their first frame, so that one frame is enough for both
        // labels to pick it up.
        profile.characters[0].level = 7;
        var badge = new SceneObject("Badge").AddComponent<UserBadgeDisplay>();
        badge.LevelText = new SceneObject("Level").AddComponent<Text>();
        var popup = new SceneObject("LevelUp").AddComponent<LevelUpPopupManager>();
        popup.LevelText = new SceneObject("PopupLevel").AddComponent<Text>();
        f.Frame();
        Assert.Equal(("7", "7"), (badge.LevelText.Content, popup.LevelText.Content));
    }

    [Fact]
    public void A_name_with_markup_is_shown_as_typed_on_the_badge_and_the_status_line()
    {
        using var f = new HomeFixture();
        const string typed = "<color=red>Mira</color>";
        UserProfileManager.Instance.CurrentUserProfile.UserName = typed;
        var badge = new SceneObject("Badge").AddComponent<UserBadgeDisplay>();
        badge.UserNameText = new SceneObject("Name").AddComponent<Text>();
        var line = new SceneObject("Line").AddComponent<Tovlabrin.Game.Shell.Ui.ProfileStatusLine>();
        line.text = new SceneObject("LineText").AddComponent<Text>();
        f.Frame();

        foreach (var text in new[] { badge.UserNameText, line.text })
        {
            // Looks for the typed name within the content, which allows a label to put other text
            // around it.
            Assert.Contains(typed, text.Content);
            // what is drawn: the markup itself, in the label's own colour
            string drawn = text.RichText ? RichText.Strip(text.Content) : text.Content;
            // Holds in two ways: the label has rich text turned off, or its content is escaped so
            // that stripping the markup still leaves the typed tags.
            Assert.Contains(typed, drawn);
        }
    }

    [Fact]
    public void A_level_up_is_celebrated_once_back_home_and_never_on_the_first_look()
    {
        using var f = new HomeFixture();
        var opened = new List<int>();
        var levels = UserProfileManager.Instance.CurrentUserProfile.characters[0];
        var opener = new CountingOpener(opened);
        var watch = new SceneObject("Watch").AddComponent<LevelUpWatch>();
        watch.LevelUpPopup = opener;
        // The first frame takes the current level as the baseline, so a player who returns at a
        // high level gets no popup.
        f.Frame();
        Assert.Empty(opened);
        levels.level = 3;
        Assert.True(watch.Check());
        // The first check moved the baseline to 3, so the same level does not count as a rise
        // again.
        Assert.False(watch.Check());
        levels.level = 1; // a new creature after a reset starts lower
        Assert.False(watch.Check());
        Assert.Single(opened);
    }

    /// <summary>
    /// Stands in for the real opener and records one entry per opening. It returns a bare popup and
    /// does not call onExists or onClosed, so a caller waiting for those would not be continued.
    /// </summary>
    private sealed class CountingOpener(List<int> opened) : IPopupOpener
    {
        public Template? PopupTemplate { get; set; }
        public int BackgroundSortingOrder { get; set; }
        public int SortingOrder { get; set; }

        public Popup? OpenPopup(Action<Popup>? onExists = null, Action? onClosed = null)
        {
            opened.Add(opened.Count);
            return new SceneObject("Popup").AddComponent<Popup>();
        }
    }
}

/// <summary>
/// Checks that HUDController.TakeDamage treats its argument as the health to reach and turns the
/// difference into damage. From 100 to 40.7 the difference is 59.3, cut to 59, which leaves 41;
/// from 30 to 80 it is -50, which heals.
/// </summary>
public class HudControllerTests
{
    [Theory]
    [InlineData(100f, 40f, 40f)]
    [InlineData(100f, 40.7f, 41f)]   // the damage is a whole number, cut towards zero
    [InlineData(30f, 80f, 80f)]
    public void A_statistic_brings_the_characters_health_to_its_value_without_a_hit_reaction(float health, float value, float expected)
    {
        using var t = new TestRuntime();
        var host = new Platform.Engine.SceneObject("Player");
        // Kept inactive until the three components are attached, so that they start with their
        // neighbours present.
        host.SetActive(false);
        var healthController = host.AddComponent<Platform.Character.HealthController>();
        host.AddComponent<Platform.Character.ThirdPersonController>();
        var hud = host.AddComponent<HUDController>();
        host.SetActive(true);
        // ChangeHealth takes a difference, so the starting health is reached by passing the gap
        // from the current value.
        healthController.ChangeHealth((int)(health - healthController.CurrentHealth));
        var hits = new List<Platform.Character.Damage>();
        // Attached after the starting health is set, so the single recorded hit is the one from
        // TakeDamage.
        healthController.OnReceiveDamage.AddListener(hits.Add);

        hud.TakeDamage(value);

        Assert.Equal(expected, healthController.CurrentHealth);
        Assert.False(Assert.Single(hits).HitReaction);
    }
}
