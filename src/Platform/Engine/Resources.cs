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
    private readonly Dictionary<string, Task<object>> _preparing = new(StringComparer.Ordinal);
    // guards the two above: a resource may be prepared from the thread that sets the game up
    private readonly object _gate = new();

    internal Resources(Runtime runtime) => _runtime = runtime;

    public void Register(string path, Func<object> factory) => _factories[Normalize(path)] = factory;

    public void Register(string path, object asset) => Register(path, () => asset);

    public bool Contains(string path) => _factories.ContainsKey(Normalize(path));

    /// <summary>
    /// Starts making a registered resource on another core, so that its first <see cref="Load{T}"/>
    /// finds it made (or waits less). Only for factories that need nothing but their own description
    /// (generated sounds): a scene prepares what its first frame plays while the rest is still being set up.
    /// </summary>
    public void Prepare(string path)
    {
        path = Normalize(path);
        lock (_gate)
        {
            if (_loaded.ContainsKey(path) || _preparing.ContainsKey(path) || !_factories.TryGetValue(path, out var factory)) return;
            _preparing[path] = Task.Run(factory);
        }
    }

    /// <summary>The resource at <paramref name="path"/>, or null (with a warning) when none of that type exists.</summary>
    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        object? asset;
        Task<object>? prepared;
        lock (_gate)
        {
            _loaded.TryGetValue(path, out asset);
            _preparing.Remove(path, out prepared);
        }
        if (asset is null)
        {
            if (prepared is not null)
            {
                // a factory that failed fails here, as it would have when called now
                asset = prepared.GetAwaiter().GetResult();
            }
            else
            {
                if (!_factories.TryGetValue(path, out var factory))
                {
                    _runtime.Log.Warning($"Resource '{path}' was not found.");
                    return null;
                }
                asset = factory();
            }
            lock (_gate) _loaded[path] = asset;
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
