using System.Numerics;

namespace Tovlabrin.Platform.Engine;

/// <summary>
/// Something copies are made from: either a builder of an object tree or an existing object.
/// A copy is named after the template followed by "(Clone)".
/// </summary>
public sealed class Template
{
    public const string CloneSuffix = "(Clone)";

    private readonly Func<Transform?, SceneObject>? _build;
    private readonly SceneObject? _source;

    private Template(string name, Func<Transform?, SceneObject>? build, SceneObject? source)
    {
        Name = name;
        _build = build;
        _source = source;
    }

    public string Name { get; }

    /// <summary>A template whose copies are built by <paramref name="build"/> (which receives the parent to build under).</summary>
    public static Template FromBuilder(string name, Func<Transform?, SceneObject> build) => new(name, build, null);

    /// <summary>A template that copies an existing object tree (often kept inactive as a pattern).</summary>
    public static Template FromObject(SceneObject source) => new(source.Name, null, source);

    /// <summary>The object copies are made from, when this template wraps one.</summary>
    public SceneObject? Source => _source;

    public SceneObject Create(Transform? parent = null)
    {
        SceneObject copy;
        if (_source is not null)
        {
            copy = ObjectCloner.Clone(_source, parent);
        }
        else
        {
            copy = _build!(parent);
            if (parent is not null && copy.Transform.Parent != parent) copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.Name = Name + CloneSuffix;
        }
        return copy;
    }

    public SceneObject Create(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Create(parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Copies are made with this component on their root; the common way templates are used.</summary>
    public T Create<T>(Transform? parent = null) where T : class =>
        Create(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");

    /// <summary>"Coin(Clone)" → "Coin".</summary>
    public static string StripCloneSuffix(string name) =>
        name.EndsWith(CloneSuffix, StringComparison.Ordinal) ? name[..^CloneSuffix.Length] : name;
}

/// <summary>
/// A parameter asset: read-only game data (creature kinds, prices, tips). Copies are independent.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";

    /// <summary>A field-by-field copy named "Name(Clone)".</summary>
    public T Copy<T>() where T : DataAsset
    {
        var copy = (T)MemberwiseClone();
        copy.Name = Name + Template.CloneSuffix;
        copy.AfterCopy();
        return copy;
    }

    /// <summary>Deep-copies mutable members a copy must not share.</summary>
    protected virtual void AfterCopy() { }

    public override string ToString() => Name;
}
