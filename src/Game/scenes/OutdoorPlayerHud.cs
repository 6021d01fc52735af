using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The player's own part of the outdoor interface: the character sheet that "P" opens, and the line
/// that tells, when a scene opens, how much hungrier the creature got while the player was away.
/// Every creature the scene makes for the player (at start, on a respawn) is wired to both.
/// </summary>
public sealed class OutdoorPlayerHud
{
    /// <summary>A creature awake a whole day (the twelve hours from eight to eight) loses this much hunger.</summary>
    public const float HungerPerAwakeDay = 100f;

    public static readonly float HungerDegenRate = HungerPerAwakeDay / (float)(TimeAway.NightStart - TimeAway.NightEnd).TotalSeconds;

    private OutdoorPlayerHud(CharacterSheetParts sheet, WhileYouWereAwayLine awayLine)
    {
        Sheet = sheet;
        AwayLine = awayLine;
    }

    public CharacterSheetParts Sheet { get; }
    public WhileYouWereAwayLine AwayLine { get; }

    /// <summary>Builds the sheet (closed) and the hidden away line on the scene's interface canvas.</summary>
    public static OutdoorPlayerHud Build(Transform canvas)
    {
        var sheet = CharacterSheetView.Build(canvas);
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
        return new OutdoorPlayerHud(sheet, line);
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
    }
}
