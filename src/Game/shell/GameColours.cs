using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell;

/// <summary>The game's colours that tell something by hue alone; the colour-blind palette has a partner for each.</summary>
public static class GameColours
{
    /// <summary>The player's side: their dragon's health.</summary>
    public static readonly Color FriendGreen = Utility.HexToColor("5BC95B");

    /// <summary>The other side, and closing or stopping: wild dragons' health, close buttons, targets.</summary>
    public static readonly Color FoeRed = Utility.HexToColor("E84A5F");
}
