/*
 * Checks the binary format that stores a graph of objects: Write turns a root object into bytes,
 * and Read or ReadAs rebuilds it, both guided by a RecordTable that gives each class a number. The
 * small nested classes are the data, with one member for each kind of value under test. The first
 * tests cover round trips, shared objects and changed classes, the next ones what the table and
 * the writer refuse. The rest feed the reader damaged bytes and expect a SaveFormatException and
 * no other error.
 */
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.Tests.Storage;

public class ObjectGraphTests
{
    public enum Mood { Calm = 0, Angry = 7 }

    public class Thing
    {
        public string? label = "";
        public int count;
        public long big;
        public float ratio;
        public double precise;
        public bool flag;
        public Mood mood;
        public Thing? next;
        public List<Thing> children = new();
        public List<List<int>> grid = new();
        public Dictionary<Tag, int> scores = new();
    }

    public sealed class SpecialThing : Thing
    {
        public string extra = "";
    }

    public sealed class Tag
    {
        public string name = "";
    }

    /// <summary>
    /// Each call builds a new table, so writer and reader share no state and agree only through the
    /// numbers 1, 2 and 3. Changing a number for one side alone would break the match.
    /// </summary>
    private static RecordTable Table() => new RecordTable().Add<Thing>(1).Add<SpecialThing>(2).Add<Tag>(3);

    [Fact]
    public void A_graph_comes_back_with_its_classes_values_and_shared_objects()
    {
        // This object is reached by three routes, root.next and entries 0 and 2 of root.children,
        // and must come back as one object, not three copies.
        var shared = new Thing { label = "shared" };
        var tag = new Tag { name = "speed" };
        var root = new SpecialThing
        {
            label = null, count = -123456, big = long.MinValue, ratio = 0.1f + 0.2f, precise = Math.PI, flag = true,
            mood = Mood.Angry, extra = "Ånna 🐉", next = shared,
            children = { shared, new SpecialThing { extra = "inner" }, shared },
            grid = { new List<int> { 1, 2 }, new List<int>() },
            scores = { [tag] = 5 },
        };
        // The same tag is now a key in two dictionaries. Tag does not override Equals, so the key
        // is found by identity and a copy would count as a different key.
        root.children[1].scores[tag] = 9;
        // The root is listed twice to show that sharing also holds between entries of the
        // outermost list.
        var list = new List<Thing> { root, root };

        var back = ObjectGraph.ReadAs<List<Thing>>(ObjectGraph.Write(list, Table()), Table(), "f");

        var r = Assert.IsType<SpecialThing>(back[0]);
        Assert.Same(r, back[1]);
        Assert.Null(r.label);
        Assert.Equal((-123456, long.MinValue, 0.1f + 0.2f, Math.PI, true, Mood.Angry, "Ånna 🐉"), (r.count, r.big, r.ratio, r.precise, r.flag, r.mood, r.extra));
        Assert.Same(r.next, r.children[0]);
        Assert.Same(r.next, r.children[2]);
        Assert.Equal("inner", Assert.IsType<SpecialThing>(r.children[1]).extra);
        Assert.Equal(new[] { 1, 2 }, r.grid[0]);
        Assert.Empty(r.grid[1]);
        // the dictionary key is the very object the other record's dictionary uses
        Assert.Same(r.scores.Keys.Single(), r.children[1].scores.Keys.Single());
        Assert.Equal("speed", r.scores.Keys.Single().name);
    }

    [Fact]
    public void A_cycle_is_written_once_and_read_back_as_the_same_cycle()
    {
        var a = new Thing { label = "a" };
        // Following next from here never ends, so the writer has to recognise an object it has
        // already met.
        a.next = a;
        var back = (Thing)ObjectGraph.Read(ObjectGraph.Write(a, Table()), Table(), "f")!;
        Assert.Same(back, back.next);
    }

    public sealed class OldThing
    {
        public int count;
        public string removedLater = "";
        public List<int> children = new();
    }

    public sealed class NewThing
    {
        public int count;
        public string addedLater = "default";
    }

    [Fact]
    public void Members_a_build_does_not_know_are_dropped_and_members_a_file_lacks_keep_their_defaults()
    {
        // OldThing and NewThing are both number 1 in their own tables, which makes one stand for
        // the other as a changed class. Only count is in both, so 4 carries over, removedLater and
        // children are dropped, and addedLater keeps the value from its initializer.
        var bytes = ObjectGraph.Write(new OldThing { count = 4, removedLater = "x", children = { 1 } }, new RecordTable().Add<OldThing>(1));
        var back = (NewThing)ObjectGraph.Read(bytes, new RecordTable().Add<NewThing>(1), "f")!;
        Assert.Equal(4, back.count);
        Assert.Equal("default", back.addedLater);
    }

    [Fact]
    public void The_writer_refuses_what_it_could_not_read_back()
    {
        // Neither Uri nor OldThing is in this table, so the writer has no number to put down for
        // them, whether at the root or inside a list.
        Assert.Throws<InvalidOperationException>(() => ObjectGraph.Write(new Uri("http://x"), Table()));
        Assert.Throws<InvalidOperationException>(() => ObjectGraph.Write(new List<object> { new OldThing() }, Table()));
        var deep = new Thing();
        // The loop wraps the first Thing 100 times, giving a chain of 101 records, while the
        // reader stops at 64 levels.
        for (int i = 0; i < 100; i++) deep = new Thing { next = deep };
        Assert.Throws<InvalidOperationException>(() => ObjectGraph.Write(deep, Table()));
    }

    public sealed class HoldsAnObject { public object? anything; }
    public sealed class HoldsAStream { public Stream? stream; }

