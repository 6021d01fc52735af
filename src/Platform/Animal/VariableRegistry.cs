using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animal;

/// <summary>
/// The shared variables of one process by identifier, so every scene builder that names the coin
/// balance gets the same asset, and a scene built twice does not start from a fresh copy.
/// </summary>
public sealed class VariableRegistry
{
    private readonly Dictionary<string, ScriptableVar> _byGuid = new(StringComparer.Ordinal);

    public static VariableRegistry Of(Runtime runtime) => runtime.Service<VariableRegistry>();

    public IReadOnlyCollection<ScriptableVar> Variables => _byGuid.Values;

    /// <summary>Registers a variable; another variable with the same identifier is an error.</summary>
    public void Add(ScriptableVar variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (_byGuid.TryGetValue(variable.Guid, out var existing))
        {
            if (ReferenceEquals(existing, variable)) return;
            throw new InvalidOperationException(
                $"The variable identifier '{variable.Guid}' of '{variable.Name}' is already taken by '{existing.Name}'.");
        }
        _byGuid.Add(variable.Guid, variable);
    }

    public bool TryGet(string guid, out ScriptableVar variable) => _byGuid.TryGetValue(guid, out variable!);

    public TVar Get<TVar>(string guid) where TVar : ScriptableVar
    {
        if (!_byGuid.TryGetValue(guid, out var found))
            throw new KeyNotFoundException($"No variable with the identifier '{guid}' is registered.");
        return As<TVar>(found);
    }

    /// <summary>
    /// The variable with this identifier, made and registered on first use; <paramref name="author"/>
    /// sets its name and authored value then, and only then.
    /// </summary>
    public TVar GetOrCreate<TVar>(string guid, Action<TVar>? author = null) where TVar : ScriptableVar, new()
    {
        if (_byGuid.TryGetValue(guid, out var found)) return As<TVar>(found);
        var made = new TVar { Guid = guid };
        author?.Invoke(made);
        _byGuid.Add(guid, made);
        return made;
    }

    private static TVar As<TVar>(ScriptableVar found) where TVar : ScriptableVar =>
        found as TVar ?? throw new InvalidCastException(
            $"The variable '{found.Name}' ({found.Guid}) is a {found.GetType().Name}, not a {typeof(TVar).Name}.");
}
