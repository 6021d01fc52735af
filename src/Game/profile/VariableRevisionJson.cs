/*
 * Turns a VariableRevision into JSON text and back; the converter attribute on that class makes
 * the serializer come here. Both directions go through VariableKind: Write looks up the kind of
 * each value to get its tag, and Read uses the tag to find the kind that parses the value. Read
 * either returns a whole revision or throws JsonException, so a caller does not receive half of
 * the entries.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovlabrin.Game.Profile;

/// <summary>
/// A revision in the store: <c>{"Data": {"&lt;guid&gt;": {"Kind": "int", "Value": 120}, ...}, "GrantedPurchases": ["&lt;transaction id&gt;", ...]}</c>.
/// The kind tag is looked up in the table of the ten known kinds; an entry of any other tag is kept
/// aside by identifier so the other entries still read. A malformed value of a known kind makes
/// the whole text unreadable, which the store reports by key and file and keeps aside.
/// </summary>
internal sealed class VariableRevisionJsonConverter : JsonConverter<VariableRevision>
{
    public override VariableRevision Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the saved variables are not a JSON object");
        var revision = new VariableRevision();
        // A missing or null list leaves the revision's own empty one, which matches Write leaving
        // the property out when there are no purchases.
        if (root.TryGetProperty(GrantedPurchasesName, out var granted) && granted.ValueKind != JsonValueKind.Null)
        {
            // The elements are checked before GetString, which throws InvalidOperationException on
            // a number and returns null for a JSON null.
            if (granted.ValueKind != JsonValueKind.Array || granted.EnumerateArray().Any(g => g.ValueKind != JsonValueKind.String))
                throw new JsonException($"\"{GrantedPurchasesName}\" is not a list of transaction ids");
            revision.GrantedPurchases = granted.EnumerateArray().Select(g => g.GetString()!).ToList();
        }
        // Purchases are read before this return, so they survive when there is no data.
        if (!root.TryGetProperty("Data", out var data) || data.ValueKind == JsonValueKind.Null) return revision;
        if (data.ValueKind != JsonValueKind.Object) throw new JsonException("\"Data\" is not a JSON object");

        foreach (var entry in data.EnumerateObject())
        {
            var guid = entry.Name;
            // EnumerateObject yields a repeated name each time it occurs. Contains looks at known
            // and unknown kinds alike, so one identifier cannot end up in both.
            if (revision.Contains(guid)) throw new JsonException($"the identifier '{guid}' is stored twice");
            if (entry.Value.ValueKind != JsonValueKind.Object || !entry.Value.TryGetProperty("Kind", out var kindTag)
                || kindTag.ValueKind != JsonValueKind.String)
                throw new JsonException($"the entry '{guid}' has no \"Kind\" text");
            var tag = kindTag.GetString()!;
            var kind = VariableKind.ByTag(tag);
            if (kind is null)
            {
                // This comes before the check for "Value", so an entry of an unknown kind may have
                // any other content, or none.
                revision.AddUnknownKind(guid, tag);
                continue;
            }
            if (!entry.Value.TryGetProperty("Value", out var value)) throw new JsonException($"the entry '{guid}' has no \"Value\"");
            try
            {
                revision.Add(guid, kind.ReadValue(value));
            }
            catch (JsonException e)
            {
                // Rethrown to add the tag and identifier, which the inner message may lack.
                throw new JsonException($"the {tag} entry '{guid}' is unreadable: {e.Message}", e);
            }
        }
        return revision;
    }

    public override void Write(Utf8JsonWriter writer, VariableRevision value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("Data");
        foreach (var (guid, data) in value.Entries)
        {
            var kind = VariableKind.Of(data) ?? throw new NotSupportedException(VariableRevision.UnknownTypeError + data.ValueType.FullName);
            writer.WriteStartObject(guid);
            writer.WriteString("Kind", kind.Tag);
            writer.WritePropertyName("Value");
            kind.WriteValue(writer, data);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        if (value.GrantedPurchases.Count > 0)
        {
            writer.WriteStartArray(GrantedPurchasesName);
            foreach (var id in value.GrantedPurchases) writer.WriteStringValue(id);
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }

    private const string GrantedPurchasesName = "GrantedPurchases";
}
