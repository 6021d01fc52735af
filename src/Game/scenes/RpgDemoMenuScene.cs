/*
 * Builds the adventure's main menu: a village backdrop, one canvas and six pages on it. Register
 * puts Build behind the scene's name; Build makes the backdrop first, because the menu and the
 * page switcher both need the animator on its camera. Buttons call methods of vMainMenu, and
 * NewPage enters each page in the switcher, which shows the one the animator's number names.
 * LoadPages adds the game list and the checkpoint list and links them, so that choosing a game
 * leads on to its checkpoints.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack;
using Tovlabrin.Game.RpgPack.Menus;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// "LevelLoader", the adventure's main menu: Play (a new game, or a saved game and one of its
/// checkpoints, each with its picture), Settings and Quit, over a view of a small village. The pages
/// follow the camera animator's "Navigation".
/// </summary>
public static class RpgDemoMenuScene
{
    /// <summary>
    /// Taken from the level loader's own default, so the name it uses for the main menu and the
    /// registered name cannot drift apart.
    /// </summary>
    public const string Name = vQuestSystemLevelLoader.DefaultMainMenuScene;
    public const string NoSavedGamesText = "No saved games yet. Start a new game and touch a checkpoint stone.";

    public sealed record Parts(vMainMenu Menu, vMenuPageSwitcher Pages, vGameLoader Games, vCheckpointLoader Checkpoints, SettingsPage.Parts Settings);

    /// <summary>Registers the scene; its Quit loads <paramref name="quitScene"/> (the hosting game's title).</summary>
    public static void Register(Runtime runtime, string quitScene) => runtime.Scenes.Register(Name, _ => Build(runtime, quitScene));

    public static Parts Build(Runtime runtime, string quitScene)
    {
        RpgKeyBindings.Of(runtime);
        // A loader that is still alive is kept with its current game and start scene; the two
        // values below are set only on a new one.
        if (vQuestSystemLevelLoader.instance is null)
        {
            var loader = new SceneObject("LevelLoader").AddComponent<vQuestSystemLevelLoader>();
            loader.currentGameID = -1;
            loader.startScene = RpgDemoScene.Name;
        }
        // The scale belongs to the runtime, not to a scene, so a value left by the previous scene
        // would otherwise carry over into the menu.
        runtime.Time.TimeScale = 1;
        var animator = Backdrop(runtime);

        var canvas = Widgets.Canvas("MainMenu", 20);
        var title = Widgets.Label(canvas.Transform, "Title", "The Village Adventure", new Vector2(900, 80), 56);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 80));
        title.Color = UiPalette.TextDark;
        title.Outline = true;
        title.OutlineColor = new Color(1, 1, 1, 0.85f);
        // The title takes no pointer hits, so it cannot block anything beneath it.
        title.RaycastTarget = false;

        var menu = new SceneObject("Menu").AddComponent<vMainMenu>();
        menu.exitToTitleScreen = true;
        menu.quitScene = quitScene;
        menu.animator = animator;
        // Starting the adventure hangs on the menu's event, not on a button; the New game button
        // calls LoadNewGame.
        menu.OnNewGame.AddListener(RpgDemoScene.StartNewAdventure);

        // The switcher sits on the camera and must hold the same animator as the menu. With two
        // different animators, the buttons would change a number that no page follows.
        var pages = animator.SceneObject.AddComponent<vMenuPageSwitcher>();
        pages.animator = animator;
        var main = NewPage(canvas, pages, Page.Main, -8);
        var card = MenuLook.Card(main.Transform, "MainCard", new Vector2(420, 380), new Vector2(0, -30));
        MenuLook.Heading(card.Transform, "Main menu", 360);
        // The rows at 218, 130 and 42 are 88 apart, and the Play card repeats them, so buttons
        // keep their places when the page changes.
        MenuLook.Button(card.Transform, "PlayButton", "Play", 218, menu.ShowPlayPage);
        MenuLook.Button(card.Transform, "SettingsButton", "Settings", 130, menu.ShowSettingsPage);
        MenuLook.Button(card.Transform, "QuitButton", "Quit", 42, menu.ShowExitPage, color: MenuLook.Secondary);

        var play = NewPage(canvas, pages, Page.Play, 0);
        card = MenuLook.Card(play.Transform, "PlayCard", new Vector2(420, 380), new Vector2(0, -30));
        MenuLook.Heading(card.Transform, "Play", 360);
        MenuLook.Button(card.Transform, "NewGameButton", "New game", 218, menu.LoadNewGame);
        MenuLook.Button(card.Transform, "LoadGameButton", "Load game", 130, menu.ShowLoadGamePage);
        MenuLook.Button(card.Transform, "BackButton", "Back", 42, menu.ShowMainMenuPage, color: MenuLook.Secondary);

        var exit = NewPage(canvas, pages, Page.Exit, 8);
        card = MenuLook.Card(exit.Transform, "ExitCard", new Vector2(480, 320), new Vector2(0, -30));
        MenuLook.Heading(card.Transform, "Leave the adventure?", 420);
        var line = Widgets.Label(card.Transform, "Line", "Your checkpoints stay saved.", new Vector2(420, 32), 22);
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(420, 32));
        line.Color = UiPalette.TextDark;
        // Only this button calls QuitGame; the main card's Quit just opens this page. Leaving has
        // the secondary colour here and Back the default one, the reverse of the Play card.
        MenuLook.Button(card.Transform, "ConfirmQuitButton", "Quit", 130, menu.QuitGame, color: MenuLook.Secondary);
        MenuLook.Button(card.Transform, "BackButton", "Back", 42, menu.ShowMainMenuPage);

        var settingsPage = NewPage(canvas, pages, Page.Settings, -4);
        var settings = SettingsPage.Build(runtime, settingsPage.Transform, new Vector2(1040, 620), menu.ShowMainMenuPage);
        // The panel's parent is moved, so that everything around the panel goes with it. Both
        // null-forgiving marks rely on SettingsPage.Build giving the panel a parent with a
        // RectTransform.
        settings.Panel.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -50);

        var (games, checkpoints) = LoadPages(canvas, pages, menu);
        // NewPage hides every page it makes, so the first one is shown by hand.
        main.SetActive(true);
        return new Parts(menu, pages, games, checkpoints, settings);
    }

    private static (vGameLoader, vCheckpointLoader) LoadPages(Canvas canvas, vMenuPageSwitcher pages, vMainMenu menu)
    {
        var gamesPage = NewPage(canvas, pages, Page.Loading_GameID, 4);
        var card = MenuLook.Card(gamesPage.Transform, "GamesCard", new Vector2(760, 600), new Vector2(0, -50));
        MenuLook.Heading(card.Transform, "Load game", 680);
        var list = Widgets.ScrollView(card.Transform, "GameList", new Vector2(680, 390));
        list.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(680, 390));
        // Placed over the middle of the list, and handed to the game loader below as its text for
        // having no saved games.
        var none = Widgets.Label(card.Transform, "NoSavedGames", NoSavedGamesText, new Vector2(600, 90), 22);
        none.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(600, 90));
        none.Color = UiPalette.Placeholder;
        MenuLook.Button(card.Transform, "BackButton", "Back", 36, menu.ShowPlayPage, 220, MenuLook.Secondary);

        var slotsPage = NewPage(canvas, pages, Page.Loading_SlotID, 8);
        card = MenuLook.Card(slotsPage.Transform, "CheckpointsCard", new Vector2(1000, 600), new Vector2(0, -50));
        MenuLook.Heading(card.Transform, "Choose a checkpoint", 920);
        var slots = Widgets.ScrollView(card.Transform, "CheckpointList", new Vector2(500, 400));
        // The position is that of the centre: a margin of 40 plus half the width of 500. On the
        // card of 1000 the list covers 40 to 540 and the picture frame, measured from the right
        // edge, 560 to 960, leaving a gap of 20.
        slots.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40 + 250, 10), new Vector2(500, 400));
        var frame = Widgets.Panel(card.Transform, "PictureFrame", new Vector2(400, 400));
        frame.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-40 - 200, 10), new Vector2(400, 400));
        frame.Color = UiPalette.Track;
        frame.Shadow = false;
        frame.CornerRadius = 12;
        var hint = Widgets.Label(frame.Transform, "Hint", "Point at a checkpoint to see it", new Vector2(340, 60), 20);
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 60));
        hint.Color = UiPalette.Placeholder;
        // The zero size does not matter, because StretchToParent sets it: a margin of 8 in the
        // frame of 400 leaves 384 by 384.
        var picture = Widgets.Panel(frame.Transform, "CheckpointImage", Vector2.Zero);
        picture.Shadow = false;
        picture.CornerRadius = 0;
        picture.RaycastTarget = false;
        picture.RectTransform.StretchToParent(8);
        MenuLook.Button(card.Transform, "BackButton", "Back", 36, menu.ShowLoadGamePage, 220, MenuLook.Secondary);

        // The page is still hidden here, so the loader's fields are filled before the page is
        // first shown.
        var checkpoints = slotsPage.AddComponent<vCheckpointLoader>();
        checkpoints.content = slots.Content!.Transform;
        // The method itself is passed, not a finished object, so the template can build an entry
        // under whatever parent it is given.
        checkpoints.checkpointSlotTemplate = Template.FromBuilder("CheckpointSlot", CheckpointSlot);
        checkpoints.checkpointImage = picture;

        var games = gamesPage.AddComponent<vGameLoader>();
        games.content = list.Content!.Transform;
        games.checkpointPanel = slotsPage;
        games.gameSlotTemplate = Template.FromBuilder("GameSlot", GameSlot);
        games.noSavedGamesText = none;
        // The event's argument is ignored; this listener only turns the page to the checkpoints.
        games.OnGameChosen.AddListener(_ => menu.ShowLoadGameSlotPage());
        slotsPage.AddComponent<vSaveSlotSystem>();
        return (games, checkpoints);
    }

    /// <summary>A page: a full-window element, hidden until the animator's value names it.</summary>
    private static SceneObject NewPage(Canvas canvas, vMenuPageSwitcher pages, Page page, float cameraYaw)
    {
        // The object's name comes from the enum value, so Page.Main gives "MainPage".
        var element = Widgets.Element(canvas.Transform, page + "Page", Vector2.Zero);
        element.StretchToParent();
        element.SceneObject.SetActive(false);
        // Pages are keyed by their enum value, so a second page for the same value would replace
        // the first. The yaws that callers pass are multiples of 4 from -8 to 8.
        pages.pages[page] = element.SceneObject;
        pages.cameraYaw[page] = cameraYaw;
        return element.SceneObject;
    }

    /// <summary>The pressable face both lists' entries are made on: a light card with a thin border.</summary>
    private static Image SlotFace(Transform parent, string name, Vector2 size)
    {
        var face = Widgets.Panel(parent, name, size);
        face.Color = UiPalette.Field;
        face.Shadow = false;
        face.CornerRadius = 12;
        face.BorderWidth = 2;
        // The face stays a raycast target while the pictures and labels on it turn theirs off, so
        // a press anywhere on an entry reaches this button.
        face.SceneObject.AddComponent<Button>().TargetGraphic = face;
        return face;
    }

    /// <summary>An entry of the game list: the game's latest picture and its label.</summary>
    private static SceneObject GameSlot(Transform? parent)
    {
        // four entries fit the list before it scrolls
        var face = SlotFace(parent!, "GameSlot", new Vector2(660, 86));
        face.SceneObject.AddComponent<vSaveSlot>();
        var picture = Widgets.Panel(face.Transform, "Thumbnail", new Vector2(76, 76));
        // Centred at 46 with a width of 76, the picture covers 8 to 84 from the left edge; the
        // label then starts at 110.
        picture.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(76, 76));
        picture.Color = Color.White;
        picture.Shadow = false;
        picture.CornerRadius = 0;
        picture.RaycastTarget = false;
        var label = Widgets.Label(face.Transform, "Label", "", new Vector2(400, 48), 28, Alignment.MiddleLeft);
        label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(110 + 200, 0), new Vector2(400, 48));
        label.Color = UiPalette.TextDark;
        label.RaycastTarget = false;
        return face.SceneObject;
    }

    /// <summary>An entry of the checkpoint list: when it was saved; the pointer over it shows its picture.</summary>
    private static SceneObject CheckpointSlot(Transform? parent)
    {
        // SlotFace receives the parent unchecked, so the template has to be built with one.
        var face = SlotFace(parent!, "CheckpointSlot", new Vector2(480, 64));
        face.SceneObject.AddComponent<vCheckPointSlot>();
        face.SceneObject.AddComponent<vCheckpointMouseOver>();
        var label = Widgets.Label(face.Transform, "Label", "", new Vector2(450, 56), 20, Alignment.MiddleLeft);
        // Stretching replaces the size given above: a margin of 14 on a face of 480 by 64 leaves
        // 452 by 36.
        label.RectTransform.StretchToParent(14);
        label.Color = UiPalette.TextDark;
        label.RaycastTarget = false;
        return face.SceneObject;
    }

    /// <summary>The view behind the menu: sky, meadow, a few cottages and trees; the camera carries the page animator.</summary>
    private static Animator Backdrop(Runtime runtime)
    {
        // Shared by the sky and the fog, so that the far meadow fades into the sky without a
        // visible edge.
        var horizon = Color.FromHex("CFE6F2");
        var settings = runtime.Service<RenderSettings>();
        settings.Skybox = new SkyMaterial("Menu Day", Color.FromHex("5B9BE0"), horizon, Color.FromHex("8FB07A"));
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = horizon;
        // The cottages stand 23 to 29 units from the camera, just short of this, so they stay
        // clear while the trees behind begin to fade.
        settings.FogStartDistance = 30f;
        settings.FogEndDistance = 110f;
        settings.AmbientLight = new Color(0.46f, 0.48f, 0.54f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.FromEuler(50f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.85f;

        var batch = new ShapeBatch();
        // One unit thick and centred at -0.5, the slab has its top at height 0, where the cottages
        // and trees stand. It runs from -40 to 80 in depth, which includes the ground under the
        // camera.
        batch.Add(ShapeBatch.Parts.Cube, new Vector3(0, -0.5f, 20), Color.FromHex("7FB069"), new Vector3(160, 1, 120));
        var roofs = new[] { Color.FromHex("C8553D"), Color.FromHex("3D6FA8"), Color.FromHex("D9A441") };
        var cottages = new[] { new Vector3(-7, 0, 16), new Vector3(2, 0, 22), new Vector3(10, 0, 15) };
        // Roof colours are picked by the cottage's index, so a new cottage needs a colour of its
        // own or the lookup runs out of range.
        for (int i = 0; i < cottages.Length; i++)
        {
            var at = cottages[i];
            // Half the wall height of 2.6 as the centre puts the walls' foot on the ground.
            batch.Add(ShapeBatch.Parts.Cube, at + new Vector3(0, 1.3f, 0), Color.FromHex("F2E3C6"), new Vector3(4, 2.6f, 3.4f));
            batch.Add(ShapeBatch.Parts.Roof, at + new Vector3(0, 3.6f, 0), roofs[i], new Vector3(5.6f, 2f, 4.8f), Rotations.FromEuler(0, 45, 0));
            // The door is on the side facing the camera. The wall ends at -1.7 and the door
            // reaches -1.77, so it stands slightly proud and the two surfaces do not flicker.
            batch.Add(ShapeBatch.Parts.Cube, at + new Vector3(0, 0.8f, -1.72f), Color.FromHex("6B4A2B"), new Vector3(0.9f, 1.6f, 0.1f));
        }
        // The fixed seed gives the same trees on each visit. Adding, removing or reordering a draw
        // in the loop moves the trees that follow.
        var random = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            float x = -30 + (float)random.NextDouble() * 60, z = 24 + (float)random.NextDouble() * 30;
            // Keeps the ground around the cottages open. Skipped places are not drawn again, so 26
            // is an upper limit, not the number of trees.
            if (MathF.Abs(x) < 14 && z < 28) continue;
            float h = 3 + (float)random.NextDouble() * 2.5f;
            batch.Add(ShapeBatch.Parts.Cylinder, new Vector3(x, h * 0.2f, z), Color.FromHex("6B4A2B"), new Vector3(0.4f, h * 0.4f, 0.4f));
            // The crown overlaps the trunk, which hides the join: with h at 4 the trunk ends at
            // 1.6 and the cone spans 1.2 to 4.8.
            batch.Add(ShapeBatch.Parts.Cone, new Vector3(x, h * 0.4f + h * 0.35f, z), Color.FromHex("3F7D4E"), new Vector3(h * 0.6f, h * 0.9f, h * 0.6f));
        }
        batch.Show("Village");

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetPositionAndRotation(new Vector3(0, 4.5f, -6), Rotations.FromEuler(8, 0, 0));
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 55;
        // Beyond the fog's end at 110, so anything cut off here has already vanished into the fog.
        lens.FarClipPlane = 160;
        lens.AllowMsaa = false;
        lens.AllowHdr = false;
        var animator = camera.AddComponent<Animator>();
        // The controller has no motion, only the integer that vMainMenu names; the animator serves
        // to carry the current page's number.
        animator.Controller = new AnimatorController("MenuNavigation").AddInt(vMainMenu.NavigationParameter);
        // The buttons need an event system in the scene to receive pointer input.
        Widgets.EventSystem();
        return animator;
    }
}
