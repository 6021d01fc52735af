using System.Numerics;
using EngineColor = Tovlabrin.Platform.Engine.Color;

namespace Tovlabrin.Desktop.Window;

internal static class Convert
{
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>Raylib multiplies column vectors; System.Numerics row vectors. The same transform is the transpose.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
