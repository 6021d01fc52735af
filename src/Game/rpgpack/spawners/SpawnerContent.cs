/*
 * Turns the JSON text of the spawner file into checked settings and then puts them on live
 * spawners. Load and Parse both hand the document to Read, which descends through ReadWolf,
 * ReadSpawner and ReadTemplate and builds records from the values that pass. One ContentReader
 * goes down through all these methods together with the path of the current element, so each
 * problem is reported against its own field. A null result means that a piece could not be built,
 * while some rule breaches are only reported and the piece is still returned. Apply is a separate
 * later step that copies one definition onto a vQuestSystemSpawner.
 */
using System.Numerics;
using System.Text.Json;
using Tovlabrin.Game.RpgPack.Creatures;
using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Spawners;

/// <summary>One kind of creature a spawner sends, as authored; spawn points are offsets (x, z) from the spawner's place.</summary>
public sealed record SpawnableDefinition(
    string Prefix,
    int PerWave,
    float MinSpawnTime,
    float MaxSpawnTime,
    float SpawnRadius,
    string DeadAnimationState,
    int DeadAnimationLayer,
    float NormalizedTimeToInitiateDestroy,
    float WaitAfterDeath,
    int SpawnAtWave,
    int LastWave,
    IReadOnlyList<Vector2> SpawnPoints);

/// <summary>One spawner as authored: where it stands (a named marker of the scene), its region, its quest and its waves.</summary>
public sealed record SpawnerDefinition(
    string Name,
    string Marker,
    int Quest,
    Vector3 Region,
    int Waves,
    int WaveInterval,
    bool WaitTillCurrentWaveDestroyed,
    bool SpawnOnEnterRegion,
    bool SpawnOnlyIfQuestIsInProgress,
    bool DestroySpawnedOnQuestFailure,
    IReadOnlyList<SpawnableDefinition> Templates);

/// <summary>
/// The adventure's wolves and the spawners that send them, read from "spawners.json" of the RPG
/// content; a wrong value stops with a message naming the file and the field.
/// </summary>
public sealed class SpawnerContent
{
    public const string FileName = "spawners.json";

    /// <summary>
    /// Keeps the list it is given without copying it, so a caller that goes on changing that list
    /// changes this content too.
    /// </summary>
    public SpawnerContent(WolfSettings wolf, IReadOnlyList<SpawnerDefinition> spawners)
    {
        Wolf = wolf;
        Spawners = spawners;
    }

    public WolfSettings Wolf { get; }
    public IReadOnlyList<SpawnerDefinition> Spawners { get; }

    public static string ShippedPath => ContentFile.ShippedPath(Path.Combine("content", "rpg", FileName));

    public static SpawnerContent LoadDefault() => Load(ShippedPath);

    public static SpawnerContent Load(string path) => ContentFile.Load(path, Read);

    /// <summary>
    /// Takes the text itself in place of a path; it goes through the same Read as Load, so both
    /// entries enforce the same rules.
    /// </summary>
    public static SpawnerContent Parse(string json, string file) => ContentFile.Parse(json, file, Read);

    /// <summary>Gives <paramref name="spawner"/> the authored settings and templates made from <paramref name="template"/>, with spawn points placed around it.</summary>
    public static void Apply(SpawnerDefinition definition, vQuestSystemSpawner spawner, Template template)
    {
        // Plain settings are overwritten, but templates are appended at the end of the loop
        // without clearing the list, so call this once per spawner. Name, Marker and Region are
        // not used here: placing the spawner and sizing its region is left to the caller.
        spawner.questID = definition.Quest;
        spawner.waveCount = definition.Waves;
        spawner.waveInterval = definition.WaveInterval;
        spawner.waitTillCurrentWaveDestroyed = definition.WaitTillCurrentWaveDestroyed;
        spawner.spawnOnEnterRegion = definition.SpawnOnEnterRegion;
        spawner.spawnOnlyIfQuestIsInProgress = definition.SpawnOnlyIfQuestIsInProgress;
        spawner.destroySpawnedOnQuestFailure = definition.DestroySpawnedOnQuestFailure;
        foreach (var t in definition.Templates)
        {
            // Each definition gets its own vSpawnable, but all of them share the one template
            // passed in; only the settings differ between them.
            var spawnable = new vSpawnable
            {
                template = template,
                instancePrefix = t.Prefix,
                maxInstancesPerWave = t.PerWave,
                minSpawnTime = t.MinSpawnTime,
                maxSpawnTime = t.MaxSpawnTime,
                spawnRadius = t.SpawnRadius,
                deadAnimationState = t.DeadAnimationState,
                deadAnimationLayer = t.DeadAnimationLayer,
                normalizedTimeToInitiateDestroy = t.NormalizedTimeToInitiateDestroy,
                waitNSecondsAfterAnimToDestroy = t.WaitAfterDeath,
                spawnAtWave = t.SpawnAtWave,
                lastWave = t.LastWave,
            };
            for (int i = 0; i < t.SpawnPoints.Count; i++)
            {
                // Points are numbered from 1: prefix "Wolf" with two points gives
                // "WolfSpawnPoint1" and "WolfSpawnPoint2".
                var point = new SceneObject($"{t.Prefix}SpawnPoint{i + 1}", spawner.Transform);
                // The second number of an authored point is z, not height: [3, -2] becomes (3, 0,
                // -2) relative to the spawner.
                point.Transform.LocalPosition = new Vector3(t.SpawnPoints[i].X, 0, t.SpawnPoints[i].Y);
                spawnable.spawnPoints.Add(point.Transform);
            }
            spawner.templates.Add(spawnable);
        }
    }

