/*
 * Reads the repository's source files as text and reports references that would tie the add-on, or
 * the adventure scene, to the rest of the game. Both tests find the source tree through
 * RepositoryRoot and collect offences in a list, so a failure shows them together instead of
 * stopping at the first. They also assert that some files were found, since an empty search would
 * otherwise pass.
 */
using System.Text.RegularExpressions;

namespace Tovlabrin.Game.Tests.RpgPack;

/// <summary>The add-on stands on the platform and the experience calculators only, so a game maker can lift it out.</summary>
public class PackIsolationTests
{
    /// <summary>
    /// The name group stops at the next dot, so Tovlabrin.Game.RpgPack.Menus yields RpgPack, which
    /// is what gets compared with Allowed.
    /// </summary>
    private static readonly Regex GameNamespace = new(@"Tovlabrin\.Game\.(?<name>[A-Za-z]+)", RegexOptions.Compiled);
    private static readonly string[] Allowed = ["Experience", "RpgPack"];

    [Fact]
    public void The_pack_and_the_level_manager_use_no_part_of_the_pet_game()
    {
        string root = RepositoryRoot();
        var folders = new[] { Path.Combine(root, "src", "Game", "experience"), Path.Combine(root, "src", "Game", "rpgpack") };
        var offences = new List<string>();
        int files = 0;
        // A folder that does not exist is skipped here; the file count checked after the loop
        // catches the case where nothing was read.
        foreach (var folder in folders.Where(Directory.Exists))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                files++;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    foreach (Match m in GameNamespace.Matches(lines[i]))
                        if (!Allowed.Contains(m.Groups["name"].Value))
                            offences.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(files > 0, "no source files were found to check");
        Assert.Empty(offences);
    }

    [Fact]
    public void The_adventure_scene_uses_none_of_the_pet_games_scene_builders()
    {
        string scenes = Path.Combine(RepositoryRoot(), "src", "Game", "scenes");
        var adventure = Directory.EnumerateFiles(scenes, "RpgDemo*.cs").ToList();
        // For "record struct Foo" the capital letter rule rejects "struct" as a name, and the
        // match then starts at "struct" and yields Foo.
        var declared = new Regex(@"\b(?:class|record|struct|enum|interface)\s+(?<name>[A-Z]\w*)");
        var petTypes = Directory.EnumerateFiles(scenes, "*.cs").Except(adventure)
            .SelectMany(f => declared.Matches(File.ReadAllText(f)).Select(m => m.Groups["name"].Value))
            .ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(adventure);
        var offences = new List<string>();
        foreach (var file in adventure)
        {
            string text = File.ReadAllText(file);
            // Scenes is accepted as a namespace here because the loop below checks that folder's
            // types one by one.
            foreach (Match m in GameNamespace.Matches(text))
                if (!Allowed.Contains(m.Groups["name"].Value) && m.Groups["name"].Value != "Scenes") offences.Add($"{Path.GetFileName(file)}: {m.Value}");
            // Whole words are matched in the raw text, so a type name in a comment or string
            // counts as a use too.
            foreach (var type in petTypes)
                if (Regex.IsMatch(text, $@"\b{type}\b")) offences.Add($"{Path.GetFileName(file)}: {type}");
        }
        Assert.Empty(offences);
    }

    /// <summary>
    /// Climbs from the test's output folder until a parent holds the solution file, so the tests
    /// don't depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tovlabrin.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (with Tovlabrin.sln) was not found above " + AppContext.BaseDirectory);
    }
}
