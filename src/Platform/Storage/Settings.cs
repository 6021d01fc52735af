using System.Text.Json;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Storage;

/// <summary>
/// Settings a game maker or tester may change without rebuilding: one JSON file per section under
/// the data directory's "settings" folder. A missing file means the defaults the code passes in;
/// a file that cannot be read is reported and the defaults are used.
/// </summary>
public sealed class Settings
{
    public const string FolderName = "settings";

    private readonly string _directory;
    private readonly Log _log;
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);

    public Settings(string dataDirectory, Log log)
    {
        _directory = Path.Combine(dataDirectory, FolderName);
        _log = log;
    }

    public static Settings Of(Runtime runtime) => runtime.Service(() => new Settings(runtime.Application.DataDirectory, runtime.Log));

    public string PathOf(string section) => Path.Combine(_directory, DeviceSaveStore.EncodeKey(section) + ".json");

    /// <summary>The section's values, read once; members missing from the file keep the defaults' values.</summary>
    public T Get<T>(string section, Func<T> defaults) where T : class
    {
        if (_cache.TryGetValue(section, out var cached)) return (T)cached;
        var path = PathOf(section);
        T value = defaults();
        try
        {
            if (StoredFile.ReadText(path) is { } text)
            {
                var read = JsonSerializer.Deserialize<T>(text, DeviceSaveStore.JsonOptions);
                if (read is null) _log.Error($"The settings in {path} hold null; the defaults are used.");
                else value = WithDefaultsForNulls(read, defaults(), path);
            }
        }
        catch (Exception e) when (e is JsonException or StoredFileException or NotSupportedException)
        {
            _log.Error($"The settings in {path} could not be read ({(e is StoredFileException s ? s.Reason : e.Message)}); the defaults are used.");
        }
        _cache[section] = value;
        return value;
    }

    /// <summary>A member the file sets to null, where the defaults have a value, takes the default's value: code reading a setting never meets null.</summary>
    private T WithDefaultsForNulls<T>(T read, T defaults, string path) where T : class
    {
        const System.Reflection.BindingFlags Public = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance;
        foreach (var property in typeof(T).GetProperties(Public).Where(p => p.CanRead && p.CanWrite && !p.PropertyType.IsValueType && p.GetIndexParameters().Length == 0))
        {
            if (property.GetValue(read) is not null || property.GetValue(defaults) is not { } fallback) continue;
            property.SetValue(read, fallback);
            _log.Warning($"The setting \"{property.Name}\" in {path} is null; its default is used.");
        }
        foreach (var field in typeof(T).GetFields(Public).Where(f => !f.IsInitOnly && !f.FieldType.IsValueType))
        {
            if (field.GetValue(read) is not null || field.GetValue(defaults) is not { } fallback) continue;
            field.SetValue(read, fallback);
            _log.Warning($"The setting \"{field.Name}\" in {path} is null; its default is used.");
        }
        return read;
    }

    /// <summary>Replaces a section for this run (command-line options, tests) without writing it.</summary>
    public void Override<T>(string section, T value) where T : class => _cache[section] = value;
}
