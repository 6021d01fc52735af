using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.Experience;

/// <summary>The gait speeds a player was built with, so a speed statistic always scales these and never its own last result.</summary>
public sealed class MovementSpeeds
{
    private readonly float[] _free;
    private readonly float[] _strafe;

    private MovementSpeeds(ThirdPersonController player)
    {
        _free = Read(player.FreeSpeed);
        _strafe = Read(player.StrafeSpeed);
    }

    public static MovementSpeeds Of(ThirdPersonController player) => new(player ?? throw new ArgumentNullException(nameof(player)));

    /// <summary>Sets every walk, run, sprint and crouch speed of free and strafe movement to its base times <paramref name="factor"/>.</summary>
    public void ApplyTo(ThirdPersonController player, float factor)
    {
        Write(player.FreeSpeed, _free, factor);
        Write(player.StrafeSpeed, _strafe, factor);
    }

    private static float[] Read(MovementSpeed s) => [s.WalkSpeed, s.RunningSpeed, s.SprintSpeed, s.CrouchSpeed];

    private static void Write(MovementSpeed s, float[] baseSpeeds, float factor)
    {
        s.WalkSpeed = baseSpeeds[0] * factor;
        s.RunningSpeed = baseSpeeds[1] * factor;
        s.SprintSpeed = baseSpeeds[2] * factor;
        s.CrouchSpeed = baseSpeeds[3] * factor;
    }
}
