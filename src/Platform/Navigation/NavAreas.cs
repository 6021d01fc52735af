namespace Tovlabrin.Platform.Navigation;

/// <summary>
/// Areas of the walkable surface. A cell belongs to one area (0 to 31); queries and agents take an
/// area mask where bit n admits area n, so the walkable area answers to mask 1.
/// </summary>
public static class NavAreas
{
    public const int Walkable = 0;
    public const int Count = 32;

    /// <summary>Every area.</summary>
    public const int AllAreas = -1;

    /// <summary>Only the walkable area.</summary>
    public const int WalkableMask = 1 << Walkable;

    internal const byte None = 255;
}

/// <summary>A point found on the walkable surface.</summary>
public readonly record struct NavHit(System.Numerics.Vector3 Position, float Distance, int Area, NavSurface Surface);

/// <summary>How much of the way a path covers.</summary>
public enum NavPathStatus
{
    /// <summary>From the start to the destination.</summary>
    Complete,
    /// <summary>No way was found (or none was asked for yet).</summary>
    Invalid,
}
