using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Desktop;

/// <summary>
/// The data directory a mode of the executable works on, checked and locked before anything reads or
/// writes it: one line and an exit code when it cannot be used or another copy holds it. Every mode
/// that touches the player's data goes through here.
/// </summary>
public static class DataDirectoryAccess
{
    /// <summary>
    /// The lock on the directory <paramref name="given"/> names (or the default one); null, with the line
    /// written to the error output and <paramref name="exitCode"/> set, when it cannot be had.
    /// </summary>
    public static DataDirectoryLock? Acquire(string? given, Func<string, string?> environment, out int exitCode)
    {
        exitCode = ExitCodes.Success;
        var variable = given is null ? environment(AppPaths.DataDirectoryVariable) : null;
        if (variable is not null && variable.Trim().Length == 0)
        {
            Console.Error.WriteLine($"{AppPaths.DataDirectoryVariable} is set but empty; set it to a folder or unset it.");
            exitCode = ExitCodes.Usage;
            return null;
        }
        string directory = given ?? variable ?? AppPaths.DefaultDataDirectory();
        try
        {
            return DataDirectoryLock.Acquire(directory);
        }
        catch (DataDirectoryUnusableException e)
        {
            Console.Error.WriteLine(variable is not null
                ? $"{e.Message} (It comes from {AppPaths.DataDirectoryVariable}.)"
                : e.Message);
            exitCode = ExitCodes.Usage;
            return null;
        }
        catch (DataDirectoryInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            exitCode = ExitCodes.AlreadyRunning;
            return null;
        }
    }
}
