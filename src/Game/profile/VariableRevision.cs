using System.Text.Json.Serialization;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Profile;

/// <summary>
/// The saved values of the listed shared variables, by identifier: what the store keeps under
/// "ScriptableObjectVariable". The identifier, not the place in the list, links a value to its
/// variable, so the list can grow, shrink and be reordered between versions.
/// </summary>
[JsonConverter(typeof(VariableRevisionJsonConverter))]
public sealed class VariableRevision
{
    public const string UnknownTypeError = "Unknow scriptablevar type: ";

    private readonly Dictionary<string, VariableData> Data = new(StringComparer.Ordinal);

    // entries of a kind this version does not know (written by a later one): kept apart so the rest still restores
    private readonly Dictionary<string, string> _unknownKinds = new(StringComparer.Ordinal);

    internal IReadOnlyDictionary<string, VariableData> Entries => Data;
    internal IReadOnlyDictionary<string, string> UnknownKinds => _unknownKinds;

    internal void Add(string guid, VariableData data) => Data.Add(guid, data);
    internal void AddUnknownKind(string guid, string kind) => _unknownKinds.Add(guid, kind);
    internal bool Contains(string guid) => Data.ContainsKey(guid) || _unknownKinds.ContainsKey(guid);

    /// <summary>Captures the current value of every listed variable; a second variable with an identifier already taken is an error.</summary>
    public void LoadFromList(IEnumerable<ScriptableVar?> variables)
    {
        Data.Clear();
        _unknownKinds.Clear();
        var owners = new Dictionary<string, ScriptableVar>(StringComparer.Ordinal);
        foreach (var variable in variables)
        {
            if (variable is null) continue; // an empty slot in the authored list holds nothing to keep
            var data = GetData(variable);
            if (!owners.TryAdd(variable.Guid, variable))
                throw new ArgumentException(
                    $"The variables '{owners[variable.Guid].Name}' and '{variable.Name}' have the same identifier '{variable.Guid}'; the variables were not saved.");
            Data.Add(variable.Guid, data);
        }
    }

    /// <summary>Writes the stored value into each listed variable that has one; the others keep their values.</summary>
    public void RestoreVariable(IEnumerable<ScriptableVar?> variables)
    {
        var log = Runtime.Current.Log;
        foreach (var variable in variables)
        {
            if (variable is null) continue;
            if (Data.TryGetValue(variable.Guid, out var data)) LoadFromData(variable, data);
            else if (_unknownKinds.TryGetValue(variable.Guid, out var kind))
                log.Error($"The stored value of '{variable.Name}' ({variable.Guid}) has the unknown kind '{kind}'; the variable keeps its value.");
        }
    }

    public VariableData GetData(ScriptableVar variable)
    {
        var kind = VariableKind.Of(variable) ?? throw new NotSupportedException(UnknownTypeError + variable.GetType().FullName);
        return kind.Capture(variable);
    }

    /// <summary>
    /// Writes the entry's value into the variable, so its listeners see it. An entry of another kind
    /// (the asset changed kind between versions) is reported and skipped: the variables after it
    /// still get their values, which a later save would otherwise overwrite with authored ones.
    /// </summary>
    public void LoadFromData(ScriptableVar variable, VariableData data)
    {
        var log = Runtime.Current.Log;
        var kind = VariableKind.Of(variable);
        if (kind is null)
        {
            log.Error(UnknownTypeError + variable.GetType().FullName);
            return;
        }
        if (!kind.TryApply(variable, data, log))
        {
            var stored = VariableKind.Of(data)?.Tag ?? data.ValueType.Name;
            log.Error($"The stored value of '{variable.Name}' ({variable.Guid}) is of kind '{stored}' but the variable is of kind '{kind.Tag}'; the variable keeps its value.");
        }
    }
}
