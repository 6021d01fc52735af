/*
 * Keeps an object's place in a tree: local position, rotation and scale are the stored truth, and
 * world values are derived from them through the parent chain. Local setters only mark this
 * transform and its descendants stale; the next world read refreshes the chain from the top down.
 * World setters convert back into the parent's space and store the result as local values.
 * Re-parenting edits the child lists, the scene's root list and the scene reference together, so
 * both ends of each link must change in the same call.
 */
using System.Numerics;

namespace Tovlabrin.Platform.Engine;

/// <summary>
/// Position, rotation and scale relative to a parent, with the children in sibling order.
/// Axes: +X right, +Y up, +Z forward. World values are cached and refreshed when anything above changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// When this is true, the descendants are stale too, since refreshing a child first refreshes
    /// its parent. MarkDirty relies on that to stop early.
    /// </summary>
    private bool _dirty = true;

    /// <summary>Bumped on every change to this transform or an ancestor; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale,
    /// gives identity, so world points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // With a parent at (10, 0, 0) scaled by 2 and not rotated, setting world (14, 0, 0) stores
        // local (2, 0, 0).
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_dirty) Refresh();
            return _worldRotation;
        }
        // Takes the parent's turn off the left: with the parent yawed 90° and 120° wanted, local
        // yaw becomes 30°.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The product of the scales up the hierarchy (ignores skew, as games expect).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// By default the delta runs along the transform's own axes; it is rotated but not scaled, so
    /// its length stays in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : Vector3.Transform(delta, Rotation);

    /// <summary>
    /// Multiplying on the right turns about the transform's own axes, on top of its present
    /// rotation.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(eulerDegrees);

    /// <summary>Turns the transform so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation is
        // kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates about a world axis through <paramref name="point"/> by <paramref name="degrees"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        // The offset from the point is turned first, then the object itself by the same amount.
        // About the origin and +Y by 90°, (0, 0, 1) moves to (1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root), keeping its world pose by default.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent before anything is changed, so a refused move leaves the
        // tree intact. The transform itself counts as a forbidden parent too.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        var owner = SceneObject;
        // A root must leave its scene's list here, while the owner still refers to the old scene;
        // attaching may switch it.
        if (Parent is null) owner.Scene.RemoveRoot(owner);
        else Parent._children.Remove(this);

        if (parent is null)
        {
            // Read while Parent still points to the old parent; afterwards these would give the
            // pose relative to nothing.
            var world = (Position, Rotation, LossyScale);
            Parent = null;
            owner.Scene.AddRoot(owner);
            if (worldPositionStays) (_localPosition, _localRotation, _localScale) = world;
            MarkDirty();
        }
        else
        {
            AttachToParent(parent, worldPositionStays);
        }
        owner.RefreshActive();
    }

    /// <summary>
    /// Expects the caller to have removed this transform from its former list and ruled out a
    /// cycle. Without keepWorld the local values stay and are read relative to the new parent.
    /// </summary>
    internal void AttachToParent(Transform parent, bool keepWorld)
    {
        var world = keepWorld ? (Position, Rotation, LossyScale) : default;
        Parent = parent;
        parent._children.Add(this);
        MoveToScene(parent.SceneObject.Scene);
        if (keepWorld)
        {
            _localPosition = Vector3.Transform(world.Position, parent.WorldToLocal);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * world.Rotation);
            var ps = parent.LossyScale;
            _localScale = new Vector3(Div(world.LossyScale.X, ps.X), Div(world.LossyScale.Y, ps.Y), Div(world.LossyScale.Z, ps.Z));
        }
        MarkDirty();
    }

    /// <summary>
    /// Turns a world scale into a local one: 6 under a parent scale of 2 gives 3. A parent scale
    /// near zero leaves the value undivided, avoiding infinities.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MoveToScene(Scene scene)
    {
        SceneObject.Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    internal void DetachForDestroy()
    {
        if (Parent is null) SceneObject.Scene.RemoveRoot(SceneObject);
        else Parent._children.Remove(this);
        Parent = null;
    }

    public int GetSiblingIndex() => Parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        // Clamped after the removal, when the list is one shorter: among four siblings, index 9
        // becomes 3, the end. SetAsLastSibling depends on this for children.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name; "a/b" walks down several levels.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first match in sibling order and does not go back: if that child lacks the
            // next part, a later sibling of the same name is not tried.
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// True for the transform itself as well as for its ancestors.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        // Row-vector order: scale, then rotate, then translate, with the parent's matrix applied
        // last.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            // Composed from the rotations rather than taken out of the matrix, where scale is
            // mixed in; normalizing keeps rounding errors from building up down the tree.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
