/*
 * Turns an object graph into indented JSON text by a depth-first walk. Write sets up an in-memory
 * buffer and a JSON writer, then hands the root to a Walker, whose Value method calls itself for
 * list items, dictionary keys and values, and record members. The walker's id map is shared by the
 * whole walk and starts empty on each Write. The record table supplies the names and getters of a
 * record's members.
 */
using System.Collections;
using System.Text;
using System.Text.Json;

namespace Tovlabrin.Platform.Storage;

/// <summary>
/// An object graph read by <see cref="ObjectGraph"/> as indented JSON, for people to read: each record
/// with its class ("$record") and members, lists as arrays, dictionaries as arrays of key-value pairs.
/// An object met again is written as {"$ref": n}, n being the "$id" it was given the first time.
/// </summary>
public static class ObjectGraphJson
{
    public static string Write(object? graph, RecordTable table)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so its block must end, which disposes
        // it, before the buffer is read.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            new Walker(table, json).Value(graph);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private sealed class Walker(RecordTable table, Utf8JsonWriter json)
    {
        /// <summary>
        /// Compares by reference, so two separate objects with equal contents get separate ids.
        /// </summary>
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

        public void Value(object? value)
        {
            switch (value)
            {
                case null: json.WriteNullValue(); return;
                case bool b: json.WriteBooleanValue(b); return;
                case int i: json.WriteNumberValue(i); return;
                case long l: json.WriteNumberValue(l); return;
                case float f when float.IsFinite(f): json.WriteNumberValue(f); return;
                case double d when double.IsFinite(d): json.WriteNumberValue(d); return;
                // JSON has no number for NaN or the infinities and the writer throws on them, so
                // they become strings such as "NaN".
                case float or double: json.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); return;
                case string s: json.WriteStringValue(s); return;
                case Enum e: json.WriteStringValue(e.ToString()); return;
            }
            if (_ids.TryGetValue(value, out int seen))
            {
                json.WriteStartObject();
                json.WriteNumber("$ref", seen);
                json.WriteEndObject();
                return;
            }
            int id = _ids.Count;
            // Registered before the contents are walked, so a cycle ends: a root record whose
            // member points back to itself writes {"$ref": 0} there. Lists and dictionaries take a
            // number too, so successive "$id" values can jump, as from 0 to 2.
            _ids[value] = id;
            switch (value)
            {
                case IDictionary dictionary:
                    json.WriteStartArray();
                    // Keys go through Value like any other value, so they need not be strings.
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        json.WriteStartObject();
                        json.WritePropertyName("key");
                        Value(entry.Key);
                        json.WritePropertyName("value");
                        Value(entry.Value);
                        json.WriteEndObject();
                    }
                    json.WriteEndArray();
                    return;
                case IList list:
                    json.WriteStartArray();
                    foreach (var item in list) Value(item);
                    json.WriteEndArray();
                    return;
            }
            json.WriteStartObject();
            json.WriteNumber("$id", id);
            if (table.TryGet(value.GetType(), out var record))
            {
                json.WriteString("$record", record.Name);
                foreach (var member in record.Members)
                {
                    json.WritePropertyName(member.Name);
                    Value(member.Get(value));
                }
            }
            else
            {
                // Without a table entry there are no getters to call, so only the class name is
                // written.
                json.WriteString("$record", value.GetType().Name);
            }
            json.WriteEndObject();
        }
    }
}