    private static SpawnerContent? Read(JsonElement root, ContentReader reader)
    {
        // The names listed here are the ones read below; when adding a field, keep the list and
        // the reads in step. The same holds for the other Object calls.
        if (!reader.Object(root, "", "wolf", "spawners")) return null;
        // A null wolf is not acted on until the end, so problems in the spawners are still found
        // in the same pass.
        var wolf = ReadWolf(root, reader);
        var spawners = new List<SpawnerDefinition>();
        // Ordinal comparison makes names case-sensitive: "Den" and "den" count as two different
        // spawners.
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (reader.Array(root, "", "spawners") is { } list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var spawner = ReadSpawner(list[i], $"spawners[{i}]", reader);
                // A spawner that could not be built is skipped before its name is recorded, so a
                // later one with that name is not called a duplicate.
                if (spawner is null) continue;
                // The later entry gets the blame: if entries 0 and 2 share a name, the report is
                // for spawners[2].name. The entry is still added, so the report is the only sign
                // of the clash.
                if (!names.Add(spawner.Name)) reader.Report($"spawners[{i}].name", $"\"{spawner.Name}\" is used by an earlier spawner");
                spawners.Add(spawner);
            }
        }
        return wolf is null ? null : new SpawnerContent(wolf, spawners);
    }

    private static WolfSettings? ReadWolf(JsonElement root, ContentReader reader)
    {
        const string path = "wolf";
        if (reader.Field(root, "", path) is not { } e || !reader.Object(e, path, "health", "biteDamage", "biteSeconds", "sightRange", "speed", "dropItem", "dropAmount"))
            return null;
        // All values are read before any is tested for null, so one pass can report several bad
        // fields rather than just the first.
        var health = reader.Int(e, path, "health", 1, 100_000);
        var bite = reader.Int(e, path, "biteDamage", 0, 100_000);
        var biteSeconds = reader.Float(e, path, "biteSeconds", 0.2f, 60);
        var sight = reader.Float(e, path, "sightRange", 0, 200);
        var speed = reader.Float(e, path, "speed", 0, 20);
        var dropItem = reader.Int(e, path, "dropItem", -1);
        var dropAmount = reader.Int(e, path, "dropAmount", 1, 10_000);
        if (health is null || bite is null || biteSeconds is null || sight is null || speed is null || dropItem is null || dropAmount is null) return null;
        return new WolfSettings
        {
            Health = health.Value,
            BiteDamage = bite.Value,
            BiteSeconds = biteSeconds.Value,
            SightRange = sight.Value,
            Speed = speed.Value,
            DropItemId = dropItem.Value,
            DropAmount = dropAmount.Value,
        };
    }

    private static SpawnerDefinition? ReadSpawner(JsonElement e, string path, ContentReader reader)
    {
        if (!reader.Object(e, path, "name", "marker", "quest", "region", "waves", "waveInterval", "waitTillCurrentWaveDestroyed",
                "spawnOnEnterRegion", "spawnOnlyIfQuestIsInProgress", "destroySpawnedOnQuestFailure", "templates"))
            return null;
        var name = reader.String(e, path, "name");
        var marker = reader.String(e, path, "marker");
        var quest = reader.Int(e, path, "quest", -1);
        var region = ReadVector(e, path, "region", 3, reader);
        var waves = reader.Int(e, path, "waves", 1, 1000);
        var interval = reader.Int(e, path, "waveInterval", 0, 3600);
        var waitTillDestroyed = Bool(e, path, "waitTillCurrentWaveDestroyed", reader);
        var onEntry = Bool(e, path, "spawnOnEnterRegion", reader);
        var onlyInProgress = Bool(e, path, "spawnOnlyIfQuestIsInProgress", reader);
        var destroyOnFailure = Bool(e, path, "destroySpawnedOnQuestFailure", reader);
        var templates = new List<SpawnableDefinition>();
        if (reader.Array(e, path, "templates") is { } list)
        {
            // An empty list is reported, yet the spawner is still built with no templates; a list
            // that could not be read skips this block altogether.
            if (list.Count == 0) reader.Report(ContentReader.Join(path, "templates"), "a spawner needs at least one template");
            // A template that fails to read is left out without making the spawner null, so the
            // result can hold fewer templates than the document.
            for (int i = 0; i < list.Count; i++)
                if (ReadTemplate(list[i], $"{path}.templates[{i}]", reader) is { } t) templates.Add(t);
        }
        // Runs only when the region was read, so an unreadable one is not reported a second time
        // here. Zero is refused as well as negative sides: [10, 0, 10] is reported.
        if (region is { } r && (r.X <= 0 || r.Y <= 0 || r.Z <= 0)) reader.Report(ContentReader.Join(path, "region"), "every side of the region must be above 0");
        if (name is null || marker is null || quest is null || region is null || waves is null || interval is null
            || waitTillDestroyed is null || onEntry is null || onlyInProgress is null || destroyOnFailure is null)
            return null;
        return new SpawnerDefinition(name, marker, quest.Value, new Vector3(region.Value.X, region.Value.Y, region.Value.Z), waves.Value, interval.Value,
            waitTillDestroyed.Value, onEntry.Value, onlyInProgress.Value, destroyOnFailure.Value, templates);
    }

    private static SpawnableDefinition? ReadTemplate(JsonElement e, string path, ContentReader reader)
    {
        if (!reader.Object(e, path, "prefix", "perWave", "minSpawnTime", "maxSpawnTime", "spawnRadius", "deadAnimationState", "deadAnimationLayer",
                "normalizedTimeToInitiateDestroy", "waitAfterDeath", "spawnAtWave", "lastWave", "spawnPoints"))
            return null;
        var prefix = reader.String(e, path, "prefix");
        var perWave = reader.Int(e, path, "perWave", 1, 1000);
        var minTime = reader.Float(e, path, "minSpawnTime", 0, 3600);
        var maxTime = reader.Float(e, path, "maxSpawnTime", 0, 3600);
        var radius = reader.Float(e, path, "spawnRadius", 0, 1000);
        var deadState = reader.String(e, path, "deadAnimationState");
        var deadLayer = reader.Int(e, path, "deadAnimationLayer", 0, 31);
        var deadTime = reader.Float(e, path, "normalizedTimeToInitiateDestroy", 0, 100);
        var wait = reader.Float(e, path, "waitAfterDeath", 0, 3600);
        var spawnAtWave = reader.Int(e, path, "spawnAtWave", 0);
        var lastWave = reader.Int(e, path, "lastWave", 0);
        // Checked only when both times were read. Equal times are allowed: 5 and 5 passes, while a
        // minimum of 5 with a maximum of 3 is reported on maxSpawnTime.
        if (minTime is { } lo && maxTime is { } hi && hi < lo) reader.Report(ContentReader.Join(path, "maxSpawnTime"), $"must not be below minSpawnTime ({lo})");
        var points = new List<Vector2>();
        // Spawn points are optional: without them the template is still built, with an empty list.
        // A point that cannot be read is left out, and Apply numbers those that remain.
        if (reader.Array(e, path, "spawnPoints", required: false) is { } list)
            for (int i = 0; i < list.Count; i++)
                if (ReadVector(list[i], $"{path}.spawnPoints[{i}]", 2, reader) is { } p) points.Add(new Vector2(p.X, p.Y));
        if (prefix is null || perWave is null || minTime is null || maxTime is null || radius is null || deadState is null || deadLayer is null
            || deadTime is null || wait is null || spawnAtWave is null || lastWave is null)
            return null;
        return new SpawnableDefinition(prefix, perWave.Value, minTime.Value, maxTime.Value, radius.Value, deadState, deadLayer.Value, deadTime.Value,
            wait.Value, spawnAtWave.Value, lastWave.Value, points);
    }

    /// <summary>
    /// Looks up a named field and passes its value on; list elements, which have no name, go
    /// straight to the overload below with their indexed path.
    /// </summary>
    private static Vector3? ReadVector(JsonElement obj, string path, string name, int size, ContentReader reader) =>
        reader.Field(obj, path, name) is { } value ? ReadVector(value, ContentReader.Join(path, name), size, reader) : null;

    /// <summary>
    /// Reads exactly size finite numbers or reports the field and gives null. Size must be 2 or 3,
    /// because the buffer below holds three parts.
    /// </summary>
    private static Vector3? ReadVector(JsonElement value, string field, int size, ContentReader reader)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array. The
        // length test also keeps the index below within the buffer.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != size)
        {
            reader.Report(field, $"expected a list of {size} numbers");
            return null;
        }
        Span<float> parts = stackalloc float[3];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // TryGetSingle throws on a value that is not a number, hence the kind test before it.
            // The finite test catches numbers too large for a float, such as 1e39, which can come
            // back as infinity.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out float f) || !float.IsFinite(f))
            {
                reader.Report(field, $"expected a list of {size} numbers");
                return null;
            }
            parts[i++] = f;
        }
        // With size 2 the third part is a fixed 0, so [3, -2] gives (3, -2, 0) and the caller
        // takes X and Y.
        return new Vector3(parts[0], parts[1], size > 2 ? parts[2] : 0);
    }

    /// <summary>
    /// The nullable result keeps an authored false apart from a value that could not be read. Only
    /// JSON true and false are accepted: the string "true" or the number 1 is reported.
    /// </summary>
    private static bool? Bool(JsonElement obj, string path, string name, ContentReader reader)
    {
        if (reader.Field(obj, path, name) is not { } value) return null;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        reader.Report(ContentReader.Join(path, name), "expected true or false");
        return null;
    }
}
