using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A door that swings on its hinge: with <see cref="autoOpen"/> it opens when a character with one of
/// <see cref="Tags"/> walks into the trigger volume on its object, and with <see cref="autoClose"/> it
/// closes again once the last of them has left. Scripts (a key, a quest) open and close it with
/// <see cref="Open"/> and <see cref="Close"/>. The leaf turns at <see cref="Speed"/> degrees a second
/// about the Y axis of <see cref="Hinge"/>, carrying its collider with it.
/// </summary>
public sealed class SimpleDoor : Behaviour, ITriggerHandler
{
    private readonly HashSet<SceneObject> _inside = new();
    private float _angle;
    private Quaternion _closedRotation = Quaternion.Identity;
    private bool _closedRotationKnown;

    public bool autoOpen = true;
    public bool autoClose = true;

    /// <summary>Who opens the door by walking up to it.</summary>
    public List<string> Tags { get; set; } = new() { "Player" };

    /// <summary>The transform the leaf turns with; this object when unset.</summary>
    public Transform? Hinge { get; set; }

    /// <summary>How far the door opens, in degrees (negative swings the other way).</summary>
    public float OpenAngle { get; set; } = 95f;

    public float Speed { get; set; } = 180f;

    /// <summary>Whether the door is open or opening.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>How far the leaf has turned: 0 closed, 1 wide open.</summary>
    public float Openness => OpenAngle == 0 ? 0 : _angle / OpenAngle;

    public GameEvent OnOpen { get; } = new();
    public GameEvent OnClose { get; } = new();

    public void SetAutoOpen(bool value)
    {
        autoOpen = value;
        if (value && _inside.Count > 0) Open();
    }

    public void SetAutoClose(bool value)
    {
        autoClose = value;
        if (value && _inside.Count == 0) Close();
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        OnOpen.Invoke();
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        OnClose.Invoke();
    }

    public void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        if (!Tags.Contains(root.Tag) || !_inside.Add(root)) return;
        if (autoOpen) Open();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other.Transform.Root.SceneObject)) return;
        if (autoClose && _inside.Count == 0) Close();
    }

    protected override void OnSceneStart() => RememberClosedRotation();

    protected override void OnFrame()
    {
        float target = IsOpen ? OpenAngle : 0;
        if (_angle == target) return;
        RememberClosedRotation();
        float step = Speed * Runtime.Time.DeltaTime;
        _angle = MathF.Abs(target - _angle) <= step ? target : _angle + MathF.Sign(target - _angle) * step;
        var hinge = Hinge ?? Transform;
        hinge.LocalRotation = _closedRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }

    private void RememberClosedRotation()
    {
        if (_closedRotationKnown) return;
        _closedRotation = (Hinge ?? Transform).LocalRotation;
        _closedRotationKnown = true;
    }
}
