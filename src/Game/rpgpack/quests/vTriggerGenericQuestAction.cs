using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// A volume where the player accepts, fails or completes a quest by pressing the action button (or
/// by just standing in it, with <see cref="autoAction"/>). Its object carries the tag the player's
/// <see cref="vGenericQuestAction"/> looks for ("questAction") and a trigger collider. It fires once.
/// </summary>
public sealed class vTriggerGenericQuestAction : Behaviour, ITriggerHandler, ITriggerStayHandler
{
    public vQuest? quest;
    public vQuestTriggerType triggerType;

    /// <summary>Set when the action fired.</summary>
    public bool triggeredOnce;

    public bool autoAction;

    // for the scene's animation wiring; the quest system does not read them
    public string playAnimation = "", exitAnimation = "";
    public Vector3 matchTarget;
    public float startMatchTarget, endMatchTarget;
    public bool activeFromForward, useTriggerRotation;

    /// <summary>Game seconds between the action firing and the quest operation.</summary>
    public float ActionDelay;

    public readonly GameEvent OnDoAction = new();
    public readonly GameEvent OnPlayerEnter = new();
    public readonly GameEvent OnPlayerStay = new();
    public readonly GameEvent OnPlayerExit = new();

    /// <summary>Only objects with this tag count as the player for the hooks.</summary>
    public string playerTag = "Player";

    public void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) OnPlayerEnter.Invoke();
    }

    public void OnTriggerStay(Collider other)
    {
        if (IsPlayer(other)) OnPlayerStay.Invoke();
    }

    public void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) OnPlayerExit.Invoke();
    }

    private bool IsPlayer(Collider other) => other.Transform.Root.SceneObject.CompareTag(playerTag);
}
