namespace Tovlabrin.Platform.Engine;

/// <summary>
/// Assets loaded by name ("Panel_Loading", "_Sounds/click", ...). The game registers factories at
/// start-up; a resource is made on first load and the same object is returned afterwards.
/// </summary>
public sealed class Resources
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    internal Resources(Runtime runtime) => _runtime = runtime;

    public void Register(string path, Func<object> factory) => _factories[Normalize(path)] = factory;

    public void Register(string path, object asset) => Register(path, () => asset);

    public bool Contains(string path) => _factories.ContainsKey(Normalize(path));

    /// <summary>The resource at <paramref name="path"/>, or null (with a warning) when none of that type exists.</summary>
    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (!_loaded.TryGetValue(path, out var asset))
        {
            if (!_factories.TryGetValue(path, out var factory))
            {
                _runtime.Log.Warning($"Resource '{path}' was not found.");
                return null;
            }
            asset = factory();
            _loaded[path] = asset;
        }
        if (asset is T typed) return typed;
        _runtime.Log.Warning($"Resource '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Every resource of type T directly inside a folder ("_Sounds/").</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder).TrimEnd('/') + "/";
        var list = new List<T>();
        foreach (var key in _factories.Keys.Where(k => k.StartsWith(folder, StringComparison.Ordinal) && !k[folder.Length..].Contains('/')).Order(StringComparer.Ordinal))
            if (Load<T>(key) is { } t) list.Add(t);
        return list;
    }

    private static string Normalize(string path) => path.Replace('\\', '/');
}
