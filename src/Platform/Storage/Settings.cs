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
        if (File.Exists(path))
        {
            try
            {
                value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), DeviceSaveStore.JsonOptions) ?? value;
            }
            catch (JsonException e)
            {
                _log.Error($"The settings in {path} could not be read ({e.Message}); the defaults are used.");
            }
        }
        _cache[section] = value;
        return value;
    }

    /// <summary>Replaces a section for this run (command-line options, tests) without writing it.</summary>
    public void Override<T>(string section, T value) where T : class => _cache[section] = value;
}
