using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animal;

/// <summary>
/// A shared event asset with one argument: whoever holds it can raise it, and listeners in any scene
/// hear it, synchronously and in subscription order. Being an asset it is shared, also by copies of
/// templates that point at it; an event that belongs to one component is the engine's
/// <see cref="GameEvent{T}"/>, which template copies duplicate.
/// </summary>
/// <remarks>
/// An asset outlives the scenes that listen to it, so a scene object should listen through a
/// <see cref="ValueEventListener{T}"/>, which lets go when the object is switched off or destroyed.
/// </remarks>
public abstract class ValueEvent<T> : GameEventBase<Action<T>>
{
    private static readonly Action<Action<T>, T> CallListener = static (listener, value) => listener(value);

    public string Name { get; set; } = "";
    public string Description { get; set; } = "";

    public void Raise(T value) => Raise(value, CallListener);

    public override string ToString() => Name;
}

public sealed class IntEvent : ValueEvent<int> { }

public sealed class FloatEvent : ValueEvent<float> { }

public sealed class BoolEvent : ValueEvent<bool> { }

public sealed class StringEvent : ValueEvent<string?> { }

public sealed class GameObjectEvent : ValueEvent<SceneObject?> { }

public sealed class Vector3Event : ValueEvent<Vector3> { }
