namespace Tovlabrin.Platform.UI;

/// <summary>Where content sits inside a rectangle: top, middle or bottom × left, centre or right.</summary>
public enum Alignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

internal static class AlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 for top, 0.5 for middle, 1 for bottom (measured downwards).</summary>
    public static float Vertical(this Alignment a) => (int)a / 3 * 0.5f;
}