    [Fact]
    public void Only_plain_data_members_are_accepted_when_a_class_is_added()
    {
        // An object member could hold anything, so it is refused when the class is added, before
        // any value exists.
        Assert.Throws<ArgumentException>(() => new RecordTable().Add<HoldsAnObject>(1));
        // A number can belong to one class only, or the reader could not tell which to build.
        Assert.Throws<ArgumentException>(() => new RecordTable().Add<Thing>(1).Add<Tag>(1));
        Assert.Throws<ArgumentException>(() => new RecordTable().Add<Thing>(1, "noSuchMember"));
        // a class member is a record: accepted here, refused when written if its class is not in the table
        var table = new RecordTable().Add<HoldsAStream>(1);
        Assert.Throws<InvalidOperationException>(() => ObjectGraph.Write(new HoldsAStream { stream = new MemoryStream() }, table));
    }

    /// <summary>
    /// Holds a subclass record, a list, a nested list and a dictionary with a record as its key, so
    /// that cuts and flipped bits land in many kinds of data.
    /// </summary>
    private static byte[] Sample() => ObjectGraph.Write(new List<Thing>
    {
        new SpecialThing { label = "x", count = 300, children = { new Thing() }, grid = { new List<int> { 1 } }, scores = { [new Tag()] = 1 } },
    }, Table());

    public static TheoryData<string, byte[], string> DamagedGraphs()
    {
        var good = Sample();
        // Puts the four-byte signature in front, so that the reader gets past it and fails on the
        // body instead.
        byte[] With(params byte[] body) => [.. "TVG1"u8, .. body];
        // Counts are stored seven bits to a byte, low bits first, with the top bit meaning that
        // more follow. FF FF FF FF 0F is thus 28 + 4 one bits, or 4294967295, and six bytes are
        // too many for a 32-bit number. In the UTF-8 case C3 needs a continuation byte, which 28
        // is not. Each pair of list kind and 1 opens one more level, 200 in all.
        return new TheoryData<string, byte[], string>
        {
            { "not a graph", "JUNK"u8.ToArray(), "are not \"TVG1\"" },
            { "empty", Array.Empty<byte>(), "are not \"TVG1\"" },
            { "unknown kind", With(99), "unknown value kind 99" },
            { "unknown record", With(ObjectGraph.RecordWithMembers, 42, 0), "unknown kind 42" },
            { "record before its members", With(ObjectGraph.Record, 3), "before describing its members" },
            { "huge list", With(ObjectGraph.List, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F), "claims 4294967295 entries" },
            { "list longer than what is left", With(ObjectGraph.List, 100, 1), "only 1 bytes are left" },
            { "huge text", With(ObjectGraph.Text, 0xFF, 0xFF, 0xFF, 0x7F), "claims a text of" },
            { "bad UTF-8", With(ObjectGraph.Text, 2, 0xC3, 0x28), "not valid UTF-8" },
            { "malformed number", With(ObjectGraph.Int32, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01), "malformed number" },
            { "reference to nothing", With(ObjectGraph.Reference, 5), "refers to object 5" },
            { "trailing bytes", [.. good, 0], "1 bytes after its end" },
            { "too deep", With([.. Enumerable.Repeat(ObjectGraph.List, 200).SelectMany(k => new byte[] { k, 1 })]), "more than 64 deep" },
            { "truncated", good[..^3], "ends early" },
        };
    }

    /// <summary>
    /// The first argument only labels the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedGraphs))]
    public void Damage_is_one_error_naming_the_file_the_place_and_the_fault(string _, byte[] bytes, string expected)
    {
        var e = Assert.Throws<SaveFormatException>(() => ObjectGraph.Read(bytes, Table(), "Levels/RpgDemo.tmw"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("Levels/RpgDemo.tmw: ", e.Message);
        // The offset may equal the length, since data that ends early fails just past its last
        // byte.
        Assert.InRange(e.Offset, 0, bytes.Length);
    }

    [Fact]
    public void Every_cut_and_every_flipped_bit_of_a_graph_is_read_or_refused_but_never_crashes()
    {
        var good = Sample();
        // Starts at zero bytes and stops one short of the whole, so every proper prefix must be
        // refused.
        for (int length = 0; length < good.Length; length++)
            Assert.Throws<SaveFormatException>(() => ObjectGraph.ReadAs<List<Thing>>(good.AsSpan(0, length), Table(), "f"));
        for (int bit = 0; bit < good.Length * 8; bit++)
        {
            var damaged = good.ToArray();
            // Bit 13, for example, is bit 5 of byte 1. A flip inside a stored value can still give
            // a valid graph, so reading without an error is accepted too; any other exception type
            // fails the test.
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            try
            {
                ObjectGraph.ReadAs<List<Thing>>(damaged, Table(), "f");
            }
            catch (SaveFormatException)
            {
            }
        }
    }

    [Fact]
    public void A_value_of_another_kind_than_its_place_holds_is_refused()
    {
        byte[] text = [.. "TVG1"u8, ObjectGraph.Text, 0];
        Assert.Contains("holds a text where a list of Thing belongs", Assert.Throws<SaveFormatException>(() => ObjectGraph.ReadAs<List<Thing>>(text, Table(), "f")).Message);

        // a list whose second entry points back at the list itself instead of a Thing
        byte[] bytes = [.. "TVG1"u8, ObjectGraph.List, 1, ObjectGraph.Reference, 0];
        // The list claims one entry, and that entry is a reference to object 0. Objects are
        // numbered as they are read, so 0 is the list itself.
        var e = Assert.Throws<SaveFormatException>(() => ObjectGraph.ReadAs<List<Thing>>(bytes, Table(), "f"));
        Assert.Contains("refers to a list where a Thing belongs", e.Message);
    }
}
