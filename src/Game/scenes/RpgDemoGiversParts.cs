using System.Numerics;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// A sheep that trots after the hero once the hero comes close while its escort quest is in
/// progress, keeping a little behind, and settles once it is inside the pen.
/// </summary>
internal sealed class EscortFollower : Behaviour
{
    private CharacterMover? _mover;
    private float _fallSpeed;

    public vQuest? quest;

    /// <summary>The pen (its centre and half its width): a sheep inside it stays there.</summary>
    public Vector3 penCentre;
    public float penHalfSize = 3f;

    public float wakeDistance = 3.5f;
    public float keepDistance = 1.8f;
    public float speed = 3.4f;
    public float gravity = 9.81f;

    public bool IsFollowing { get; private set; }

    protected override void OnSceneStart() => _mover = GetComponent<CharacterMover>();

    protected override void OnFrame()
    {
        if (_mover is null) return;
        float dt = Runtime.Time.DeltaTime;
        var hero = ThirdPersonController.Instance;
        var position = Transform.Position;
        bool escorting = quest is not null && vQuestSystemManager.TryGetInstance(out var manager) && manager.GetQuestState(quest.id) == vQuestState.InProgress;
        var fromPen = position - penCentre;
        bool home = MathF.Abs(fromPen.X) < penHalfSize && MathF.Abs(fromPen.Z) < penHalfSize;
        var motion = Vector3.Zero;
        if (hero is not null && escorting && !home)
        {
            var toHero = Flat(hero.Transform.Position - position);
            float distance = toHero.Length();
            if (!IsFollowing && distance < wakeDistance) IsFollowing = true;
            if (IsFollowing && distance > keepDistance)
            {
                var direction = toHero / distance;
                motion = direction * MathF.Min(speed * dt, distance - keepDistance);
                Transform.Rotation = Rotations.FromEuler(0, MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI, 0);
            }
        }
        else
        {
            IsFollowing = false;
        }
        _fallSpeed = _mover.IsGrounded ? 1f : _fallSpeed + gravity * dt;
        motion.Y = -_fallSpeed * dt;
        _mover.Move(motion);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}

/// <summary>Shows its target only while a quest is in the given state (a lever that works once its quest is taken).</summary>
internal sealed class QuestStateGate : Behaviour
{
    public vQuest? quest;
    public vQuestState state = vQuestState.InProgress;
    public SceneObject? target;

    protected override void OnFrame()
    {
        if (target is null || target.IsDestroyed || quest is null) return;
        bool open = vQuestSystemManager.TryGetInstance(out var manager) && manager.GetQuestState(quest.id) == state;
        if (target.ActiveSelf != open) target.SetActive(open);
    }
}

/// <summary>Tips the lever's handle over when its action volume fires.</summary>
internal sealed class LeverHandle : Behaviour
{
    public Transform? handle;
    public vTriggerGenericQuestAction? action;

    protected override void OnSceneStart() => action?.OnDoAction.AddListener(Pull);

    private void Pull()
    {
        if (handle is not null) handle.LocalRotation = Rotations.FromEuler(-40, 0, 0);
    }
}

/// <summary>
/// A fallen character lies on its side and gets up again after a while, so a quest that failed at it
/// (struck down with the wrong weapon) can be tried again.
/// </summary>
internal sealed class ReviveAfterDeath : Behaviour
{
    public float seconds = 12f;
    public Transform? model;
    private NpcController? _character;

    protected override void OnSceneStart()
    {
        _character = GetComponent<NpcController>();
        _character?.OnDeath.AddListener(_ => StartSequence(Revive()));
    }

    private IEnumerable<Wait> Revive()
    {
        if (model is not null) model.LocalRotation = Rotations.FromEuler(0, 0, 90);
        yield return Wait.Seconds(seconds);
        if (_character is null || _character.IsDestroyed) yield break;
        if (model is not null) model.LocalRotation = Quaternion.Identity;
        foreach (var collider in GetComponentsInChildren<Collider>()) collider.Enabled = true;
        _character.ResetHealth();
    }
}
