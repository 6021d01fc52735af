using System.Globalization;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Desktop;

/// <summary>
/// --export-profile and --import-profile: the settings panel's export and import from the command
/// line, on the data directory the caller has locked. One line says what happened; a refused file
/// changes nothing and exits with code 2.
/// </summary>
public static class ProfileCommands
{
    public static int Run(HostOptions options, Func<Runtime, string> install)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = options.DataDirectory });
        using var console = new ConsoleLog(runtime.Log);
        install(runtime);
        try
        {
            if (options.ExportProfile is { } target)
            {
                var summary = ProfileTransfer.Export(runtime, target);
                Console.WriteLine($"Exported {Describe(summary)} to {Path.GetFullPath(target)}.");
                return ExitCodes.Success;
            }
            var archive = ProfileTransfer.Check(runtime, options.ImportProfile!);
            var aside = ProfileTransfer.Install(runtime, archive);
            Console.WriteLine($"Imported {Describe(archive.Summary)}." + (aside is null ? "" : $" The previous profile is kept in {aside}."));
            return ExitCodes.Success;
        }
        catch (ProfileArchiveException e)
        {
            Console.Error.WriteLine((options.ExportProfile is not null ? "The profile was not exported: " : "The profile was not imported: ") + e.Message);
            return ExitCodes.Usage;
        }
        catch (StoredFileException e)
        {
            Console.Error.WriteLine($"The profile could not be written to {e.Path}: {e.Reason}.");
            return ExitCodes.Usage;
        }
    }

    /// <summary>"Mira (Ember dragon, level 3; 120 coins, 40 gems)".</summary>
    public static string Describe(ProfileSummary s) => string.Create(CultureInfo.InvariantCulture,
        $"{(s.Name.Length > 0 ? s.Name : "an unnamed player")} ({(s.Dragon.Length > 0 ? s.Dragon + " dragon, " : "")}level {s.Level}; {s.Coins:N0} coins, {s.Gems:N0} gems)");
}
