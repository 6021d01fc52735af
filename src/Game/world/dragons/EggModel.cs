using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>One material list of the egg model: the colours its part can wear.</summary>
public sealed record EggMaterialList(string Name, IReadOnlyList<Color> Colours);

/// <summary>One primitive of the egg and the material list that dresses it.</summary>
public sealed record EggPart(string Name, PrimitiveKind Primitive, Vector3 Position, Vector3 RotationEuler, Vector3 Scale, int MaterialList);

/// <summary>
/// The egg every kind hatches from: a tall shell dotted with spots. Material list 0 dresses the
/// shell and list 1 the spots; a kind's egg material items pick a colour from each.
/// </summary>
public sealed class EggModel
{
    public const int ShellList = 0;
    public const int SpotsList = 1;

    private const float GoldenAngle = 137.50776f;

    public EggModel(IReadOnlyList<EggMaterialList> materialLists, int spotCount, float spotSize)
    {
        if (materialLists.Count != 2) throw new ArgumentException("An egg has two material lists: shell and spots.", nameof(materialLists));
        if (materialLists.Any(l => l.Colours.Count == 0)) throw new ArgumentException("Every egg material list needs at least one colour.", nameof(materialLists));
        if (spotCount < 0) throw new ArgumentOutOfRangeException(nameof(spotCount), spotCount, "An egg cannot have fewer than 0 spots.");
        if (!(spotSize > 0)) throw new ArgumentOutOfRangeException(nameof(spotSize), spotSize, "Spots need a size above 0.");
        MaterialLists = materialLists;
        SpotCount = spotCount;
        SpotSize = spotSize;
        Parts = BuildParts();
    }

    public IReadOnlyList<EggMaterialList> MaterialLists { get; }
    public int SpotCount { get; }
    public float SpotSize { get; }
    public IReadOnlyList<EggPart> Parts { get; }

    /// <summary>The colour of <paramref name="materialIndex"/> in list <paramref name="materialList"/>, or an error naming what is missing.</summary>
    public Color Colour(int materialList, int materialIndex)
    {
        if (materialList < 0 || materialList >= MaterialLists.Count)
            throw new ArgumentOutOfRangeException(nameof(materialList), materialList, $"The egg has no material list {materialList} (it has {MaterialLists.Count}).");
        var list = MaterialLists[materialList];
        if (materialIndex < 0 || materialIndex >= list.Colours.Count)
            throw new ArgumentOutOfRangeException(nameof(materialIndex), materialIndex, $"The egg's {list.Name} list has no material {materialIndex} (it has {list.Colours.Count}).");
        return list.Colours[materialIndex];
    }

    private List<EggPart> BuildParts()
    {
        var centre = new Vector3(0, 0.65f, 0);
        var radii = new Vector3(0.5f, 0.65f, 0.5f);
        var parts = new List<EggPart> { new("Shell", PrimitiveKind.Sphere, centre, default, radii * 2, ShellList) };
        for (int i = 0; i < SpotCount; i++)
        {
            // a golden-angle spiral spreads any number of spots evenly, clear of the very top and bottom
            float h = -0.7f + 1.4f * (i + 0.5f) / SpotCount;
            float ring = MathF.Sqrt(1 - h * h);
            float angle = i * GoldenAngle * MathF.PI / 180f;
            var outward = new Vector3(MathF.Sin(angle) * ring, h, MathF.Cos(angle) * ring);
            float yaw = angle * 180f / MathF.PI;
            float pitch = -MathF.Asin(h) * 180f / MathF.PI;
            parts.Add(new EggPart("Spot" + i, PrimitiveKind.Sphere, centre + outward * radii, new(pitch, yaw, 0), new(SpotSize, SpotSize, SpotSize * 0.35f), SpotsList));
        }
        return parts;
    }
}
