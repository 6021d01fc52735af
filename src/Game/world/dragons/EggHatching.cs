using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.World;

/// <summary>
/// The egg's hatching moment on the first run: the dressed egg rocks, faster and faster, bursts, and
/// the chosen kind's hatchling pops up where it stood. <see cref="Hatched"/> is raised once the
/// hatchling stands, which is when the first run lets the player go home.
/// </summary>
public sealed class EggHatching : Behaviour
{
    public const float RockSeconds = 1.4f;
    public const float BurstSeconds = 0.25f;
    public const float RiseSeconds = 0.6f;

    /// <summary>How far the egg leans to each side at the end of its rocking, in degrees.</summary>
    public const float LeanDegrees = 16f;

    /// <summary>The egg that hatches (its own object, which the burst hides).</summary>
    public Transform? Egg;

    /// <summary>Builds the hatchling of a creature kind under the given parent.</summary>
    public Func<int, Transform, SceneObject>? BuildHatchling;

    public GameEvent Hatched { get; } = new();

    public SceneObject? Hatchling { get; private set; }

    public bool IsHatching { get; private set; }

    public bool HasHatched { get; private set; }

    /// <summary>Hatches the egg into kind <paramref name="kind"/>; a second call does nothing.</summary>
    public void Hatch(int kind)
    {
        if (IsHatching || HasHatched) return;
        if (Egg is null || BuildHatchling is null)
        {
            Runtime.Log.Error($"The egg hatching '{Name}' has no egg or no way to make the hatchling; the egg stays whole.");
            return;
        }
        IsHatching = true;
        StartSequence(Run(kind));
    }

    private IEnumerable<Wait> Run(int kind)
    {
        var egg = Egg!;
        var upright = egg.LocalRotation;
        var size = egg.LocalScale;
        for (float t = 0; t < RockSeconds; t += Runtime.Time.DeltaTime)
        {
            // the rocking quickens and widens towards the burst
            float progress = t / RockSeconds;
            float lean = LeanDegrees * progress * MathF.Sin(t * (8f + 18f * progress));
            egg.LocalRotation = upright * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean * MathF.PI / 180f);
            yield return Wait.NextFrame;
        }
        egg.LocalRotation = upright;
        egg.ScaleTo(size * 1.25f, BurstSeconds, Ease.OutQuad);
        yield return Wait.Seconds(BurstSeconds);
        egg.SceneObject.SetActive(false);
        egg.LocalScale = size;

        var spot = new SceneObject("Hatchling", Transform);
        spot.Transform.Position = egg.Position;
        spot.Transform.Rotation = egg.Rotation;
        Hatchling = BuildHatchling!(kind, spot.Transform);
        spot.Transform.LocalScale = new Vector3(0.2f);
        spot.Transform.ScaleTo(1, RiseSeconds, Ease.OutBack);
        yield return Wait.Seconds(RiseSeconds);

        IsHatching = false;
        HasHatched = true;
        Hatched.Invoke();
    }
}
