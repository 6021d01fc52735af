/*
 * Plays item use through the home scene as a player would: items are put into the ItemManager, the
 * inventory is opened and a row's use button is clicked. The tests then step the runtime and
 * compare the live objects with what was saved. Food goes through a meal that takes time, while an
 * experience book takes effect within a few frames.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Progress;

public sealed class ItemUseTests
{
    private static ItemManager Items(Monetisation.Home home) => home.Runtime.Scenes.FindObjectOfType<ItemManager>()!;

    /// <summary>
    /// Reads the saved inventory, not the live one, and adds up the entries with this id; with no
    /// save at all the answer is 0.
    /// </summary>
    private static int Stored(Monetisation.Home home, int id) =>
        InventorySaveHelper.Load(home.Runtime, ItemManager.DefaultSaveKey)?.itemReferences.Where(r => r.id == id).Sum(r => r.amount) ?? 0;

    [Fact]
    public void Food_from_the_inventory_is_put_on_the_plate_and_the_dragon_walks_over_and_eats_it_up()
    {
        var home = new Monetisation.Home();
        try
        {
            // Two servings, so that one is left to try while the first meal is still going on.
            Items(home).AddItem(new ItemRef(7, 2));
            var hunger = home.Runtime.Scenes.FindObjectOfType<CreatureHunger>()!;
            // Makes room for the 25 points that the meal gives back.
            hunger.Change(-60);
            float before = hunger.hunger;
            var fed = new List<PlayEvent>();
            // Listening starts before the click, so the single event expected at the end covers
            // the whole meal.
            PlayEvents.Of(home.Runtime).Raised.AddListener(e => { if (e.Action == PlayAction.DragonFed) fed.Add(e); });

            Assert.True(home.Click("InventoryButton"));
            home.Runtime.StepSeconds(0.5f);
            Assert.Equal("Feed", home.Object(InventoryListView.UseButtonPrefix + "7").GetComponentInChildren<Text>()!.Content);
            Assert.True(home.Click(InventoryListView.UseButtonPrefix + "7"));
            home.Runtime.StepFrames(2);

            // one plate is taken and saved at once; the panel closes so the player sees the meal
            Assert.Equal(1, Items(home).GetAmount(7));
            Assert.Equal(1, Stored(home, 7));
            Assert.False(home.Object("PanelInventory").ActiveSelf);
            var meal = home.Runtime.Scenes.FindObjectOfType<HomeMeal>()!;
            Assert.True(meal.IsBusy);
            // The plate is held here, while the meal is on, so that its destruction can be checked
            // afterwards.
            var plate = home.Runtime.Scenes.FindObjectOfType<FoodFeeder>()!.food!;
            var dragon = home.Runtime.Scenes.FindObjectOfType<Tovlabrin.Platform.Animal.CreatureAi>()!;
            // Measured before the long step and later compared with the eating distance, which
            // proves that the dragon had to walk to its food.
            float start = Vector(dragon.Transform.Position - plate.Transform.Position);

            // a second serving waits for the first meal
            Assert.False(home.Runtime.Scenes.FindObjectOfType<InventoryListView>(includeInactive: true)!.Use(7));
            // Twenty seconds of game time cover both the walk and the eating.
            home.Runtime.StepSeconds(20);

            Assert.False(meal.IsBusy);
            Assert.True(plate.IsDestroyed);
            Assert.True(start > HomeMeal.EatingDistance);
            Assert.Equal(before + 25, hunger.hunger, 1);
            Assert.Equal(home.Object(HomeSceneCare.HungerBarName).GetComponent<Slider>()!.Value, hunger.hunger, 1);
            Assert.Single(fed);
        }
        finally
        {
            home.Dispose();
        }
    }

    /// <summary>
    /// Distance over the ground: height is dropped, so an offset of (3, 9, 4) gives 5.
    /// </summary>
    private static float Vector(System.Numerics.Vector3 v) => new System.Numerics.Vector2(v.X, v.Z).Length();

    [Fact]
    public void An_xp_book_raises_the_level_at_home_and_other_items_say_what_they_are_for()
    {
        var home = new Monetisation.Home();
        try
        {
            Items(home).AddItem(new ItemRef(8, 1));
            Items(home).AddItem(new ItemRef(3, 1));
            // The same record object is read again after the book is used, so the gain has to land
            // in this instance.
            var record = UserProfileManager.Instance.CurrentUserProfile.characters[0];
            Assert.Equal(1, record.level);

            Assert.True(home.Click("InventoryButton"));
            home.Runtime.StepSeconds(0.5f);
            // Item 3 gets a row with a description but no use button.
            Assert.Null(home.Runtime.Scenes.FindObject(InventoryListView.UseButtonPrefix + "3"));
            var star = home.Object("Row Lucky Star").Transform.Find("About")!.SceneObject.GetComponent<Text>()!;
            Assert.Equal("A shiny keepsake from the reward wheel.", star.Content);

            // The book's worth is read while it is still in the inventory, as using the only copy
            // removes it.
            int book = ItemUse.Experience(Items(home).GetItem(8)!);
            Assert.True(home.Click(InventoryListView.UseButtonPrefix + "8"));
            home.Runtime.StepFrames(3);
            Assert.Equal(book, record.experiencePoints);
            Assert.Equal(0, Stored(home, 8));
            Assert.Null(home.Runtime.Scenes.FindObject(InventoryListView.UseButtonPrefix + "8"));
            // a book is worth a level to a new dragon (53 takes it to level 2)
            Assert.Equal(2, record.level);
            Assert.Equal("2", home.Runtime.Scenes.FindObjectOfType<UserBadgeDisplay>()!.LevelText!.Content);
            Assert.NotNull(home.Runtime.Scenes.FindObjectOfType<Tovlabrin.Game.Economy.LevelUpPopupManager>());
            // Loaded from the device store, so the new level is known to be saved and not just
            // held in memory.
            Assert.Equal(2, Tovlabrin.Platform.Storage.DeviceSaveStore.Of(home.Runtime).Load<UserProfile>(UserProfile.PrefKey).characters[0].level);
        }
        finally
        {
            home.Dispose();
        }
    }
}
