using System.Collections;
using System.Reflection;

namespace Tovlabrin.Platform.Storage;

/// <summary>
/// The closed list of record classes an object graph may hold, each under a number of its own.
/// A file only ever names one of these numbers; what class a number means is decided here, in
/// code, so nothing read from a file can choose a .NET type.
/// </summary>
/// <remarks>
/// A record's members are its public instance fields (not its properties, which are for code), minus
/// those named as left out. Members may be booleans, 32- and 64-bit integers, enumerations, 32- and
/// 64-bit floats, texts, other records of the table, <see cref="List{T}"/> and
/// <see cref="Dictionary{TKey,TValue}"/> of those; anything else is refused when the class is added.
/// </remarks>
public sealed class RecordTable
{
    private readonly Dictionary<int, RecordType> _byTag = new();
    private readonly Dictionary<Type, RecordType> _byType = new();

    /// <summary>Adds <typeparamref name="T"/> under <paramref name="tag"/>; the tag is stored in files, so it never changes.</summary>
    public RecordTable Add<T>(int tag, params string[] leftOut) where T : class, new()
    {
        if (tag <= 0) throw new ArgumentOutOfRangeException(nameof(tag), tag, "Record tags are positive numbers.");
        if (_byTag.TryGetValue(tag, out var taken)) throw new ArgumentException($"Tag {tag} is already {taken.Name}'s.", nameof(tag));
        if (_byType.ContainsKey(typeof(T))) throw new ArgumentException($"{typeof(T).Name} is already in the table.", nameof(T));
        var type = new RecordType(tag, typeof(T), static () => new T(), MembersOf(typeof(T), leftOut));
        _byTag[tag] = type;
        _byType[typeof(T)] = type;
        return this;
    }

    public int Count => _byTag.Count;

    internal bool TryGet(int tag, out RecordType type) => _byTag.TryGetValue(tag, out type!);

    internal bool TryGet(Type clrType, out RecordType type) => _byType.TryGetValue(clrType, out type!);

    public bool Contains(Type clrType) => _byType.ContainsKey(clrType);

    /// <summary>The table's name for a record object ("PlayerSerializedContent"), or null when its class is not in the table.</summary>
    public string? NameOf(object record) => _byType.TryGetValue(record.GetType(), out var t) ? t.Name : null;

    internal static bool IsRecordClass(Type t) =>
        t.IsClass && t != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(t);

    private static RecordMember[] MembersOf(Type type, string[] leftOut)
    {
        var skip = new HashSet<string>(leftOut, StringComparer.Ordinal);
        var members = new List<RecordMember>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsLiteral || skip.Remove(f.Name)) continue;
            members.Add(new RecordMember(f.Name, ShapeOf(f.FieldType, type, f.Name), f.GetValue, f.SetValue));
        }
        if (skip.Count > 0) throw new ArgumentException($"{type.Name} has no member {string.Join(", ", skip)} to leave out.", nameof(leftOut));
        // by name, so a file does not depend on the order reflection happens to list members in
        members.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return members.ToArray();
    }

    internal static ValueShape ShapeOf(Type t, Type owner, string member)
    {
        if (t == typeof(bool)) return ValueShape.Bool;
        if (t == typeof(int)) return ValueShape.Int32;
        if (t == typeof(long)) return ValueShape.Int64;
        if (t == typeof(float)) return ValueShape.Float32;
        if (t == typeof(double)) return ValueShape.Float64;
        if (t == typeof(string)) return ValueShape.Text;
        if (t.IsEnum)
        {
            if (Enum.GetUnderlyingType(t) != typeof(int)) throw Unsupported(t, owner, member, "enumerations are stored as 32-bit numbers");
            return ValueShape.Enum(t);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return ValueShape.List(t, ShapeOf(t.GetGenericArguments()[0], owner, member));
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = t.GetGenericArguments();
            return ValueShape.Dictionary(t, ShapeOf(args[0], owner, member), ShapeOf(args[1], owner, member));
        }
        if (IsRecordClass(t) && t != typeof(object)) return ValueShape.Record(t);
        throw Unsupported(t, owner, member, "only numbers, flags, texts, records, lists and dictionaries are stored");
    }

    private static ArgumentException Unsupported(Type t, Type owner, string member, string why) =>
        new($"{owner.Name}.{member} is a {t.Name}, which a record cannot hold: {why}.");
}

internal enum ShapeKind : byte { Bool, Int32, Int64, Float32, Float64, Text, Enum, List, Dictionary, Record }

/// <summary>What a member is declared to hold, so a reader knows what to expect and a writer what to refuse.</summary>
internal sealed class ValueShape
{
    private ValueShape(ShapeKind kind, Type clrType, ValueShape? element = null, ValueShape? value = null)
    {
        Kind = kind;
        ClrType = clrType;
        Element = element;
        Value = value;
    }

    public ShapeKind Kind { get; }
    public Type ClrType { get; }

    /// <summary>The element shape of a list, the key shape of a dictionary.</summary>
    public ValueShape? Element { get; }

    /// <summary>The value shape of a dictionary.</summary>
    public ValueShape? Value { get; }

    public bool IsReference => Kind is ShapeKind.List or ShapeKind.Dictionary or ShapeKind.Record;

    public static readonly ValueShape Bool = new(ShapeKind.Bool, typeof(bool));
    public static readonly ValueShape Int32 = new(ShapeKind.Int32, typeof(int));
    public static readonly ValueShape Int64 = new(ShapeKind.Int64, typeof(long));
    public static readonly ValueShape Float32 = new(ShapeKind.Float32, typeof(float));
    public static readonly ValueShape Float64 = new(ShapeKind.Float64, typeof(double));
    public static readonly ValueShape Text = new(ShapeKind.Text, typeof(string));

    /// <summary>Any value at all: what a root, or a member a newer build added, is read as.</summary>
    public static readonly ValueShape Any = new(ShapeKind.Record, typeof(object));

    public static ValueShape Enum(Type t) => new(ShapeKind.Enum, t);
    public static ValueShape List(Type t, ValueShape element) => new(ShapeKind.List, t, element);
    public static ValueShape Dictionary(Type t, ValueShape key, ValueShape value) => new(ShapeKind.Dictionary, t, key, value);
    public static ValueShape Record(Type t) => new(ShapeKind.Record, t);

    public override string ToString() => Kind switch
    {
        ShapeKind.List => $"list of {Element}",
        ShapeKind.Dictionary => $"dictionary of {Element} to {Value}",
        ShapeKind.Record when ClrType == typeof(object) => "value",
        _ => ClrType.Name,
    };
}

internal sealed record RecordMember(string Name, ValueShape Shape, Func<object?, object?> Get, Action<object?, object?> Set);

internal sealed class RecordType
{
    public RecordType(int tag, Type type, Func<object> create, RecordMember[] members)
    {
        Tag = tag;
        Type = type;
        Create = create;
        Members = members;
        Name = type.Name;
        for (int i = 0; i < members.Length; i++) _index[members[i].Name] = i;
    }

    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public int Tag { get; }
    public Type Type { get; }
    public string Name { get; }
    public Func<object> Create { get; }
    public RecordMember[] Members { get; }

    public RecordMember? Find(string name) => _index.TryGetValue(name, out var i) ? Members[i] : null;
}
