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

    /// <summary>The store purchases granted into these values (see <see cref="GrantedPurchases"/>): written in the same file, so they never disagree.</summary>
    internal List<string> GrantedPurchases { get; set; } = new();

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
    public void RestoreVariable(IEnumerable<ScriptableVar?> variables) => RestoreVariable(variables, ranges: null, file: "the store");

    /// <summary>
    /// Restores as <see cref="RestoreVariable(IEnumerable{ScriptableVar})"/> does, keeping numbers within
    /// <paramref name="ranges"/> (by identifier): a value outside is clamped into its range and a ranged float
    /// that is not a finite number is refused, each with a warning naming <paramref name="file"/> and the variable.
    /// Returns how many stored values were not restored as they stand (clamped, refused, of another or
    /// an unknown kind), which the next save would replace.
    /// </summary>
    internal int RestoreVariable(IEnumerable<ScriptableVar?> variables, IReadOnlyDictionary<string, (double Min, double Max)>? ranges, string file)
    {
        var log = Runtime.Current.Log;
        int changed = 0;
        foreach (var variable in variables)
        {
            if (variable is null) continue;
            if (Data.TryGetValue(variable.Guid, out var data))
            {
                (double Min, double Max)? range = ranges is not null && ranges.TryGetValue(variable.Guid, out var r) ? r : null;
                var usable = Checked(variable, data, range, file, log);
                if (usable is null) changed++;
                else
                {
                    if (!ReferenceEquals(usable, data)) changed++;
                    if (!Apply(variable, usable)) changed++;
                }
            }
            else if (_unknownKinds.TryGetValue(variable.Guid, out var kind))
            {
                log.Error($"The stored value of '{variable.Name}' ({variable.Guid}) has the unknown kind '{kind}'; the variable keeps its value.");
                changed++;
            }
        }
        return changed;
    }

    /// <summary>The entry as it may be restored: itself, a clamped copy, or null when it is refused.</summary>
    private static VariableData? Checked(ScriptableVar variable, VariableData data, (double Min, double Max)? range, string file, Log log)
    {
        string where = $"The stored value of '{variable.Name}' in {file}";
        switch (data)
        {
            case VariableData<float> f when range is not null && !float.IsFinite(f.Value):
                log.Warning($"{where} is {f.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a number the game can use; the variable keeps its value.");
                return null;
            case VariableData<float> f when range is { } r && (f.Value < r.Min || f.Value > r.Max):
                float clampedFloat = (float)Math.Clamp(f.Value, r.Min, r.Max);
                log.Warning($"{where} is {Text(f.Value)}, outside {Text(r.Min)}..{Text(r.Max)}; {Text(clampedFloat)} is used.");
                return new VariableData<float>(clampedFloat) { Kind = data.Kind };
            case VariableData<int> i when range is { } r && (i.Value < r.Min || i.Value > r.Max):
                int clampedInt = (int)Math.Clamp(i.Value, Math.Max(r.Min, int.MinValue), Math.Min(r.Max, int.MaxValue));
                log.Warning($"{where} is {Text(i.Value)}, outside {Text(r.Min)}..{Text(r.Max)}; {Text(clampedInt)} is used.");
                return new VariableData<int>(clampedInt) { Kind = data.Kind };
            default:
                return data;
        }
    }

    private static string Text(double value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
    public void LoadFromData(ScriptableVar variable, VariableData data) => Apply(variable, data);

    private static bool Apply(ScriptableVar variable, VariableData data)
    {
        var log = Runtime.Current.Log;
        var kind = VariableKind.Of(variable);
        if (kind is null)
        {
            log.Error(UnknownTypeError + variable.GetType().FullName);
            return false;
        }
        if (kind.TryApply(variable, data, log)) return true;
        var stored = VariableKind.Of(data)?.Tag ?? data.ValueType.Name;
        log.Error($"The stored value of '{variable.Name}' ({variable.Guid}) is of kind '{stored}' but the variable is of kind '{kind.Tag}'; the variable keeps its value.");
        return false;
    }
}
