using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;
using Data = Tovlabrin.Game.Shell.Data;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// "StartScene", the first run: a welcome, the name popup (a first naming, free), the creature
/// wheel with one segment per kind in database order, the chosen kind flying onto its panel, the egg
/// dressed in that kind's colours and hatching into the kind's hatchling, and, once the hatchling
/// stands and its name and story are shown, a button that saves the profile and goes home.
/// </summary>
public static class StartScene
{
    public const string Name = Data.scene_start;
    public const string FirstNamePrice = "FirstNamePrice";
    public const string WelcomeLine = "Spin the wheel to find out which dragon will hatch from your egg.";
    public const string HatchedLine = "Your dragon has hatched! Take it home and look after it.";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    public static void Build(Runtime runtime)
    {
        SceneKit.EventSystem();
        SceneKit.Music("bgm_home");
        var economy = HomeSceneUi.Economy(runtime);
        var kinds = DragonContentLoader.LoadDefault();
        DragonPortraits.Register(UiSystem.Of(runtime).Icons, kinds);

        HomeSceneGarden.Build(runtime, eye: new Vector3(0.6f, 2.4f, -7.4f), lookAt: new Vector3(0.6f, 1.1f, 0));
        var egg = StartSceneEgg.Build(kinds, new Vector3(0.1f, 0, 0.4f), 1.6f);
        var hatching = SceneKit.Configure<EggHatching>(new SceneObject("EggHatching"), h =>
        {
            h.Egg = egg.Transform;
            h.BuildHatchling = (kind, parent) => Hatchling(kinds, kind, parent);
        });

        var canvas = Widgets.Canvas("StartCanvas");
        var welcome = Welcome(canvas.Transform, economy);
        var (panel, info) = SelectionPanel(canvas.Transform, kinds);
        var wheel = Wheel(runtime, canvas.Transform, kinds, panel);
        var spin = HomeSceneUi.TextButton(canvas.Transform, "SpinButton", "Spin the wheel!", new Vector2(300, 72));
        spin.RectTransform.Place(new Vector2(1, 0), new Vector2(-290, 70), new Vector2(300, 72));
        spin.OnClick.AddListener(SceneKit.Click);
        spin.OnClick.AddListener(wheel.Spin);

        var go = HomeSceneUi.TextButton(canvas.Transform, "ContinueButton", "Take me home", new Vector2(300, 72));
        go.RectTransform.Place(new Vector2(1, 0), new Vector2(-290, 70), new Vector2(300, 72));
        go.SceneObject.SetActive(false);
        go.OnClick.AddListener(SceneKit.Click);
        go.OnClick.AddListener(GoHome);

        // the kind is the creature's once the wheel has written it, so the egg dresses after that
        wheel.KindChosen.AddListener(kind =>
        {
            info.Show(kind);
            egg.Dress();
            hatching.Hatch(kind);
            spin.SceneObject.SetActive(false);
            welcome.Content = HatchedLine;
        });
        // the way home opens when there is something to take home: the hatchling, its name and its story
        SceneKit.Configure<ShowWhen>(new SceneObject("WayHome"), w =>
        {
            w.Target = go.SceneObject;
            w.Condition = () => hatching.HasHatched && !panel.IsAnimating && info.SceneObject.ActiveSelf;
        });
        // the wheel is spun once: the button goes as soon as it turns
        spin.OnClick.AddListener(() => spin.Interactable = false);
    }

    /// <summary>The choice reaches the store here, with the profile; then the player goes home.</summary>
    private static void GoHome()
    {
        var profiles = UserProfileManager.Instance;
        profiles.SaveUserProfilePref(profiles.CurrentUserProfile);
        PlayManager.Instance.LoadScene(HomeScene.Name);
    }

    /// <summary>The chosen kind's first-stage model, drawn and facing the camera, where the egg stood.</summary>
    private static SceneObject Hatchling(DragonDatabase kinds, int kind, Transform parent)
    {
        var model = HomeSceneGarden.Drawn(DragonModelBuilder.Build(kinds.Dragons[kind].Models[0], parent));
        model.Transform.LocalRotation = Rotations.FromEuler(0, 180, 0);
        return model;
    }

