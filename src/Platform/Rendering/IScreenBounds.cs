namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// A component that occupies a rectangle of the window (an interface widget). Tools that press things
/// by name, like input scripts, click the centre of this rectangle; objects without it are clicked where
/// the main camera sees their position.
/// </summary>
public interface IScreenBounds
{
    /// <summary>The rectangle in window pixels, origin top-left.</summary>
    RectangleF ScreenBounds { get; }
}
