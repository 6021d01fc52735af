using System.Numerics;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Creatures;

/// <summary>How tough and how fierce a wolf is; read from the adventure's content.</summary>
public sealed record WolfSettings
{
    public int Health { get; init; } = 30;
    public int BiteDamage { get; init; } = 6;
    public float BiteSeconds { get; init; } = 1.5f;
    public float SightRange { get; init; } = 12f;
    public float Speed { get; init; } = 4f;

    /// <summary>The item a wolf drops, −1 for none, and how many.</summary>
    public int DropItemId { get; init; } = -1;
    public int DropAmount { get; init; } = 1;
}

/// <summary>
/// Wolves as spawners make them: the look, a body the sword can hit, health, the hunt on the
/// navigation grid, the flinch, the fall on the animator's "Death" layer and the drop, and a health
/// bar floating over each one.
/// </summary>
public static class Wolves
{
    public const string TemplateName = "Wolf";

    /// <summary>The animator layer the death plays on (spawners wait for it there).</summary>
    public const int DeathLayer = 1;
    public const string DeadState = "Dead";
    public const float DeathSeconds = 0.8f;

    public static readonly AnimatorController Animation = BuildAnimation();

    /// <param name="bars">The interface the health bars are laid on; none gives wolves without bars.</param>
    /// <param name="catalogue">Where the dropped item's name and kind come from.</param>
    /// <param name="dropLook">How the dropped item looks on the ground.</param>
    public static Template Template(WolfSettings settings, Transform? bars = null, ItemListData? catalogue = null, Template? dropLook = null) =>
        Platform.Engine.Template.FromBuilder(TemplateName, parent => Build(settings, parent, bars, catalogue, dropLook));

    public static SceneObject Build(WolfSettings settings, Transform? parent = null, Transform? bars = null, ItemListData? catalogue = null, Template? dropLook = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var wolf = new SceneObject(TemplateName, parent) { Layer = Layers.Creature };
        var model = WolfLook.Build(wolf);

        var body = wolf.AddComponent<SphereCollider>();
        body.Radius = 0.45f;
        body.Center = new Vector3(0, 0.6f, 0.1f);

        var agent = wolf.AddComponent<NavAgent>();
        agent.Speed = settings.Speed;
        agent.Acceleration = 14f;
        agent.AngularSpeed = 540f;
        agent.StoppingDistance = 1.1f;

        var character = wolf.AddComponent<NpcController>();
        character.MaxHealth = settings.Health;
        // the spawner's pool removes the body once the fall has played
        character.DestroyAfterDeathSeconds = -1;

        var animator = wolf.AddComponent<Animator>();
        animator.Controller = Animation;
        character.Animator = animator;
        var motion = wolf.AddComponent<CreatureMotion>();
        // the model itself is left to the animator (the fall) and the tweens (lunge, flinch)
        motion.Channels.AddRange(WolfLook.Motion("Run"));

        var hunt = wolf.AddComponent<ChaseAndBite>();
        hunt.biteDamage = settings.BiteDamage;
        hunt.biteSeconds = settings.BiteSeconds;
        hunt.sightRange = settings.SightRange;
        hunt.chaseSpeed = settings.Speed;
        hunt.body = model.Transform;
        wolf.AddComponent<HitReaction>().body = model.Transform;

        var drop = wolf.AddComponent<LootDrop>();
        drop.itemId = settings.DropItemId;
        drop.amount = settings.DropAmount;
        drop.catalogue = catalogue;
        drop.look = dropLook;

        if (bars is not null) HealthBar.Over(bars, wolf.Transform, character, WolfLook.Height + 0.35f).removeWhenDead = true;
        return wolf;
    }

    private static AnimatorController BuildAnimation()
    {
        var controller = new AnimatorController("Wolf")
            .AddBool(ChaseAndBite.RunningParameter)
            .AddTrigger(ChaseAndBite.BiteTrigger)
            .AddBool(CharacterBase.DefaultDeadParameter);
        var moves = controller.AddLayer("Base Layer");
        var idle = moves.AddState("Idle");
        var run = moves.AddState("Run");
        var bite = moves.AddState("Bite", 0.4f, loop: false);
        idle.AddTransition(run).WhenTrue(ChaseAndBite.RunningParameter).Over(0.15f);
        run.AddTransition(idle).WhenFalse(ChaseAndBite.RunningParameter).Over(0.2f);
        moves.AddAnyStateTransition(bite).WhenTriggered(ChaseAndBite.BiteTrigger).Over(0.05f);
        bite.AddTransition(idle).After(1f).Over(0.1f);
        // the fall has a layer of its own, so it plays over whatever the legs were doing
        var death = controller.AddLayer("Death");
        death.AddState("Alive");
        var dead = death.AddState(DeadState, WolfLook.DeathClip(DeathSeconds));
        death.AddAnyStateTransition(dead).WhenTrue(CharacterBase.DefaultDeadParameter).Over(0.05f);
        controller.Validate();
        return controller;
    }
}
