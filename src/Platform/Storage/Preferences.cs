using System.Text.Json;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Storage;

/// <summary>
/// Small settings by key (integers, plus floats and texts for convenience), kept in one JSON file in the
/// data directory. Every change is written at once, atomically, so a setting survives a crash.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly string _path;
    private readonly Log _log;
    private Dictionary<string, JsonElement>? _values;

    public Preferences(string dataDirectory, Log log)
    {
        _path = Path.Combine(dataDirectory, FileName);
        _log = log;
    }

    public static Preferences Of(Runtime runtime) =>
        runtime.Service(() => new Preferences(runtime.Application.DataDirectory, runtime.Log));

    private Dictionary<string, JsonElement> Values => _values ??= Read();

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Write();
    }

    public void DeleteAll()
    {
        Values.Clear();
        Write();
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Values[key] = value;
        Write();
    }

    private void Write() => AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(Values, DeviceSaveStore.JsonOptions));

    private Dictionary<string, JsonElement> Read()
    {
        if (!File.Exists(_path)) return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(_path));
            return new Dictionary<string, JsonElement>(read ?? new(), StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            var kept = AtomicFile.MoveAside(_path);
            _log.Error($"The preferences in {_path} could not be read ({e.Message}); the file was kept as {kept} and the defaults are used.");
            return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        }
    }
}
