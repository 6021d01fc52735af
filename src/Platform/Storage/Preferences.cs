using System.Text;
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
    private readonly OnceLog _problems;
    private Dictionary<string, JsonElement>? _values;

    // the file could not be read (no permission, a folder or pipe in its place): it is not replaced this run
    private bool _keptAsIs;

    public Preferences(string dataDirectory, Log log)
    {
        _path = Path.Combine(dataDirectory, FileName);
        _log = log;
        _problems = new OnceLog(log);
    }

    public string FilePath => _path;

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

    /// <summary>
    /// The float under <paramref name="key"/> when it is a number within [<paramref name="min"/>, <paramref name="max"/>];
    /// a stored value out of that range is clamped into it, and one that is not a number gives the default, each
    /// with a warning naming the file and the key, and the file as it was is kept aside before it is next written.
    /// </summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && double.TryParse(v.GetRawText(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
        {
            if (d >= min && d <= max) return (float)d;
            float clamped = (float)Math.Clamp(d, min, max);
            Repaired(key, $"{v.GetRawText()} is outside {min}..{max}; {clamped} is used");
            return clamped;
        }
        Repaired(key, $"{v.GetRawText()} is not a number; {defaultValue} is used");
        return defaultValue;
    }

    private void Repaired(string key, string what)
    {
        string kept = "";
        if (!_keptAsIs && StoredFile.KindOf(_path) == StoredFileKind.Regular && !_copyKept)
        {
            try
            {
                kept = $"; the file as it was is kept as {AtomicFile.CopyAside(_path, "original")}";
                _copyKept = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept = $"; no copy could be kept ({StoredFile.Reason(e)})";
            }
        }
        _log.Warning($"The preference \"{key}\" in {_path} is out of range: {what}{kept}.");
    }

    private bool _copyKept;

    private void Write()
    {
        if (_keptAsIs) return; // said when the read failed: changes hold for this run only
        try
        {
            StoredFile.WriteText(_path, JsonSerializer.Serialize(Values, DeviceSaveStore.JsonOptions));
        }
        catch (StoredFileException e)
        {
            // a setting is never worth the game: it holds for this run and the player hears of it once
            _problems.Error("write", $"The preferences could not be saved ({e.Message}); changes hold until the game closes.");
        }
    }

    private Dictionary<string, JsonElement> Read()
    {
        string? text;
        try
        {
            text = StoredFile.ReadText(_path);
        }
        catch (StoredFileException e) when (e.InnerException is not DecoderFallbackException)
        {
            _keptAsIs = true;
            _problems.Error("read", $"The preferences in {_path} could not be read ({e.Reason}); the file was left as it is, the defaults are used and changes are not saved this run.");
            return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        }
        catch (StoredFileException e)
        {
            return Unreadable(e.Reason);
        }
        if (text is null) return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text);
            return new Dictionary<string, JsonElement>(read ?? new(), StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            return Unreadable(e.Message);
        }
    }

    private Dictionary<string, JsonElement> Unreadable(string reason)
    {
        try
        {
            var kept = AtomicFile.MoveAside(_path);
            _log.Error($"The preferences in {_path} could not be read ({reason}); the file was kept as {kept} and the defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keptAsIs = true;
            _log.Error($"The preferences in {_path} could not be read ({reason}) nor moved aside ({StoredFile.Reason(e)}); the file was left as it is, the defaults are used and changes are not saved this run.");
        }
        return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
    }
}
