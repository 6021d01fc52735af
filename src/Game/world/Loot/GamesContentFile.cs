using Tovlabrin.Platform.Content;

namespace Tovlabrin.Game.World;

/// <summary>Where the timed games' content files ship; they are read like every other content file.</summary>
internal static class GamesContentFile
{
    public static readonly string Folder = Path.Combine("content", "games");

    /// <summary>The shipped file of that name, beside the game's assembly.</summary>
    public static string ShippedPath(string fileName) => ContentFile.ShippedPath(Path.Combine(Folder, fileName));
}
