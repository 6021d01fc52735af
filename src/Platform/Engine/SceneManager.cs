namespace Tovlabrin.Platform.Engine;

/// <summary>
/// The scene catalogue and the loaded scenes: one active scene plus the scene of objects kept across loads.
/// A load replaces the active scene; when asked during a frame it happens at the frame's end.
/// </summary>
public sealed class SceneManager
{
    public const string KeptSceneName = "KeptAcrossLoads";

    private readonly Runtime _runtime;
    private readonly Dictionary<string, SceneBuilder> _catalogue = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    private int _nextHandle = 1;
    private Scene? _building;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Kept = new Scene(KeptSceneName, 0);
        ActiveScene = new Scene("Untitled", _nextHandle++);
    }

    /// <summary>Raised after every scene load, once the new scene's objects exist.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Kept { get; }

    /// <summary>Frames an asynchronous load takes to reach 0.9; a stand-in for reading files from disk.</summary>
    public int AsyncLoadFrames { get; set; } = 6;

    public IEnumerable<string> SceneNames => _catalogue.Keys;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    public void Register(string name, SceneBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _catalogue[name] = builder;
    }

    public bool Contains(string name) => _catalogue.ContainsKey(name);

    /// <summary>Loads a scene by name, replacing the active one: now between frames, at the frame's end during one.</summary>
    public bool LoadScene(string name)
    {
        if (!CheckKnown(name)) return false;
        if (_runtime.IsInFrame)
        {
            var op = new SceneLoadOperation(name, 1) { Progress = 0.9f };
            op.FramesLoaded = op.FramesToLoad;
            _pending.Add(op);
        }
        else
        {
            Activate(name);
        }
        return true;
    }

    /// <summary>Starts an asynchronous load; returns null (and logs an error) for a name not in the catalogue.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!CheckKnown(name)) return null;
        var op = new SceneLoadOperation(name, AsyncLoadFrames);
        _pending.Add(op);
        return op;
    }

    private bool CheckKnown(string name)
    {
        if (_catalogue.ContainsKey(name)) return true;
        _runtime.Log.Error($"Scene '{name}' couldn't be loaded: it is not in the scene catalogue.");
        return false;
    }

    /// <summary>Advances asynchronous loads; called by the frame loop at the frame boundary.</summary>
    internal void AdvanceLoads()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.FramesLoaded < op.FramesToLoad)
            {
                op.FramesLoaded++;
                op.Progress = op.FramesLoaded == op.FramesToLoad ? 0.9f : 0.9f * op.FramesLoaded / op.FramesToLoad;
                continue;
            }
            // only the first finished load in the queue activates this frame; loads apply in request order
            if (i > 0 || !op.AllowSceneActivation) continue;
            _pending.RemoveAt(0);
            Activate(op.SceneName);
            op.Complete();
            break;
        }
    }

    private void Activate(string name)
    {
        var old = ActiveScene;
        // no longer loaded from the moment it is torn down, so what is destroyed with it can tell
        old.IsLoaded = false;
        foreach (var root in old.RootObjects.ToArray()) _runtime.Loop.DestroyNow(root);

        var scene = new Scene(name, _nextHandle++);
        ActiveScene = scene;
        _building = scene;
        try
        {
            _catalogue[name](scene);
        }
        finally
        {
            _building = null;
        }
        SceneLoaded?.Invoke(scene);
    }

    internal void KeepAcrossLoads(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        if (root.Scene == Kept) return;
        root.Scene.RemoveRoot(root);
        Kept.AddRoot(root);
        SetScene(root.Transform, Kept);
    }

    private static void SetScene(Transform t, Scene scene)
    {
        t.SceneObject.Scene = scene;
        foreach (var c in t.Children) SetScene(c, scene);
    }

    /// <summary>Root objects of every loaded scene: the active scene first, then the kept ones.</summary>
    public IEnumerable<SceneObject> Roots()
    {
        foreach (var r in ActiveScene.RootObjects) yield return r;
        foreach (var r in Kept.RootObjects) yield return r;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Roots().ToArray())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Roots().ToArray()) root.CollectInChildren(list, includeInactive);
        return list;
    }

    public SceneObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var r in Roots())
                if (r.Name == rootName && r.ActiveInHierarchy)
                {
                    var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var r in Roots())
        {
            var found = FindByName(r, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var found = FindByName(c.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an object by name, inactive ones included; for hosts and tools that drive the scene from outside.</summary>
    public SceneObject? FindObjectIncludingInactive(string name)
    {
        foreach (var t in FindObjectsOfType<Transform>(includeInactive: true))
            if (t.SceneObject.Name == name) return t.SceneObject;
        return null;
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var t in FindObjectsOfType<Transform>())
            if (t.SceneObject.Tag == tag) list.Add(t.SceneObject);
        return list;
    }
}
