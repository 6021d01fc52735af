/*
 * Duplicates a scene object and everything below it in two passes. Clone first has CopyTree build
 * the new objects and component copies, recording each source and its copy in a map keyed by
 * identity. Redirect then goes over the copied components and passes their field values through
 * MapValue, which rebuilds lists, arrays and events that can hold references into the tree. The
 * root stays inactive until both passes are done.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovlabrin.Platform.Engine;

/// <summary>
/// Copies an object tree with its components. Fields that point into the copied tree (objects,
/// components, lists of them, events whose listeners are components of the tree) are redirected to
/// the copies; everything else (assets, outside objects) is shared, as with any template copy.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject Clone(SceneObject source, Transform? parent)
    {
        var runtime = source.Runtime;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyTree(source, parent, runtime, map, pairs, isRoot: true);
        // Needs the complete map: a field on the root's component may point at a deep child that
        // is copied last, so redirecting during CopyTree would miss it.
        foreach (var (_, copy) in pairs) Redirect(copy, map);
        // activation happens last so every copy sees redirected fields in its create call
        root.SetActive(source.ActiveSelf);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, Runtime runtime, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        var copy = new SceneObject(runtime, isRoot ? source.Name + Template.CloneSuffix : source.Name, parent);
        // Holds the whole copy inactive while components are added, whatever the source's state; a
        // child only carries over its own inactive flag.
        if (isRoot) copy.SetActive(false);
        else if (!source.ActiveSelf) copy.SetActive(false);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var t = copy.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            // The new object already has its own Transform, mapped and positioned above. A
            // destroyed component gets no copy, so references to it are left as they are.
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CloneUnattached();
            map[c] = cc;
            pairs.Add((c, cc));
            copy.AddComponent(cc);
        }
        foreach (var child in source.Transform.Children.ToArray())
            CopyTree(child.SceneObject, copy.Transform, runtime, map, pairs, isRoot: false);
        return copy;
    }

    private static void Redirect(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var direct)) return direct;
        switch (value)
        {
            // CloneUnattached copies shallowly, so the field still holds the source's list; a new
            // one keeps the two apart. With A copied as A2 and X outside the tree, [A, X, null]
            // becomes [A2, X, null].
            case IList list when value.GetType().IsGenericType && IsEngineReferenceType(value.GetType().GetGenericArguments()[0]):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(item is null ? null : MapValue(item, map));
                return copy;
            }
            case Array array when IsEngineReferenceType(value.GetType().GetElementType()!):
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item) copy.SetValue(MapValue(item, map), i);
                return copy;
            }
            default:
                return CopyEvent(value, map) ?? value;
        }
    }

    private static bool IsEngineReferenceType(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject);

    /// <summary>A fresh event with the same listeners, listeners on copied components pointed at the copies.</summary>
    private static object? CopyEvent(object value, Dictionary<object, object> map)
    {
        var type = value.GetType();
        var baseType = type.BaseType;
        if (baseType is not { IsGenericType: true } || baseType.GetGenericTypeDefinition() != typeof(GameEventBase<>)) return null;
        var copy = Activator.CreateInstance(type)!;
        var add = type.GetMethod(nameof(GameEvent.AddListener))!;
        foreach (Delegate listener in (IEnumerable)type.GetProperty(nameof(GameEvent.Listeners))!.GetValue(value)!)
        {
            var target = listener.Target;
            // Rebinds the method when the listener's target was copied; static methods and outside
            // targets keep the same delegate. Adding in source order preserves the calling order.
            var newListener = target is not null && map.TryGetValue(target, out var newTarget)
                ? Delegate.CreateDelegate(listener.GetType(), newTarget, listener.Method)
                : listener;
            add.Invoke(copy, new object[] { newListener });
        }
        return copy;
    }

    private static FieldInfo[] Fields(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs level by level, since private base fields show only on their declaring type, and
        // stops before the engine's bookkeeping, which CloneUnattached resets. A read-only field
        // stays in only when its type is a class, such as a list or an event.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || IsEngineReferenceType(f.FieldType) || f.FieldType.IsClass));
        return list.ToArray();
    });
}
