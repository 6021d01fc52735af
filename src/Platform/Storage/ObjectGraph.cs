/*
 * Turns an object graph into one byte array and back, with a RecordTable deciding which classes
 * can be stored and which members they have. ObjectGraph holds the constants both directions share
 * and starts a fresh writer or reader for each call. Both walk the graph depth first and number
 * each list, dictionary and record on first meeting, before entering its contents. A stored
 * reference is such a number, so the two numberings must stay in step. Damaged input ends in a
 * SaveFormatException, a graph that cannot be stored in an InvalidOperationException.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Text;

namespace Tovlabrin.Platform.Storage;

/// <summary>A stored object graph that cannot be read: which file, where in it, and what was wrong.</summary>
public sealed class SaveFormatException : Exception
{
    /// <summary>
    /// A negative offset is left out of the message, so problems with the file as a whole do not
    /// point at a byte.
    /// </summary>
    public SaveFormatException(string file, long offset, string problem, Exception? inner = null)
        : base(offset >= 0 ? $"{file}: {problem} (at byte {offset})" : $"{file}: {problem}", inner)
    {
        File = file;
        Offset = offset;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Where in the file's plain content the problem was found; -1 when it is not about one place.</summary>
    public long Offset { get; }

    public string Problem { get; }
}

/// <summary>Limits a reader holds a file to, so a damaged or hostile count cannot make it allocate or recurse without end.</summary>
public sealed record ObjectGraphLimits
{
    /// <summary>
    /// The root is at depth 0 and each element, key, value or member is one deeper, so with 64 a
    /// value at depth 64 passes and one at depth 65 is refused.
    /// </summary>
    public int MaxDepth { get; init; } = 64;
    /// <summary>
    /// Applies to the entries of a list or dictionary; the reader also holds the number of members
    /// in a record description to it.
    /// </summary>
    public int MaxListLength { get; init; } = 100_000;
    /// <summary>
    /// Counted in encoded UTF-8 bytes, not characters: 1 &lt;&lt; 20 is 1,048,576 bytes.
    /// </summary>
    public int MaxTextBytes { get; init; } = 1 << 20;
    /// <summary>
    /// Counts the lists, dictionaries and records a reader creates; texts, numbers and references
    /// to earlier objects add nothing.
    /// </summary>
    public int MaxObjects { get; init; } = 1_000_000;

    public static readonly ObjectGraphLimits Default = new();
}

/// <summary>
/// Our binary object-graph format: records of a <see cref="RecordTable"/> with their class and members,
/// lists and dictionaries with their elements, and an object met a second time written as a reference to
/// its first appearance, so shared objects stay shared.
/// </summary>
/// <remarks>
/// Layout: the four bytes "TVG1", then one value. A value is a kind byte and its body. Numbers are
/// little-endian; counts and integers are variable-length (7 bits a byte, signed ones zig-zagged).
/// The first time a record class appears its member names are written with it, so a later build
/// that adds or drops members still reads the file: members it does not know are read and dropped,
/// members the file lacks keep the value the record's constructor gave them.
/// </remarks>
public static class ObjectGraph
{
    internal static ReadOnlySpan<byte> Magic => "TVG1"u8;

    /// <summary>
    /// These numbers are the kind bytes inside stored files, so renumbering one would make existing
    /// files unreadable or misread. A new kind needs a new number and a case in both the writer and
    /// the reader.
    /// </summary>
    internal const byte Null = 0, False = 1, True = 2, Int32 = 3, Int64 = 4, Float32 = 5, Float64 = 6, Text = 7,
        List = 8, Dictionary = 9, RecordWithMembers = 10, Record = 11, Reference = 12;

    /// <summary>Writes <paramref name="root"/> (a record, list or dictionary of the table's records) and returns the bytes.</summary>
    public static byte[] Write(object? root, RecordTable table, ObjectGraphLimits? limits = null) =>
        new ObjectGraphWriter(table, limits ?? ObjectGraphLimits.Default).WriteRoot(root);

    /// <summary>Reads one graph; <paramref name="file"/> names the source in errors.</summary>
    public static object? Read(ReadOnlySpan<byte> bytes, RecordTable table, string file, ObjectGraphLimits? limits = null) =>
        new ObjectGraphReader(bytes, table, file, limits ?? ObjectGraphLimits.Default).ReadRoot(ValueShape.Any);

    /// <summary>Reads one graph whose root must be a <typeparamref name="T"/> (a record class, list or dictionary); anything else is an error.</summary>
    public static T ReadAs<T>(ReadOnlySpan<byte> bytes, RecordTable table, string file, ObjectGraphLimits? limits = null) where T : class
    {
        // The expected shape comes from T, so a root of another type already fails inside the
        // reader with its offset. What is left for the null check below is a stored null, reported
        // at byte 4, just behind the magic bytes.
        var shape = RecordTable.ShapeOf(typeof(T), typeof(T), "root");
        return new ObjectGraphReader(bytes, table, file, limits ?? ObjectGraphLimits.Default).ReadRoot(shape) as T
            ?? throw new SaveFormatException(file, ObjectGraph.Magic.Length, $"holds nothing where a {shape} belongs");
    }
}

/// <summary>
/// Writes one graph into a growing buffer. Object numbers, described records and buffer contents
/// are never reset, so an instance serves a single WriteRoot call.
/// </summary>
internal sealed class ObjectGraphWriter
{
    private readonly RecordTable _table;
    private readonly ObjectGraphLimits _limits;
    /// <summary>
    /// Maps each list, dictionary or record to its number in order of first appearance, starting at
    /// 0. Comparison is by reference, so two equal but separate objects are both written out and
    /// stay separate when read.
    /// </summary>
    private readonly Dictionary<object, int> _seen = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Tags of the records whose member names are already in the output; later records with such a
    /// tag use the short form.
    /// </summary>
    private readonly HashSet<int> _described = new();
    private byte[] _buffer = new byte[4096];
    /// <summary>
    /// Bytes of _buffer in use; what lies beyond is spare room.
    /// </summary>
    private int _length;

    public ObjectGraphWriter(RecordTable table, ObjectGraphLimits limits)
    {
        _table = table;
        _limits = limits;
    }

    public byte[] WriteRoot(object? root)
    {
        Bytes(ObjectGraph.Magic);
        WriteValue(root, ValueShape.Any, 0, "the root");
        return _buffer.AsSpan(0, _length).ToArray();
    }

    /// <summary>
    /// Writes a kind byte and its body, then recurses into contents with depth + 1. The where text
    /// only labels errors: list and dictionary entries inherit it, record members replace it with
    /// "Record.Member".
    /// </summary>
    private void WriteValue(object? value, ValueShape shape, int depth, string where)
    {
        // Refusing here, under the same rule the reader applies, makes a too deep graph fail at
        // save time rather than at load. A cycle does not run into this limit, because the second
        // meeting is written as a reference.
        if (depth > _limits.MaxDepth) throw new InvalidOperationException($"{where} is nested more than {_limits.MaxDepth} deep; such a graph could not be read back.");
        switch (value)
        {
            case null:
                if (!shape.IsReference && shape.Kind != ShapeKind.Text) throw new InvalidOperationException($"{where} has no value.");
                Byte(ObjectGraph.Null);
                return;
            case bool b:
                Byte(b ? ObjectGraph.True : ObjectGraph.False);
                return;
            case int i:
                Byte(ObjectGraph.Int32);
                // Zig-zag puts the sign in the lowest bit so small negative numbers stay short: 3
                // becomes 6, and -3 becomes -6 ^ -1 = 5. Either takes one byte.
                VarInt((uint)((i << 1) ^ (i >> 31)));
                return;
            // A boxed enum does not match the int case above, so it needs its own. It is stored as
            // a plain Int32, by number and not by name, so renumbering an enum's values changes
            // what old files mean. Enums over other underlying types fall through and end in the
            // table lookup.
            case Enum e when Enum.GetUnderlyingType(e.GetType()) == typeof(int):
                int n = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture);
                Byte(ObjectGraph.Int32);
                VarInt((uint)((n << 1) ^ (n >> 31)));
                return;
            case long l:
                Byte(ObjectGraph.Int64);
                VarLong((ulong)((l << 1) ^ (l >> 63)));
                return;
            case float f:
                Byte(ObjectGraph.Float32);
                BinaryPrimitives.WriteSingleLittleEndian(Room(4), f);
                _length += 4;
                return;
            case double d:
                Byte(ObjectGraph.Float64);
                BinaryPrimitives.WriteDoubleLittleEndian(Room(8), d);
                _length += 8;
                return;
            case string s:
                Byte(ObjectGraph.Text);
                TextBody(s, where);
                return;
        }

        // Numbers, flags and texts have returned by now, so just lists, dictionaries and records
        // are looked up here. This is also what ends a cycle: an object that contains itself finds
        // its own number.
        if (_seen.TryGetValue(value, out int index))
        {
            Byte(ObjectGraph.Reference);
            VarInt((uint)index);
            return;
        }

        var type = value.GetType();
        // Matches exactly List<T>; a class derived from it, or an array, goes on to the record
        // table instead.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementShape = ShapeFor(type.GetGenericArguments()[0], where);
            var list = (IList)value;
            CheckCount(list.Count, where);
            // The count is taken before the entry is added, so the first object gets 0. It must be
            // registered before its elements are written, because the reader numbers the container
            // before its contents.
            _seen[value] = _seen.Count;
            Byte(ObjectGraph.List);
            VarInt((uint)list.Count);
            for (int k = 0; k < list.Count; k++) WriteValue(list[k], elementShape, depth + 1, where);
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            var keyShape = ShapeFor(args[0], where);
            var valueShape = ShapeFor(args[1], where);
            var dictionary = (IDictionary)value;
            CheckCount(dictionary.Count, where);
            // Numbered ahead of its keys and values, as for a list.
            _seen[value] = _seen.Count;
            Byte(ObjectGraph.Dictionary);
            VarInt((uint)dictionary.Count);
            foreach (DictionaryEntry entry in dictionary)
            {
                WriteValue(entry.Key, keyShape, depth + 1, where);
                WriteValue(entry.Value, valueShape, depth + 1, where);
            }
            return;
        }
        if (!_table.TryGet(type, out var record))
            throw new InvalidOperationException($"{where} is a {type.Name}, which is not in the table of stored records.");
        // The table knowing the class is not enough: it must also fit the member or element that
        // holds it, or the reader would refuse it there.
        if (!shape.ClrType.IsAssignableFrom(type)) throw new InvalidOperationException($"{where} is a {type.Name}, not a {shape}.");
        // Must precede the members, so that a member pointing back to this record finds its
        // number.
        _seen[value] = _seen.Count;
        // Add is true for the first record with this tag. For a tag 3 with two members the bytes
        // are 10, 3, 2, the two names, then the values; the next such record is 11, 3 and its
        // values. Marking it before the members are written lets a nested record of the same class
        // use the short form, which the reader can already resolve.
        if (_described.Add(record.Tag))
        {
            Byte(ObjectGraph.RecordWithMembers);
            VarInt((uint)record.Tag);
            VarInt((uint)record.Members.Length);
            foreach (var m in record.Members) TextBody(m.Name, where);
        }
        else
        {
            Byte(ObjectGraph.Record);
            VarInt((uint)record.Tag);
        }
        // Values carry no names, so they must follow the order in which the names were written
        // above.
        foreach (var m in record.Members) WriteValue(m.Get(value), m.Shape, depth + 1, $"{record.Name}.{m.Name}");
    }

    /// <summary>
    /// Shapes already worked out for element, key and value types, so each type is analysed once
    /// per writer.
    /// </summary>
    private readonly Dictionary<Type, ValueShape> _shapes = new();

    private ValueShape ShapeFor(Type t, string where)
    {
        if (_shapes.TryGetValue(t, out var shape)) return shape;
        try
        {
            // A type that cannot be stored shows up as an ArgumentException; it is rethrown below
            // with the place in the graph, which ShapeOf does not know.
            return _shapes[t] = RecordTable.ShapeOf(t, t, "entry");
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException($"{where} cannot be stored: {e.Message}", e);
        }
    }

    private void CheckCount(int count, string where)
    {
        if (count > _limits.MaxListLength) throw new InvalidOperationException($"{where} holds {count} entries; at most {_limits.MaxListLength} can be stored.");
    }

    /// <summary>
    /// Writes a byte count and then the UTF-8 text, without a kind byte; callers add one where a
    /// value is expected, while member names go without.
    /// </summary>
    private void TextBody(string s, string where)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        // The byte count is not known until the text is encoded, so room is taken for the worst
        // case plus 5 bytes, the longest count, and the text is encoded behind that gap.
        var room = Room(max + 5);
        int bytes = Encoding.UTF8.GetBytes(s, room[5..]);
        if (bytes > _limits.MaxTextBytes) throw new InvalidOperationException($"{where} is a text of {bytes} bytes; at most {_limits.MaxTextBytes} can be stored.");
        // the count goes first: move the text up behind it
        int head = VarIntLength((uint)bytes);
        // For "abc" the count 3 needs one byte, so the text moves from position 5 to 1 and the
        // whole takes 4 bytes. Span.CopyTo copes with the overlap.
        room.Slice(5, bytes).CopyTo(room[head..]);
        WriteVarInt(room, (uint)bytes);
        _length += head + bytes;
    }

    /// <summary>
    /// The number of bytes WriteVarInt produces: 127 takes one, 128 takes two, the largest uint
    /// takes five. The two must agree, since _length advances by this result.
    /// </summary>
    private static int VarIntLength(uint v)
    {
        int n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }

    /// <summary>
    /// Lowest seven bits first, with the top bit set on each byte that has a successor: 300 becomes
    /// AC 02. It does not advance _length; callers do.
    /// </summary>
    private static void WriteVarInt(Span<byte> into, uint v)
    {
        int i = 0;
        while (v >= 0x80)
        {
            into[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        into[i] = (byte)v;
    }

    private void VarInt(uint v)
    {
        var room = Room(5);
        WriteVarInt(room, v);
        _length += VarIntLength(v);
    }

    private void VarLong(ulong v)
    {
        // 64 bits at seven per byte need at most ten bytes.
        var room = Room(10);
        int i = 0;
        while (v >= 0x80)
        {
            room[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        room[i++] = (byte)v;
        _length += i;
    }

    private void Byte(byte b)
    {
        Room(1)[0] = b;
        _length++;
    }

    private void Bytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Room(bytes.Length));
        _length += bytes.Length;
    }

    /// <summary>
    /// Returns the free part of the buffer with space for at least that many bytes, without
    /// claiming it: the caller must add what it wrote to _length. Growing replaces the array, so a
    /// span from an earlier call must not be written to after a new one.
    /// </summary>
    private Span<byte> Room(int bytes)
    {
        // Doubling keeps repeated small writes from copying the buffer each time; the exact need
        // wins when one write is larger than that.
        if (_length + bytes > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
        return _buffer.AsSpan(_length);
    }
}

/// <summary>
/// Walks the bytes once from front to back, with _pos as the shared cursor. It is a mutable struct,
/// so a copy would move its own cursor while still sharing the object and layout collections.
/// </summary>
internal ref struct ObjectGraphReader
{
    private readonly ReadOnlySpan<byte> _bytes;
    private readonly RecordTable _table;
    private readonly string _file;
    private readonly ObjectGraphLimits _limits;
    /// <summary>
    /// Objects in order of creation; the position in this list is the number a stored reference
    /// uses.
    /// </summary>
    private readonly List<object> _objects;
    /// <summary>
    /// For each record tag, the members in the order the file names them, with null where the table
    /// has no such member.
    /// </summary>
    private readonly Dictionary<int, RecordMember?[]> _layouts;
    private int _pos;

    public ObjectGraphReader(ReadOnlySpan<byte> bytes, RecordTable table, string file, ObjectGraphLimits limits)
    {
        _bytes = bytes;
        _table = table;
        _file = file;
        _limits = limits;
        _objects = new List<object>();
        _layouts = new Dictionary<int, RecordMember?[]>();
        _pos = 0;
    }

    public object? ReadRoot(ValueShape shape)
    {
        if (_bytes.Length < ObjectGraph.Magic.Length || !_bytes[..ObjectGraph.Magic.Length].SequenceEqual(ObjectGraph.Magic))
            throw Fail(0, "is not a saved object graph (its first bytes are not \"TVG1\")");
        _pos = ObjectGraph.Magic.Length;
        var root = ReadValue(shape, 0);
        // A graph must fill its input exactly; leftover bytes are treated as damage.
        if (_pos != _bytes.Length) throw Fail(_pos, $"has {_bytes.Length - _pos} bytes after its end");
        return root;
    }

    private SaveFormatException Fail(long at, string problem) => new(_file, at, problem);

    /// <summary>
    /// Reads one value and checks it against the expected shape. A case that does not fit breaks
    /// out of the switch to the shared error at the end, which points at the kind byte.
    /// </summary>
    private object? ReadValue(ValueShape shape, int depth)
    {
        if (depth > _limits.MaxDepth) throw Fail(_pos, $"nests values more than {_limits.MaxDepth} deep");
        int at = _pos;
        byte kind = Byte();
        switch (kind)
        {
            case ObjectGraph.Null:
                // Numbers, flags and enums cannot be null, so a stored null for one of them is an
                // error rather than a default value.
                if (shape.IsReference || shape.Kind == ShapeKind.Text) return null;
                break;
            case ObjectGraph.False or ObjectGraph.True:
                if (shape.Kind == ShapeKind.Bool || shape == ValueShape.Any) return kind == ObjectGraph.True;
                break;
            case ObjectGraph.Int32:
            {
                uint z = VarInt();
                // Undoes the zig-zag: 5 gives 2 ^ -1 = -3, and 6 gives 3 ^ 0 = 3.
                int v = (int)(z >> 1) ^ -(int)(z & 1);
                // There is no widening: a stored Int32 does not satisfy an Int64 member, so
                // changing a member from int to long makes files with the old kind fail.
                if (shape.Kind == ShapeKind.Int32 || shape == ValueShape.Any) return v;
                // Enum.ToObject accepts a number the enum has no name for, so such a value passes
                // through unchanged.
                if (shape.Kind == ShapeKind.Enum) return Enum.ToObject(shape.ClrType, v);
                break;
            }
            case ObjectGraph.Int64:
            {
                ulong z = VarLong();
                long v = (long)(z >> 1) ^ -(long)(z & 1);
                if (shape.Kind == ShapeKind.Int64 || shape == ValueShape.Any) return v;
                break;
            }
            case ObjectGraph.Float32:
            {
                float v = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
                if (shape.Kind == ShapeKind.Float32 || shape == ValueShape.Any) return v;
                break;
            }
            case ObjectGraph.Float64:
            {
                double v = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
                if (shape.Kind == ShapeKind.Float64 || shape == ValueShape.Any) return v;
                break;
            }
            case ObjectGraph.Text:
            {
                string v = TextBody();
                if (shape.Kind == ShapeKind.Text || shape == ValueShape.Any) return v;
                break;
            }
            case ObjectGraph.List:
                if (shape.Kind == ShapeKind.List || shape == ValueShape.Any) return ReadList(shape, depth);
                break;
            case ObjectGraph.Dictionary:
                if (shape.Kind == ShapeKind.Dictionary || shape == ValueShape.Any) return ReadDictionary(shape, depth);
                break;
            case ObjectGraph.RecordWithMembers or ObjectGraph.Record:
                if (shape.Kind == ShapeKind.Record) return ReadRecord(shape, depth, kind == ObjectGraph.RecordWithMembers, at);
                break;
            case ObjectGraph.Reference:
            {
                uint index = VarInt();
                // References point backwards only. With three objects read, 0 to 2 are valid and 3
                // is refused.
                if (index >= _objects.Count) throw Fail(at, $"refers to object {index}, but only {_objects.Count} came before");
                var target = _objects[(int)index];
                if (!shape.IsReference || !shape.ClrType.IsInstanceOfType(target)) throw Fail(at, $"refers to a {Describe(target)} where a {shape} belongs");
                // In a cycle the target may still be in the middle of being filled, so its
                // contents cannot be relied on here.
                return target;
            }
            default:
                throw Fail(at, $"has an unknown value kind {kind}");
        }
        throw Fail(at, $"holds a {KindName(kind)} where a {shape} belongs");
    }

    private object ReadList(ValueShape shape, int depth)
    {
        int count = Count();
        IList list;
        ValueShape element;
        if (shape == ValueShape.Any)
        {
            // With no expected type, elements of any kind must fit, so the list holds plain
            // objects. This is how the list of a dropped member is read.
            list = new List<object?>(count);
            element = ValueShape.Any;
        }
        else
        {
            list = (IList)Activator.CreateInstance(shape.ClrType, count)!;
            element = shape.Element!;
        }
        // Takes the list's number before the elements take theirs, matching the writer, and lets
        // an element refer back to the list.
        Remember(list);
        for (int i = 0; i < count; i++) list.Add(ReadValue(element, depth + 1));
        return list;
    }

    private object ReadDictionary(ValueShape shape, int depth)
    {
        int count = Count();
        IDictionary dictionary;
        ValueShape keyShape, valueShape;
        if (shape == ValueShape.Any)
        {
            dictionary = new Dictionary<object, object?>(count);
            keyShape = valueShape = ValueShape.Any;
        }
        else
        {
            dictionary = (IDictionary)Activator.CreateInstance(shape.ClrType, count)!;
            keyShape = shape.Element!;
            valueShape = shape.Value!;
        }
        // Must come before the entries, for the same numbering reason as in a list.
        Remember(dictionary);
        for (int i = 0; i < count; i++)
        {
            int at = _pos;
            var key = ReadValue(keyShape, depth + 1) ?? throw Fail(at, "has a dictionary key with no value");
            var value = ReadValue(valueShape, depth + 1);
            // Without this check the assignment below would silently let the later entry replace
            // the earlier one.
            if (dictionary.Contains(key)) throw Fail(at, $"has the dictionary key {key} twice");
            dictionary[key] = value;
        }
        return dictionary;
    }

    /// <summary>
    /// Here at is the position of the kind byte, already consumed, so errors point to the start of
    /// the record.
    /// </summary>
    private object ReadRecord(ValueShape shape, int depth, bool withMembers, int at)
    {
        uint tag = VarInt();
        // The range check comes first because a larger tag would turn negative in the cast.
        if (tag > int.MaxValue || !_table.TryGet((int)tag, out var type)) throw Fail(at, $"holds a record of unknown kind {tag}");
        if (!shape.ClrType.IsAssignableFrom(type.Type)) throw Fail(at, $"holds a {type.Name} where a {shape} belongs");

        RecordMember?[] layout;
        if (withMembers)
        {
            if (_layouts.ContainsKey(type.Tag)) throw Fail(at, $"describes the members of {type.Name} a second time");
            int count = Count();
            layout = new RecordMember?[count];
            var named = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                int nameAt = _pos;
                string name = TextBody();
                if (!named.Add(name)) throw Fail(nameAt, $"names the member {type.Name}.{name} twice");
                // For names a, b, c in the file and a table with a and c, the layout is a, null,
                // c. The null holds b's place so that the third value still goes to c.
                layout[i] = type.Find(name);
            }
            // Stored before any value is read, because a member may hold another record of the
            // same class in its short form.
            _layouts[type.Tag] = layout;
        }
        else if (!_layouts.TryGetValue(type.Tag, out layout!))
        {
            throw Fail(at, $"holds a {type.Name} before describing its members");
        }

        // Members the file does not name are never set below, so they keep what Create gave them.
        var record = type.Create();
        // Must come before the members, so they can refer back to this record and its number
        // matches the writer's.
        Remember(record);
        foreach (var member in layout)
        {
            // a member this build does not have is read (so the rest lines up) and dropped
            var value = ReadValue(member?.Shape ?? ValueShape.Any, depth + 1);
            // Objects inside a dropped value have already been numbered by the read above, so
            // later references still hit the right ones.
            if (member is null) continue;
            if (value is null && member.Shape.Kind is ShapeKind.List or ShapeKind.Dictionary)
            {
                // an absent list reads as an empty one, so restores never meet a missing list
                value = Activator.CreateInstance(member.Shape.ClrType);
            }
            member.Set(record, value);
        }
        return record;
    }

    private void Remember(object o)
    {
        if (_objects.Count >= _limits.MaxObjects) throw Fail(_pos, $"holds more than {_limits.MaxObjects} objects");
        _objects.Add(o);
    }

    /// <summary>
    /// Reads an entry count and checks it before callers size a collection or array by it. Being
    /// within MaxListLength, it fits an int.
    /// </summary>
    private int Count()
    {
        int at = _pos;
        uint count = VarInt();
        if (count > _limits.MaxListLength) throw Fail(at, $"claims {count} entries; at most {_limits.MaxListLength} are read");
        // every entry takes at least one byte, so a count beyond what is left is damage, found before anything is made
        if (count > _bytes.Length - _pos) throw Fail(at, $"claims {count} entries but only {_bytes.Length - _pos} bytes are left");
        return (int)count;
    }

    private string TextBody()
    {
        int at = _pos;
        uint length = VarInt();
        // Checked before the cast to int in the next step, which a larger length could turn
        // negative.
        if (length > _limits.MaxTextBytes) throw Fail(at, $"claims a text of {length} bytes; at most {_limits.MaxTextBytes} are read");
        var bytes = Take((int)length, at);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Fail(at, "holds a text that is not valid UTF-8");
        }
    }

    /// <summary>
    /// Throws on invalid bytes where Encoding.UTF8 would put in replacement characters, so a
    /// damaged text is reported instead of altered.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private byte Byte() => Take(1)[0];

    /// <summary>
    /// The one place that moves _pos past content and checks for the end of the input. The caller
    /// can pass where its item began, so a text or number cut short is reported at its start.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count, int? startedAt = null)
    {
        if (count > _bytes.Length - _pos) throw Fail(startedAt ?? _pos, $"ends early: {count} more bytes were expected, {_bytes.Length - _pos} are left");
        var span = _bytes.Slice(_pos, count);
        _pos += count;
        return span;
    }

    private uint VarInt()
    {
        int at = _pos;
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Take(1, at)[0];
            // Four bytes carry 28 bits, so the fifth may add just four more: anything above 0x0F
            // would overflow or ask for a sixth byte. AC 02 reads as 44 + (2 << 7) = 300.
            if (shift == 28 && b > 0x0F) break;
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw Fail(at, "has a malformed number");
    }

    private ulong VarLong()
    {
        int at = _pos;
        ulong v = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            byte b = Take(1, at)[0];
            // Nine bytes carry 63 bits, leaving a single bit for the tenth.
            if (shift == 63 && b > 0x01) break;
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw Fail(at, "has a malformed number");
    }

    /// <summary>
    /// Names an object for error messages: the table's name first, then list or dictionary, then
    /// the class name.
    /// </summary>
    private string Describe(object o) => _table.NameOf(o) ?? (o is IList ? "list" : o is IDictionary ? "dictionary" : o.GetType().Name);

    /// <summary>
    /// The last arm stands for both record kinds; an unknown kind byte has already failed in
    /// ReadValue's default case.
    /// </summary>
    private static string KindName(byte kind) => kind switch
    {
        ObjectGraph.Null => "missing value",
        ObjectGraph.False or ObjectGraph.True => "flag",
        ObjectGraph.Int32 => "32-bit number",
        ObjectGraph.Int64 => "64-bit number",
        ObjectGraph.Float32 => "32-bit float",
        ObjectGraph.Float64 => "64-bit float",
        ObjectGraph.Text => "text",
        ObjectGraph.List => "list",
        ObjectGraph.Dictionary => "dictionary",
        ObjectGraph.Reference => "reference",
        _ => "record",
    };
}
