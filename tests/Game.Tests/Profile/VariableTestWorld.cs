using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Profile;

/// <summary>A data directory that outlives single processes, so a test can save, "restart" and restore.</summary>
internal sealed class VariableTestWorld : IDisposable
{
    public VariableTestWorld() =>
        DataDirectory = Path.Combine(Path.GetTempPath(), "tovlabrin-variables-" + Guid.NewGuid().ToString("N"));

    public string DataDirectory { get; }

    public string StoreFile => Path.Combine(DataDirectory, "store", VariablePersistence.PrefKey + ".json");

    public Runtime NewProcess() => new(new RuntimeOptions { Seed = 1, DataDirectory = DataDirectory });

    public void WriteStore(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoreFile)!);
        File.WriteAllText(StoreFile, text);
    }

    /// <summary>Loads a scene holding the persistence for <paramref name="manager"/> after what <paramref name="build"/> makes, and runs its first frame.</summary>
    public static VariablePersistence StartScene(Runtime runtime, VariableManager? manager, string name = "HomeScene", Action? build = null)
    {
        runtime.Scenes.Register(name, _ =>
        {
            build?.Invoke();
            new SceneObject("Persistence").AddComponent<VariablePersistence>().VariableManager = manager;
        });
        runtime.Scenes.LoadScene(name);
        runtime.StepFrames(1);
        return VariablePersistence.Instance;
    }

    public void Dispose()
    {
        if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }
}
