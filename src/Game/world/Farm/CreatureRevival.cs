using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.World;

/// <summary>
/// What happens to the creature around a revival: at 0 health it keels over on its side, stops
/// answering the controls and the revive panel comes up; <see cref="Revive"/> (the reviver's
/// listener) stands it back up with full health and puts the panel away.
/// </summary>
public sealed class CreatureRevival : Behaviour
{
    public const float FallSeconds = 0.6f;
    public const float FallAngle = 85f;

    public HealthController? health;
    public PlayerInput? input;
    public ThirdPersonController? controller;

    /// <summary>The model that keels over (the creature's body).</summary>
    public Transform? body;

    public SceneObject? revivePanel;

    /// <summary>Raised when the creature has fallen.</summary>
    public GameEvent OnFallen = new();

    /// <summary>Raised when it is back on its feet.</summary>
    public GameEvent OnRevived = new();

    private Quaternion _standing = Quaternion.Identity;

    public bool IsFallen { get; private set; }

    protected override void OnSceneStart()
    {
        revivePanel?.SetActive(false);
        health?.OnDead.AddListener(_ => Fall());
    }

    public void Fall()
    {
        if (IsFallen) return;
        IsFallen = true;
        if (input is not null) input.LockInput = true;
        if (controller is not null) controller.LockMovement = true;
        if (body is { IsDestroyed: false } model)
        {
            model.StopTweens();
            _standing = model.LocalRotation;
            var lying = _standing * Rotations.FromEuler(0, 0, FallAngle);
            Tween.To(() => 0f, t => model.LocalRotation = Quaternion.Slerp(_standing, lying, t), 1f, FallSeconds, Ease.OutBounce, model);
        }
        if (revivePanel is { IsDestroyed: false } panel) panel.SetActive(true);
        OnFallen.Invoke();
    }

    /// <summary>Back on its feet with full health.</summary>
    public void Revive()
    {
        if (!IsFallen) return;
        IsFallen = false;
        health?.ResetHealth();
        if (input is not null) input.LockInput = false;
        if (controller is not null) controller.LockMovement = false;
        if (body is { IsDestroyed: false } model)
        {
            model.StopTweens();
            var from = model.LocalRotation;
            var standing = _standing;
            Tween.To(() => 0f, t => model.LocalRotation = Quaternion.Slerp(from, standing, t), 1f, FallSeconds * 0.6f, Ease.OutBack, model);
        }
        if (revivePanel is { IsDestroyed: false } panel) panel.SetActive(false);
        OnRevived.Invoke();
    }
}
