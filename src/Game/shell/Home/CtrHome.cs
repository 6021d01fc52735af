using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// The home garden's controller: puts the player's creature (its kind and evolution stage) in the
/// garden and, a few seconds later, lets it walk off to its first spot and wander.
/// </summary>
public sealed class CtrHome : Behaviour
{
    public const float MinStartDelaySeconds = 3f;
    public const float MaxStartDelaySeconds = 10f;

    public Transform? startPos;
    public DragonDatabase? dragonDatabase;
    public SceneObject? aiFirstDestination;
    public RPGCharacter? character;
    public Dragon? dragon;
    public SceneObject? lastDragon;
    public CreatureAi? aiControl;

    /// <summary>Raised with the model each time the creature is placed, for what follows it (its name label).</summary>
    public GameEvent<SceneObject> Respawned = new();

    /// <summary>Seconds from the creature's arrival to its first steps, as drawn; negative while it is not going to move.</summary>
    public float StartDelay { get; private set; } = -1;

    protected override void OnSceneStart()
    {
        var characters = UserProfileManager.Instance.CurrentUserProfile.characters;
        if (characters.Count == 0)
        {
            Runtime.Log.Error("The profile holds no creature, so the home garden stays empty.");
            return;
        }
        character = characters[0];
        if (dragonDatabase is null || !dragonDatabase.TryGet(character.dragonIndex, out var kind))
        {
            // a profile from a build with more kinds must not take the home down; the profile is left as it is
            Runtime.Log.Error($"The creature's kind {character.dragonIndex} is not in the creature database ({dragonDatabase?.Dragons.Count ?? 0} kinds), so the home garden stays empty.");
            return;
        }
        dragon = kind;
        Respawn();
    }

    /// <summary>Places the creature's model at the start position, replacing one placed before.</summary>
    public void Respawn()
    {
        if (dragon is null || character is null || startPos is null) return;
        int stage = character.evolveStage;
        if (stage < 0 || stage >= dragon.DragonTemplates.Length)
        {
            Runtime.Log.Error($"The kind '{dragon.Name}' has no model for evolution stage {stage} (it has {dragon.DragonTemplates.Length}), so the home garden stays empty.");
            return;
        }
        StopAllSequences();
        if (SceneObject.IsAlive(lastDragon)) Destroy(lastDragon);
        lastDragon = SceneObject.Instantiate(dragon.DragonTemplates[stage], startPos.Position, startPos.Rotation);
        aiControl = lastDragon.GetComponentInChildren<CreatureAi>(includeInactive: true);
        Respawned.Invoke(lastDragon);
        if (aiFirstDestination is null || aiControl is null) return;
        StartDelay = Runtime.Random.Range(MinStartDelaySeconds, MaxStartDelaySeconds);
        StartSequence(StartAfter(StartDelay));
    }

    private IEnumerable<Wait> StartAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        StartAI();
    }

    /// <summary>Sends the creature to its first spot and lets it go.</summary>
    public void StartAI()
    {
        if (aiControl is null || aiFirstDestination is null) return;
        aiControl.SetTarget(aiFirstDestination.Transform);
        aiControl.SceneObject.SetActive(true);
        aiControl.Enabled = true;
    }
}
