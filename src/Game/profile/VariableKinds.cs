/*
 * Turns the values of shared variables into tagged store entries and back, through one table of
 * stateless converters. For a save, the kind that holds a variable captures its value in an entry
 * and then writes that entry as JSON. For a restore, the stored tag picks the kind that parses the
 * JSON, and the kind of the target variable applies the result. JSON of the wrong shape throws a
 * JsonException while it is read, whereas an entry of the wrong kind only makes the apply return
 * false. Object references are stored as scene paths, which are looked up at apply time.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Profile;

/// <summary>
/// The ten kinds of shared variable that can be saved, in the order a variable is tested against
/// them, each with its tag in the store and how its value is written. A tag read from the store is
/// only ever looked up in this table, so a file cannot make the game build any other type.
/// </summary>
internal abstract class VariableKind
{
    /// <summary>
    /// Both "int" and "layer" carry an int, so an untagged int entry resolves to "int" because that
    /// row comes first. The tags are what stored entries are looked up by: after a tag is renamed,
    /// entries saved under the old one find no kind.
    /// </summary>
    public static readonly IReadOnlyList<VariableKind> All = new VariableKind[]
    {
        new VariableKind<IntVar, int>("int", ValueJson.WriteInt, ValueJson.ReadInt),
        new VariableKind<BoolVar, bool>("bool", (w, v) => w.WriteBooleanValue(v), ValueJson.ReadBool),
        new VariableKind<FloatVar, float>("float", ValueJson.WriteFloat, ValueJson.ReadFloat),
        new VariableKind<StringVar, string?>("string", (w, v) => w.WriteStringValue(v), ValueJson.ReadString),
        new VariableKind<Vector3Var, Vector3>("vector3", ValueJson.WriteVector3, ValueJson.ReadVector3),
        new VariableKind<Vector2Var, Vector2>("vector2", ValueJson.WriteVector2, ValueJson.ReadVector2),
        new VariableKind<ColorVar, Color>("color", ValueJson.WriteColor, ValueJson.ReadColor),
        new ObjectVariableKind<TransformVar, Transform?>("transform", t => t?.SceneObject, o => o.Transform),
        new ObjectVariableKind<GameObjectVar, SceneObject?>("gameObject", o => o, o => o),
        new VariableKind<LayerVar, int>("layer", ValueJson.WriteInt, ValueJson.ReadInt),
    };

    protected VariableKind(string tag) => Tag = tag;

    public string Tag { get; }

    public abstract Type ValueType { get; }

    /// <summary>
    /// Null when no row matches. The test is a type check that also accepts subclasses, so the
    /// earliest matching row wins.
    /// </summary>
    public static VariableKind? Of(ScriptableVar variable) => All.FirstOrDefault(k => k.Holds(variable));

    /// <summary>
    /// The match is exact and case-sensitive; an unknown tag gives null rather than an exception,
    /// so the caller must handle it.
    /// </summary>
    public static VariableKind? ByTag(string tag) => All.FirstOrDefault(k => k.Tag == tag);

    /// <summary>The kind of a stored entry: its own tag, or for one made by hand the first kind of its value type.</summary>
    public static VariableKind? Of(VariableData data) =>
        data.Kind is { } tag ? ByTag(tag) : All.FirstOrDefault(k => k.ValueType == data.ValueType);

    public abstract bool Holds(ScriptableVar variable);

    /// <summary>
    /// The variable must be one this kind holds; the implementation casts it without testing.
    /// </summary>
    public abstract VariableData Capture(ScriptableVar variable);

    /// <summary>Writes the entry into the variable; false when the entry is of another kind.</summary>
    public abstract bool TryApply(ScriptableVar variable, VariableData data, Log log);

    public abstract void WriteValue(Utf8JsonWriter writer, VariableData data);

    /// <summary>
    /// Expects only the value part of an entry, and throws a JsonException when its shape does not
    /// fit this kind.
    /// </summary>
    public abstract VariableData ReadValue(JsonElement value);
}

/// <summary>
/// Handles the kinds whose value can be written and read by a pair of delegates; a subclass may
/// replace the JSON steps and the last step before a value is assigned.
/// </summary>
internal class VariableKind<TVar, T> : VariableKind where TVar : ScriptableVar<T>
{
    /// <summary>
    /// Null only for object kinds, which override both WriteValue and ReadValue and so never reach
    /// these delegates.
    /// </summary>
    private readonly Action<Utf8JsonWriter, T>? _write;
    private readonly Func<JsonElement, T>? _read;

    public VariableKind(string tag, Action<Utf8JsonWriter, T>? write, Func<JsonElement, T>? read) : base(tag)
    {
        _write = write;
        _read = read;
    }

    public override Type ValueType => typeof(T);

    public override bool Holds(ScriptableVar variable) => variable is TVar;

    public override VariableData Capture(ScriptableVar variable) => new VariableData<T>(((TVar)variable).Value) { Kind = Tag };

    public override bool TryApply(ScriptableVar variable, VariableData data, Log log)
    {
        // The value type alone cannot tell an int from a layer, so a tagged entry must match by
        // tag too: a "layer" entry is refused by an IntVar although both hold an int. An untagged
        // entry is accepted on its value type. On refusal the variable is left untouched.
        if (data is not VariableData<T> typed || (data.Kind is not null && data.Kind != Tag)) return false;
        ((TVar)variable).Value = Resolve(variable, typed, log);
        return true;
    }

    /// <summary>
    /// Runs after the kind check and before the assignment, so an override can swap in a value that
    /// was not known when the entry was read.
    /// </summary>
    protected virtual T Resolve(ScriptableVar variable, VariableData<T> data, Log log) => data.Value;

    public override void WriteValue(Utf8JsonWriter writer, VariableData data) => _write!(writer, ((VariableData<T>)data).Value);

    public override VariableData ReadValue(JsonElement value) => new VariableData<T>(_read!(value)) { Kind = Tag };
}

/// <summary>Transform and scene-object variables: stored as the path of their object, found again on restore.</summary>
internal sealed class ObjectVariableKind<TVar, T> : VariableKind<TVar, T> where TVar : ScriptableVar<T>
{
    private readonly Func<T, SceneObject?> _objectOf;
    private readonly Func<SceneObject, T> _fromObject;

    public ObjectVariableKind(string tag, Func<T, SceneObject?> objectOf, Func<SceneObject, T> fromObject) : base(tag, null, null)
    {
        _objectOf = objectOf;
        _fromObject = fromObject;
    }

    /// <summary>
    /// The path is worked out here and not at capture; until then the entry holds the live
    /// reference, so a move or destruction in between shows in what is written.
    /// </summary>
    public override void WriteValue(Utf8JsonWriter writer, VariableData data)
    {
        var target = _objectOf(((VariableData<T>)data).Value);
        // an object that has gone with its scene is no longer anywhere to point at
        if (!SceneObject.IsAlive(target)) writer.WriteNullValue();
        else ValueJson.WritePath(writer, VariableObjectPath.Of(target!));
    }

    /// <summary>
    /// The object is not searched for yet; only its path is kept, with a null value. A stored JSON
    /// null leaves the path null as well, which later clears the variable without a warning.
    /// </summary>
    public override VariableData ReadValue(JsonElement value) =>
        new VariableData<T>(default!) { Kind = Tag, StoredObject = ValueJson.ReadPath(value) };

    /// <summary>
    /// Needs the scenes that hold the object to be loaded already. A failed search still counts as
    /// applied: the variable becomes null and TryApply returns true.
    /// </summary>
    protected override T Resolve(ScriptableVar variable, VariableData<T> data, Log log)
    {
        // Without a path the entry was captured or made by hand and carries the object itself, or
        // it was read from a JSON null and carries null.
        if (data.StoredObject is not { } path) return data.Value;
        var found = path.Resolve(Runtime.Current.Scenes);
        if (found is not null) return _fromObject(found);
        log.Warning($"The object {path} stored for '{variable.Name}' is not in the loaded scenes; the variable is cleared.");
        return default!;
    }
}

/// <summary>
/// Value encodings. Floats are written as the shortest text that reads back to the same bits
/// (including -0 and the smallest subnormals); NaN and the infinities, which JSON numbers cannot
/// hold, are the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class ValueJson
{
    public static void WriteInt(Utf8JsonWriter w, int v) => w.WriteNumberValue(v);

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. 2147483648 is
    /// one past the largest int and is refused, not wrapped.
    /// </summary>
    public static int ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Bad(e, "a 32-bit integer");

    public static bool ReadBool(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Bad(e, "true or false"),
    };

    /// <summary>
    /// Null is a legal value here, since a string variable without text is written as JSON null; it
    /// stays distinct from "".
    /// </summary>
    public static string? ReadString(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw Bad(e, "a text"),
    };

    /// <summary>
    /// The three non-finite cases must come first, as their plain text is not valid JSON for the
    /// raw write. The invariant culture keeps the decimal point a point: 0.5 must not become 0,5.
    /// </summary>
    public static void WriteFloat(Utf8JsonWriter w, float v)
    {
        if (float.IsNaN(v)) w.WriteStringValue("NaN");
        else if (float.IsPositiveInfinity(v)) w.WriteStringValue("Infinity");
        else if (float.IsNegativeInfinity(v)) w.WriteStringValue("-Infinity");
        else w.WriteRawValue(v.ToString("R", CultureInfo.InvariantCulture));
    }

    public static float ReadFloat(JsonElement e)
    {
        // For example, 1e39 parses to infinity, fails the finite test and is refused.
        if (e.ValueKind == JsonValueKind.Number)
        {
            // a number beyond the float range would otherwise read as an infinity nobody wrote
            if (float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
            throw Bad(e, "a 32-bit float");
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            // Only these exact spellings pass; a quoted number such as "0.5" falls through to the
            // exception.
            switch (e.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw Bad(e, "a 32-bit float");
    }

    public static void WriteVector3(Utf8JsonWriter w, Vector3 v) => WriteFloats(w, ("X", v.X), ("Y", v.Y), ("Z", v.Z));

    public static Vector3 ReadVector3(JsonElement e) => new(Float(e, "X"), Float(e, "Y"), Float(e, "Z"));

    public static void WriteVector2(Utf8JsonWriter w, Vector2 v) => WriteFloats(w, ("X", v.X), ("Y", v.Y));

    public static Vector2 ReadVector2(JsonElement e) => new(Float(e, "X"), Float(e, "Y"));

    public static void WriteColor(Utf8JsonWriter w, Color c) => WriteFloats(w, ("R", c.R), ("G", c.G), ("B", c.B), ("A", c.A));

    public static Color ReadColor(JsonElement e) => new(Float(e, "R"), Float(e, "G"), Float(e, "B"), Float(e, "A"));

    public static void WritePath(Utf8JsonWriter w, VariableObjectPath path)
    {
        w.WriteStartObject();
        w.WriteString("Scene", path.Scene);
        w.WriteStartArray("Path");
        foreach (var step in path.Steps)
        {
            w.WriteStartObject();
            w.WriteString("Name", step.Name);
            w.WriteNumber("Index", step.Index);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Null stands for no object. Anything else must be complete, because one bad step rejects the
    /// whole path instead of shortening it to a different object.
    /// </summary>
    public static VariableObjectPath? ReadPath(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("Scene", out var scene) || scene.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("Path", out var path) || path.ValueKind != JsonValueKind.Array || path.GetArrayLength() == 0)
            throw Bad(e, "null or an object with a \"Scene\" text and a non-empty \"Path\"");
        var steps = new List<VariableObjectPath.Step>();
        foreach (var step in path.EnumerateArray())
        {
            if (step.ValueKind != JsonValueKind.Object || !step.TryGetProperty("Name", out var name) || name.ValueKind != JsonValueKind.String
                || !step.TryGetProperty("Index", out var index))
                throw Bad(step, "a path step with a \"Name\" text and an \"Index\"");
            steps.Add(new VariableObjectPath.Step(name.GetString()!, ReadInt(index)));
        }
        return new VariableObjectPath(scene.GetString()!, steps);
    }

    /// <summary>
    /// The names given here must match those the readers ask for; each part goes through
    /// WriteFloat, so a vector may hold NaN or an infinity.
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter w, params (string Name, float Value)[] parts)
    {
        w.WriteStartObject();
        foreach (var (name, value) in parts)
        {
            w.WritePropertyName(name);
            WriteFloat(w, value);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// A missing component is an error and is not read as 0; additional properties are ignored.
    /// </summary>
    private static float Float(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var part)) throw Bad(e, $"an object with \"{name}\"");
        return ReadFloat(part);
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write "throw Bad(...)" inside
    /// expressions; the message quotes the offending JSON.
    /// </summary>
    private static JsonException Bad(JsonElement e, string expected) => new($"{e.GetRawText()} is not {expected}");
}
