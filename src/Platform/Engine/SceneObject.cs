using System.Buffers;
using System.Numerics;

namespace Tovlabrin.Platform.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, a transform and a list of components.
/// It is active in the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    /// <summary>Creates an object at the root of the scene being built or the active scene of the current runtime.</summary>
    public SceneObject(string name = "New Object") : this(Runtime.Current, name, null) { }

    /// <summary>Creates an object under <paramref name="parent"/> (in its scene).</summary>
    public SceneObject(string name, Transform? parent) : this(parent?.Runtime ?? Runtime.Current, name, parent) { }

    internal SceneObject(Runtime runtime, string name, Transform? parent)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.Created = true;
        if (parent is null)
        {
            Scene = runtime.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
        else
        {
            Scene = parent.SceneObject.Scene;
            ActiveInHierarchy = parent.SceneObject.ActiveInHierarchy;
            Transform.AttachToParent(parent, keepWorld: false);
        }
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Layer index 0..31; the physics names them.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    public static bool IsAlive(SceneObject? o) => o is { IsDestroyed: false };

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Re-derives active-in-hierarchy for this subtree after its own flag or its parent changed.</summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // callbacks may add components or children: walk pooled copies, since objects are shown
        // and hidden every frame in play and a fresh copy each time would be garbage
        var components = Snapshot(_components);
        try
        {
            for (int i = 0; i < components.Length && components[i] is { } c; i++)
            {
                if (now)
                {
                    Runtime.Loop.Activate(c);
                }
                else
                {
                    // deactivation ends the timed sequences of every behaviour on the object, as players
                    // expect a hidden thing to stop acting
                    Runtime.Loop.Deactivate(c);
                    if (c is Behaviour b) b.StopAllSequences();
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        if (Transform.ChildCount == 0) return;
        var children = Snapshot(Transform.Children);
        try
        {
            for (int i = 0; i < children.Length && children[i] is { } child; i++) child.SceneObject.RefreshActive();
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>A pooled copy of <paramref name="list"/>, null after its last entry; give it back to the shared pool.</summary>
    private static T[] Snapshot<T>(IReadOnlyList<T> list) where T : class
    {
        var copy = ArrayPool<T>.Shared.Rent(Math.Max(1, list.Count));
        for (int i = 0; i < list.Count; i++) copy[i] = list[i];
        if (list.Count < copy.Length) copy[list.Count] = null!;
        return copy;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchy) Runtime.Loop.Activate(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component, or the first one found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>This object's component, or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes; a path "a/b" walks down from a root.</summary>
    public static SceneObject? Find(string name) => Runtime.Current.Scenes.FindObject(name);

    public static SceneObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindObjectsWithTag(tag).FirstOrDefault();

    public static List<SceneObject> FindObjectsWithTag(string tag) => Runtime.Current.Scenes.FindObjectsWithTag(tag);

    /// <summary>Destroys the object, its children and their components at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        target.Runtime.Loop.QueueDestroy(target, delay);
    }

    /// <summary>Removes one component at the end of the frame (or after a delay); destroying a transform destroys its object.</summary>
    public static void Destroy(Component? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform t) Destroy(t.SceneObject, delay);
        else target.Runtime.Loop.QueueDestroy(target, delay);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject target) => target.Runtime.Scenes.KeepAcrossLoads(target);

    /// <summary>Copies an existing object tree; see <see cref="Template"/> for the naming and placement rules.</summary>
    public SceneObject Clone(Transform? parent = null) => ObjectCloner.Clone(this, parent);

    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Create(parent);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Create(position, rotation, parent);

    public override string ToString() => Name;
}
