using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A character with a body: its health (inherited) and the animator that shows what happens to it.
/// When it dies, <see cref="OnDeath"/> is raised once with the character, the animator is told
/// (a bool parameter, "isDead" unless set otherwise) and what the kind of character does at death
/// runs (<see cref="Die"/>). Spawners and quests count kills by this event.
/// </summary>
public abstract class CharacterBase : HealthController
{
    public const string DefaultDeadParameter = "isDead";

    /// <summary>The animator that shows the character; the first one on it or below when unset.</summary>
    public Animator? Animator { get; set; }

    /// <summary>The bool the animator is given when the character dies (ignored if the animator has none).</summary>
    public string DeadParameter { get; set; } = DefaultDeadParameter;

    /// <summary>Raised once when the character dies; again only after it was revived and died anew.</summary>
    public GameEvent<CharacterBase> OnDeath { get; } = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        OnDead.AddListener(HandleDeath);
    }

    protected override void OnSceneStart()
    {
        base.OnSceneStart();
        Animator ??= GetComponentInChildren<Animator>();
    }

    /// <summary>What this kind of character does when it dies, after the animator was told.</summary>
    protected virtual void Die() { }

    private void HandleDeath(SceneObject _)
    {
        var animator = Animator ??= GetComponentInChildren<Animator>();
        if (animator is not null && animator.HasParameter(DeadParameter)) animator.SetBool(DeadParameter, true);
        Die();
        OnDeath.Invoke(this);
    }
}
