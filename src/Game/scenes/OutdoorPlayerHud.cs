using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The player's own part of the outdoor interface: the character sheet that "P" opens, the line
/// that tells, when a scene opens, how much hungrier the creature got while the player was away,
/// and the button that evolves the creature once its level allows. Every creature the scene makes
/// for the player (at start, on a respawn, by evolving) is wired to them.
/// </summary>
public sealed class OutdoorPlayerHud
{
    /// <summary>A creature awake a whole day (the twelve hours from eight to eight) loses this much hunger.</summary>
    public const float HungerPerAwakeDay = 100f;

    public static readonly float HungerDegenRate = HungerPerAwakeDay / (float)(TimeAway.NightStart - TimeAway.NightEnd).TotalSeconds;

    private CharacterStatsBridge? _current;

    private OutdoorPlayerHud(CharacterSheetParts sheet, WhileYouWereAwayLine awayLine, Button evolve, SpawnManager spawner)
    {
        Sheet = sheet;
        AwayLine = awayLine;
        EvolveButton = evolve;
        Spawner = spawner;
        evolve.OnClick.AddListener(() => _current?.Evolve());
    }

    public CharacterSheetParts Sheet { get; }
    public WhileYouWereAwayLine AwayLine { get; }
    public Button EvolveButton { get; }

    /// <summary>The spawner whose creature this is; told of a creature that evolved, so the camera and the world's edge follow it.</summary>
    public SpawnManager Spawner { get; }

    /// <summary>Builds the sheet (closed), the hidden away line and the hidden evolve button on the scene's interface canvas.</summary>
    public static OutdoorPlayerHud Build(Transform canvas, SpawnManager spawner)
    {
        // the experience button is a developer's shortcut; players earn their levels
        var sheet = CharacterSheetView.Build(canvas, spawner.Runtime.Options.Developer);
        // above the sheet's top edge, so the two can be read together
        var size = new Vector2(760, 44);
        var chip = Widgets.Panel(canvas, "While You Were Away", size);
        chip.Color = SceneKit.Chip;
        chip.Shadow = false;
        chip.CornerRadius = size.Y / 2;
        chip.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -28), size);
        var text = Widgets.Label(chip.Transform, "Text", "", Vector2.Zero, 20);
        text.Color = UiPalette.TextLight;
        text.Wrap = false;
        text.RectTransform.StretchToParent(8);
        // kept apart from the chip it hides, so hiding it does not end the line's own timer
        var line = new SceneObject("While You Were Away Line").AddComponent<WhileYouWereAwayLine>();
        line.text = text;
        line.panel = chip.SceneObject;
        chip.SceneObject.SetActive(false);

        // bottom centre: the right-hand corner belongs to respawning, digging and the games' own buttons
        var evolve = Widgets.Button(canvas, "EvolveButton", "Evolve", new Vector2(220, Widgets.ButtonHeight));
        evolve.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(220, Widgets.ButtonHeight));
        evolve.SceneObject.SetActive(false);
        return new OutdoorPlayerHud(sheet, line, evolve, spawner);
    }

    /// <summary>Makes the player's creature, its sheet and away line wired before it wakes (its first start reports the time away).</summary>
    public SceneObject CreatePlayer(DragonDatabase kinds, RPGCharacter record, Vector3 position) =>
        PlayerCreature.Create(kinds, record, position, Quaternion.Identity, HungerDegenRate, Wire);

    private void Wire(SceneObject creature)
    {
        var bridge = creature.GetComponent<CharacterStatsBridge>()!;
        var sheet = creature.AddComponent<CharacterStatsUiManager>();
        sheet.characterSheetUIPanel = Sheet.Window;
        sheet.statUIPanel = Sheet.Statistics.SceneObject;
        sheet.attribUIPanel = Sheet.Skills.SceneObject;
        sheet.AddExperienceButton = Sheet.AddExperience;
        AwayLine.bridge = bridge;
        bridge.onChangeHunger.AddListener(AwayLine.Show);
        // copied with the creature when it evolves, so the new body answers the button too
        bridge.OnEvolveEnabledChange.AddListener(ShowEvolve);
        bridge.OnSpawned.AddListener(Evolved);
        _current = bridge;
    }

    private void ShowEvolve(bool enabled)
    {
        if (SceneObject.IsAlive(EvolveButton.SceneObject)) EvolveButton.SceneObject.SetActive(enabled);
    }

    private void Evolved(SceneObject creature)
    {
        _current = creature.GetComponent<CharacterStatsBridge>();
        if (_current is not null) AwayLine.bridge = _current;
        Spawner.player = creature;
        Spawner.onPlayerSpawned.Invoke(creature);
    }
}
