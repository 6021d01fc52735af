namespace Tovlabrin.Platform.Engine;

/// <summary>
/// The class-level current instance of a component type, kept per runtime: what a static field
/// would hold in a single process. A destroyed instance counts as none. Two ways of filling it:
/// <see cref="TryClaim"/> for managers where the first one wins and later copies stand aside, and
/// <see cref="Set"/> for displays where the one switched on most recently serves.
/// </summary>
public static class ClassInstance<T> where T : Component
{
    private sealed class Slot
    {
        public T? Value;
    }

    /// <summary>The live instance of the current runtime, or null.</summary>
    public static T? Current =>
        Runtime.HasCurrent && Runtime.Current.TryGetService<Slot>(out var slot) && Component.IsAlive(slot.Value) ? slot.Value : null;

    /// <summary>Makes <paramref name="candidate"/> the instance unless a live one exists; true when it is the instance now.</summary>
    public static bool TryClaim(T candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var slot = candidate.Runtime.Service<Slot>();
        if (Component.IsAlive(slot.Value) && slot.Value != candidate) return false;
        slot.Value = candidate;
        return true;
    }

    /// <summary>Makes <paramref name="instance"/> the instance, replacing any other.</summary>
    public static void Set(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        instance.Runtime.Service<Slot>().Value = instance;
    }

    /// <summary>Empties the slot if <paramref name="instance"/> holds it.</summary>
    public static void Release(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (instance.Runtime.TryGetService<Slot>(out var slot) && slot.Value == instance) slot.Value = null;
    }
}
