/*
 * Turns the JSON text of the adventure's world into a record of spots, cottages, paths and woods,
 * checking it on the way. LoadShipped resolves the shipped path and goes through Load; Load and
 * Parse both give ContentFile a callback that runs Read with the root element and a reader for
 * reporting problems. Read takes the size first, because half of it bounds the coordinates that
 * Spot, Points and the woods loop accept. An entry that cannot be read is left out and reading
 * goes on, so one pass can report several problems.
 */
using System.Numerics;
using System.Text.Json;
using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>A spot of the adventure's world: where it is on the ground and which way it faces (degrees, 0 north).</summary>
public readonly record struct RpgDemoSpot(float X, float Z, float Facing)
{
    /// <summary>
    /// The vector's Y holds the world's Z, as it does for path points and wood centres.
    /// </summary>
    public Vector2 Ground => new(X, Z);
    public Quaternion Rotation => Rotations.FromEuler(0, Facing, 0);
}

public sealed record RpgDemoCottage(RpgDemoSpot Spot, Color Roof);

/// <summary>
/// Read holds only the centre to the world's bounds; the radius is limited on its own, from 1 to
/// half the world's size.
/// </summary>
public sealed record RpgDemoWood(Vector2 Centre, float Radius, int Trees);

/// <summary>
/// The adventure's world as content (content/rpg/world.json): its size, its named places, the
/// cottages, the paths between them and the woods around. Every place the scene needs must be named.
/// </summary>
public sealed record RpgDemoLayout(
    float Size,
    IReadOnlyDictionary<string, RpgDemoSpot> Places,
    IReadOnlyList<RpgDemoCottage> Cottages,
    IReadOnlyList<IReadOnlyList<Vector2>> Paths,
    IReadOnlyList<RpgDemoWood> Woods)
{
    public static readonly string ShippedFile = Path.Combine("content", "rpg", "world.json");

    public static RpgDemoLayout LoadShipped(IEnumerable<string> requiredPlaces) => Load(ContentFile.ShippedPath(ShippedFile), requiredPlaces);

    /// <summary>
    /// The required names are copied inside the callback, so the sequence is enumerated when Read
    /// is about to run, not when Load is called.
    /// </summary>
    public static RpgDemoLayout Load(string path, IEnumerable<string> requiredPlaces) =>
        ContentFile.Load(path, (root, reader) => Read(root, reader, requiredPlaces.ToList()));

    public static RpgDemoLayout Parse(string json, string file, IEnumerable<string> requiredPlaces) =>
        ContentFile.Parse(json, file, (root, reader) => Read(root, reader, requiredPlaces.ToList()));

    /// <summary>
    /// Read builds Places as a case-sensitive dictionary, so a name that is absent or cased
    /// differently throws KeyNotFoundException.
    /// </summary>
    public RpgDemoSpot this[string place] => Places[place];

    /// <summary>
    /// Gives null only when the root object or the size is unusable; other problems go to the
    /// reader and the layout is still built from the entries that passed.
    /// </summary>
    private static RpgDemoLayout? Read(JsonElement root, ContentReader reader, List<string> required)
    {
        if (!reader.Object(root, "", "size", "places", "cottages", "paths", "woods")) return null;
        var size = reader.Float(root, "", "size", 50, 1000);
        // The world is centred on the origin: a size of 200 allows -100 to 100 on both axes.
        // Without a usable size this is 0, which lets the other sections still be looked at.
        float half = (size ?? 0) / 2;

        var places = new Dictionary<string, RpgDemoSpot>(StringComparer.Ordinal);
        if (reader.Field(root, "", "places") is { } placeList)
        {
            if (placeList.ValueKind != JsonValueKind.Object)
            {
                reader.Report("places", "expected an object of named places");
            }
            else
            {
                foreach (var place in placeList.EnumerateObject())
                    if (Spot(place.Value, "places." + place.Name, reader, half) is { } spot) places[place.Name] = spot;
                // A required place that is present but malformed has already been through Spot, so
                // only a name absent from the JSON is reported as missing.
                foreach (var name in required)
                    if (!places.ContainsKey(name) && !placeList.TryGetProperty(name, out _))
                        reader.Report("places." + name, "is missing; the scene puts something there");
            }
        }

        var cottages = new List<RpgDemoCottage>();
        var cottageList = reader.Array(root, "", "cottages") ?? new List<JsonElement>();
        for (int i = 0; i < cottageList.Count; i++)
        {
            string path = $"cottages[{i}]";
            if (!reader.Object(cottageList[i], path, "x", "z", "facing", "roof")) continue;
            // The check above names all four fields; Spot's own list lacks roof, so it is switched
            // off here.
            var spot = Spot(cottageList[i], path, reader, half, checkFields: false);
            var roof = reader.Colour(cottageList[i], path, "roof");
            if (spot is { } s && roof is { } r) cottages.Add(new RpgDemoCottage(s, r));
        }

        var paths = new List<IReadOnlyList<Vector2>>();
        var pathList = reader.Array(root, "", "paths") ?? new List<JsonElement>();
        for (int i = 0; i < pathList.Count; i++)
            if (Points(pathList[i], $"paths[{i}]", reader, half) is { } points) paths.Add(points);

        var woods = new List<RpgDemoWood>();
        var woodList = reader.Array(root, "", "woods") ?? new List<JsonElement>();
        for (int i = 0; i < woodList.Count; i++)
        {
            string path = $"woods[{i}]";
            if (!reader.Object(woodList[i], path, "x", "z", "radius", "trees")) continue;
            var x = reader.Float(woodList[i], path, "x", -half, half);
            var z = reader.Float(woodList[i], path, "z", -half, half);
            var radius = reader.Float(woodList[i], path, "radius", 1, half);
            var trees = reader.Int(woodList[i], path, "trees", 0, 500);
            if (x is { } wx && z is { } wz && radius is { } wr && trees is { } wt) woods.Add(new RpgDemoWood(new Vector2(wx, wz), wr, wt));
        }

        // Tested last, so that the other sections have been read and their problems reported
        // first.
        if (size is null) return null;
        return new RpgDemoLayout(size.Value, places, cottages, paths, woods);
    }

    private static RpgDemoSpot? Spot(JsonElement e, string path, ContentReader reader, float half, bool checkFields = true)
    {
        if (checkFields && !reader.Object(e, path, "x", "z", "facing")) return null;
        var x = reader.Float(e, path, "x", -half, half);
        var z = reader.Float(e, path, "z", -half, half);
        var facing = reader.Float(e, path, "facing", -360, 360);
        return x is { } sx && z is { } sz && facing is { } f ? new RpgDemoSpot(sx, sz, f) : null;
    }

    /// <summary>
    /// All or nothing: the first bad point drops the whole path, since joining its neighbours would
    /// draw a different route.
    /// </summary>
    private static List<Vector2>? Points(JsonElement e, string path, ContentReader reader, float half)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 2)
        {
            reader.Report(path, "expected a list of at least two [x, z] points");
            return null;
        }
        var points = new List<Vector2>();
        int i = 0;
        foreach (var p in e.EnumerateArray())
        {
            // The order matters: indexing throws on anything but an array, and GetSingle throws on
            // anything but a number. The bounds are inclusive, so with half at 100 the point [100,
            // -100] passes and [100.5, 0] is reported.
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number
                || MathF.Abs(p[0].GetSingle()) > half || MathF.Abs(p[1].GetSingle()) > half)
            {
                // The invariant culture keeps a decimal point in every locale: a size of 125 reads
                // ±62.5.
                reader.Report($"{path}[{i}]", $"expected an [x, z] point within the world (±{half.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
                return null;
            }
            points.Add(new Vector2(p[0].GetSingle(), p[1].GetSingle()));
            i++;
        }
        return points;
    }
}
