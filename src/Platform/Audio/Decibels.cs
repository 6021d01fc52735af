namespace Tovlabrin.Platform.Audio;

/// <summary>Volume in decibels as the mixer's sliders speak it, and the linear gain the mixing uses.</summary>
public static class Decibels
{
    /// <summary>The quietest level; at or below it a group is silent.</summary>
    public const float Silence = -80f;

    /// <summary>The loudest boost a group accepts; more only distorts.</summary>
    public const float MaxBoost = 20f;

    /// <summary>Keeps a level inside the range the mixer accepts; NaN counts as silence.</summary>
    public static float Clamp(float db) => float.IsNaN(db) ? Silence : Math.Clamp(db, Silence, MaxBoost);

    public static float ToLinear(float db)
    {
        db = Clamp(db);
        return db <= Silence ? 0f : MathF.Pow(10f, db / 20f);
    }

    public static float FromLinear(float gain) =>
        gain <= 0f || float.IsNaN(gain) ? Silence : Clamp(20f * MathF.Log10(gain));
}
