using System.Numerics;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// The small floating "E" over something the hero can use, shown while the hero stands in its
/// trigger and the thing still has something to give (a used-up shrine shows nothing).
/// </summary>
public sealed class UsableHint : Behaviour
{
    public ActionTrigger? Trigger { get; set; }

    /// <summary>The floating label; switched on only while the hint shows.</summary>
    public SceneObject? Label { get; set; }

    /// <summary>Whether there is still something to use; always when unset.</summary>
    public Func<bool>? IsAvailable { get; set; }

    public bool IsShown => Label is { ActiveSelf: true };

    /// <summary>Adds a hint to <paramref name="trigger"/>, drawn on <paramref name="canvas"/> at <paramref name="height"/> metres over it.</summary>
    public static UsableHint Create(ActionTrigger trigger, Transform canvas, float height, Func<bool>? isAvailable = null, string key = "E")
    {
        ArgumentNullException.ThrowIfNull(trigger);
        var chip = Widgets.Panel(canvas, trigger.Name + " Hint", new Vector2(44, 44));
        chip.Shape = ImageShape.Circle;
        chip.Color = new Color(1, 0.97f, 0.9f, 0.95f);
        chip.BorderWidth = 3;
        chip.RaycastTarget = false;
        var letter = Widgets.Label(chip.Transform, "Key", key, Vector2.Zero, 26);
        letter.RectTransform.StretchToParent();
        var follow = chip.SceneObject.AddComponent<FollowLabel>();
        follow.Target = trigger.Transform;
        follow.WorldOffset = new Vector3(0, height, 0);
        chip.SceneObject.SetActive(false);

        var hint = trigger.SceneObject.AddComponent<UsableHint>();
        hint.Trigger = trigger;
        hint.Label = chip.SceneObject;
        hint.IsAvailable = isAvailable;
        return hint;
    }

    protected override void OnFrame()
    {
        bool show = Trigger is { IsActiveAndEnabled: true, Target: not null } && (IsAvailable?.Invoke() ?? true);
        if (Label is not null && Label.ActiveSelf != show) Label.SetActive(show);
    }

    protected override void OnDisable() => Label?.SetActive(false);
}
