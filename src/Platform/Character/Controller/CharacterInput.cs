using System.Numerics;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// What a character is asked to do this frame. The controller reads it when it moves, so the order in
/// which the input and the controller run within a frame makes no difference.
/// </summary>
public interface ICharacterInput
{
    /// <summary>x sideways (right positive), y ahead (forward positive), each −1..1.</summary>
    Vector2 Move { get; }

    bool SprintHeld { get; }
    bool JumpPressed { get; }
    bool CrouchPressed { get; }
    bool StrafePressed { get; }
}