    /// <summary>A short welcome (its line is returned: it changes once the egg has hatched), and the badge that asks a new player's name first.</summary>
    private static Text Welcome(Transform canvas, HomeEconomy economy)
    {
        var card = Widgets.Panel(canvas, "Welcome", new Vector2(440, 170));
        card.RectTransform.Place(new Vector2(0, 1), new Vector2(250, -115), new Vector2(440, 170));
        HomeSceneUi.Label(card.Transform, "Heading", "Welcome to Tovlabrin!", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 48), 32).Color = HomeSceneUi.Accent;
        var line = HomeSceneUi.Label(card.Transform, "Line", WelcomeLine, new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(400, 72), 22);

        var badge = Widgets.Panel(canvas, "UserBadge", new Vector2(260, 56));
        badge.CornerRadius = 28;
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(-154, -48), new Vector2(260, 56));
        var name = HomeSceneUi.ClippedLabel(badge.Transform, "UserNameText", new Vector2(0, 0.5f), new Vector2(112, 0), new Vector2(180, 36), 24);
        var caption = HomeSceneUi.Label(badge.Transform, "LevelCaption", "Level", new Vector2(1, 0.5f), new Vector2(-64, 0), new Vector2(56, 36), 18, Alignment.MiddleRight);
        caption.Color = HomeSceneUi.TabIdle;
        var level = HomeSceneUi.Label(badge.Transform, "LevelText", "", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(28, 36), 20, Alignment.MiddleLeft);
        level.Color = HomeSceneUi.Accent;
        var opener = badge.SceneObject.AddComponent<PopupOpener>();
        opener.PopupTemplate = HomeSceneUi.NamePopup(economy.Content.InAppItems[FirstNamePrice]);
        SceneKit.Configure<UserBadgeDisplay>(badge.SceneObject, d =>
        {
            d.EnterUserNamePopup = opener;
            d.UserNameText = name;
            d.LevelText = level;
        });
        return line;
    }

    /// <summary>The panel the chosen kind flies onto: its picture, and its name and story once it has landed.</summary>
    private static (SelectedCharacterPanelHandler, CreatureKindInfo) SelectionPanel(Transform canvas, DragonDatabase kinds)
    {
        var card = Widgets.Panel(canvas, "SelectedCharacterPanel", new Vector2(440, 380));
        card.RectTransform.Place(new Vector2(0, 0), new Vector2(250, 230), new Vector2(440, 380));
        var picture = Widgets.Icon(card.Transform, "Character", "egg", 140);
        picture.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(140, 140));
        var details = Widgets.Element(card.Transform, "Info", new Vector2(410, 150));
        details.Place(new Vector2(0.5f, 0), new Vector2(0, 85), new Vector2(410, 150));
        var kindName = HomeSceneUi.Label(details.Transform, "KindName", "", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(400, 40), 32);
        kindName.Color = HomeSceneUi.Accent;
        var story = HomeSceneUi.Label(details.Transform, "Description", "", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(400, 96), 20);
        details.SceneObject.SetActive(false);
        var info = details.SceneObject.AddComponent<CreatureKindInfo>();
        info.dragonDatabase = kinds;
        info.NameText = kindName;
        info.DescriptionText = story;
        var handler = card.SceneObject.AddComponent<SelectedCharacterPanelHandler>();
        handler.Character = picture.SceneObject;
        handler.CharacterImage = picture;
        handler.Info = details.SceneObject;
        card.SceneObject.SetActive(false);
        return (handler, info);
    }

    /// <summary>One segment per creature kind, in database order, each showing the kind's portrait.</summary>
    private static CharacterSpinWheel Wheel(Runtime runtime, Transform canvas, DragonDatabase kinds, SelectedCharacterPanelHandler panel)
    {
        var face = new SceneObject("CharacterWheel", canvas).AddComponent<Image>();
        face.Icon = WheelFaces.Register(UiSystem.Of(runtime).Icons, kinds.Dragons.Count);
        face.RaycastTarget = false;
        face.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-290, 30), new Vector2(440, 440));
        var wheel = face.SceneObject.AddComponent<CharacterSpinWheel>();
        wheel.SelectedCharacterPanel = panel;
        foreach (var kind in kinds.Dragons)
        {
            var segment = Widgets.Element(face.Transform, "Segment " + kind.Name, new Vector2(130, 130));
            Widgets.Icon(segment.Transform, "Portrait", DragonPortraits.IconName(kind), 124);
        }
        wheel.ArrangeSegments(138);
        var pointer = Widgets.Icon(canvas, "Pointer", WheelFaces.PointerIcon, 60);
        pointer.Color = HomeSceneUi.Accent;
        pointer.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-290, 262), new Vector2(60, 60));
        return wheel;
    }
}
