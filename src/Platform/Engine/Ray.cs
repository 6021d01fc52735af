using System.Numerics;

namespace Tovlabrin.Platform.Engine;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (not necessarily unit length).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
