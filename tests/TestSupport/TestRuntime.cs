/*
 * Gives each instance a seeded runtime and a GUID-named data directory, so tests do not share
 * files on disk.
 */
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Tests;

/// <summary>A fresh runtime on a temporary data directory that is removed afterwards.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(int seed = 1)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "tovlabrin-tests", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = DataDirectory });
    }

    public Runtime Runtime { get; }
    public string DataDirectory { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        // Deleting a missing directory throws, so one that does not exist is skipped.
        if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }
}
