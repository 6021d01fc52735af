/*
 * Makes and caches the templates for scattered scenery. TemplatesFor looks up a shape and season,
 * and on a miss builds one merged mesh per colour and hands it to Tree, Boulder or Plain, which
 * decide what the piece blocks. Their builders capture the finished mesh, so copies share it along
 * with the one material, and Drawn gives each copy its own hidden object. Whoever places a copy
 * has to switch it on for it to be seen. Sizes are baked into the meshes, so colliders and
 * obstacles are scaled by hand to match.
 */
using System.Numerics;
using Tovlabrin.Game.Environments;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;
using static Tovlabrin.Game.Environments.EnvironmentManager;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The trees, bushes, rocks and flowers the forests are scattered from, each one merged mesh of
/// primitives in the season's colours, so a whole tree is one thing to draw. Templates are named
/// by shape; the spawner's season picks the colours, and a shape with several colours in a season
/// gives one template per colour, so a forest mixes them.
/// </summary>
public sealed class OutdoorScenery
{
    /// <summary>
    /// The switch in TemplatesFor repeats these names, so a new shape has to be added in both
    /// places; this list also feeds the error message for an unknown one.
    /// </summary>
    public static readonly IReadOnlyList<string> Shapes = new[]
    {
        "LeafyTree", "LeafyTreeTall", "BareTree", "SnowyBareTree", "Conifer", "ConiferTall", "SnowyConifer", "SnowyConiferTall",
        "Bush", "SnowyBush", "Rock", "SnowyRock", "Flowers",
    };

    private readonly EnvironmentLooks _looks;
    private readonly Material _material = new("Scenery", Color.White) { VertexColors = true };
    /// <summary>
    /// Shapes that ignore the season, such as "Rock", still get an entry and a mesh for each season
    /// asked for. The stored array itself is handed out, so a caller that changed it would change
    /// later answers.
    /// </summary>
    private readonly Dictionary<(string, EnvironmentEpoch), Template[]> _templates = new();

    public OutdoorScenery(EnvironmentLooks looks) => _looks = looks;

    /// <summary>The one material every piece of scenery wears: colours come with the meshes.</summary>
    public Material Material => _material;

    /// <summary>The templates of a shape in a season's colours ("All" seasons wear spring's).</summary>
    public Template[] TemplatesFor(string shape, EnvironmentEpoch epoch)
    {
        if (_templates.TryGetValue((shape, epoch), out var made)) return made;
        var season = _looks.Of(epoch);
        var common = _looks.Common;
        // Names match exactly, case included. The scale appears twice in each tree arm, once for
        // the mesh and once for Tree's collider and obstacle, and the two must be equal. An
        // unknown shape throws before anything is cached.
        var templates = shape switch
        {
            "LeafyTree" => Each(season.Leaves, c => Tree(shape, LeafyTree(1f, c, common.Bark), 1f)),
            "LeafyTreeTall" => Each(season.Leaves, c => Tree(shape, LeafyTree(1.35f, c, common.Bark), 1.35f)),
            "BareTree" => new[] { Tree(shape, BareTree(1.2f, common.Bark, null), 1.2f) },
            "SnowyBareTree" => new[] { Tree(shape, BareTree(1.2f, common.Bark, common.Snow), 1.2f) },
            "Conifer" => Each(season.Needles, c => Tree(shape, Conifer(1f, c, common.Bark, null), 1f)),
            "ConiferTall" => Each(season.Needles, c => Tree(shape, Conifer(1.4f, c, common.Bark, null), 1.4f)),
            "SnowyConifer" => Each(season.Needles, c => Tree(shape, Conifer(1f, c, common.Bark, common.Snow), 1f)),
            "SnowyConiferTall" => Each(season.Needles, c => Tree(shape, Conifer(1.4f, c, common.Bark, common.Snow), 1.4f)),
            "Bush" => Each(season.Bushes, c => Plain(shape, Bush(c, null))),
            "SnowyBush" => Each(season.Bushes, c => Plain(shape, Bush(c, common.Snow))),
            "Rock" => new[] { Boulder(shape, Rock(common.Rock, null)) },
            "SnowyRock" => new[] { Boulder(shape, Rock(common.Rock, common.Snow)) },
            "Flowers" => Each(common.Flowers, c => Plain(shape, Flowers(c))),
            _ => throw new ArgumentException($"There is no scenery shape called '{shape}'; the shapes are {string.Join(", ", Shapes)}.", nameof(shape)),
        };
        _templates[(shape, epoch)] = templates;
        return templates;
    }

    /// <summary>
    /// ToArray runs make at once, so each colour's mesh is built here and not when a copy is
    /// placed. Three leaf colours give three templates of the same name; no colours give an empty
    /// array.
    /// </summary>
    private static Template[] Each(IReadOnlyList<Color> colours, Func<Color, Template> make) => colours.Select(make).ToArray();

    /// <summary>A tree stops the player at its trunk and the creatures walk round it.</summary>
    private Template Tree(string name, Mesh mesh, float scale) => Template.FromBuilder(name, parent =>
    {
        var o = Drawn(name, mesh, parent);
        // The centre is half the height, so the capsule stands on the ground: at scale 1.35 it is
        // 4.05 high, centred at 2.025, with radius 0.405. The crown beyond that radius is not
        // solid.
        var trunk = o.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.3f * scale;
        trunk.Height = 3f * scale;
        trunk.Center = new Vector3(0, 1.5f * scale, 0);
        // Half as wide again as the collider, so creatures are routed clear of the trunk instead
        // of brushing it.
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavObstacleShape.Capsule;
        obstacle.Radius = 0.45f * scale;
        obstacle.Height = 3f * scale;
        obstacle.Center = new Vector3(0, 1.5f * scale, 0);
        return o;
    });

    private Template Boulder(string name, Mesh mesh) => Template.FromBuilder(name, parent =>
    {
        var o = Drawn(name, mesh, parent);
        // Rocks come in one size, so these numbers are fixed to the mesh made by Rock: the sphere
        // tops out at 1.0, just above the main lump's 0.925.
        var body = o.AddComponent<SphereCollider>();
        body.Radius = 0.8f;
        body.Center = new Vector3(0, 0.2f, 0);
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(2.2f, 1.2f, 1.8f);
        obstacle.Center = new Vector3(0, 0.3f, 0);
        return o;
    });

    /// <summary>Bushes and flowers are walked through: no collider, and the forest file leaves them off the obstacles.</summary>
    private Template Plain(string name, Mesh mesh) => Template.FromBuilder(name, parent => Drawn(name, mesh, parent));

    /// <summary>
    /// Copies are made hidden: the spawner hides them all anyway once placed, and thousands of
    /// copies that never switch on cost nothing to register and unregister.
    /// </summary>
    private SceneObject Drawn(string name, Mesh mesh, Transform? parent)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        // Done before any component is added. Tree and Boulder add theirs to the object returned
        // here, so those also go onto an inactive object.
        o.SetActive(false);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = _material;
        return o;
    }

    /// <summary>
    /// Scaling comes before moving, so x, y and z are the final position whatever the stretch.
    /// </summary>
    private static Matrix4x4 At(float x, float y, float z, float sx = 1f, float sy = 1f, float sz = 1f) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);

    private static Mesh LeafyTree(float s, Color leaves, Color bark)
    {
        var b = new MeshBuilder();
        // Multiplied in after each part's placement, so it enlarges offsets and sizes together
        // about the tree's foot: at 1.35 the main crown's centre rises from 3.3 to 4.455 and its
        // radius grows from 1.5 to 2.025.
        var scale = Matrix4x4.CreateScale(s);
        b.Append(Primitives.Cylinder(0.22f, 2.2f, 6), At(0, 1.1f, 0) * scale, bark);
        b.Append(Primitives.Sphere(1.5f, 7, 5), At(0, 3.3f, 0) * scale, leaves);
        b.Append(Primitives.Sphere(1.05f, 6, 4), At(0.9f, 2.9f, 0.35f) * scale, leaves);
        b.Append(Primitives.Sphere(0.95f, 6, 4), At(-0.75f, 3.05f, -0.45f) * scale, leaves);
        b.Append(Primitives.Sphere(0.9f, 6, 4), At(0.1f, 4.25f, -0.2f) * scale, leaves);
        return b.Build("Leafy tree");
    }

    private static Mesh BareTree(float s, Color bark, Color? snow)
    {
        var b = new MeshBuilder();
        var scale = Matrix4x4.CreateScale(s);
        b.Append(Primitives.Cylinder(0.2f, 3f, 6), At(0, 1.5f, 0) * scale, bark);
        var branch = Primitives.Cylinder(0.07f, 1.4f, 5);
        for (int k = 0; k < 5; k++)
        {
            // A yaw step of 2.4 radians, about 137 degrees, keeps the five branches from lining
            // up. Heights run from 1.9 to 2.9, below the trunk's top at 3.
            float yaw = k * 2.4f, tilt = 0.75f + 0.1f * (k % 2), height = 1.9f + 0.25f * k;
            // The first move lifts the branch by half its 1.4 length, putting its foot at the
            // origin, so the tilt swings it about the end that meets the trunk and not about its
            // middle.
            var place = Matrix4x4.CreateTranslation(0, 0.7f, 0) * Matrix4x4.CreateRotationZ(tilt) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(0, height, 0);
            b.Append(branch, place * scale, bark);
            if (snow is { } white)
            {
                // Taken through place without the tree's scale, because the next line applies that
                // scale; using both here would scale the tip's position twice. 1.3 lies just short
                // of the branch's end at 1.4.
                var tip = Vector3.Transform(new Vector3(0, 1.3f, 0), place);
                b.Append(Primitives.Sphere(0.13f, 5, 3), At(tip.X, tip.Y + 0.05f, tip.Z, 1.2f, 0.6f, 1.2f) * scale, white);
            }
        }
        if (snow is { } cap) b.Append(Primitives.Sphere(0.24f, 6, 3), At(0, 3f, 0, 1f, 0.5f, 1f) * scale, cap);
        return b.Build(snow is null ? "Bare tree" : "Snowy bare tree");
    }

    private static Mesh Conifer(float s, Color needles, Color bark, Color? snow)
    {
        var b = new MeshBuilder();
        var scale = Matrix4x4.CreateScale(s);
        b.Append(Primitives.Cylinder(0.2f, 1.1f, 6), At(0, 0.55f, 0) * scale, bark);
        (float R, float H, float Y)[] tiers = { (1.6f, 2.0f, 1.8f), (1.2f, 1.7f, 2.9f), (0.8f, 1.4f, 3.9f) };
        // The tiers overlap so no gap shows between them: they span 0.8 to 2.8, 2.05 to 3.75 and
        // 3.2 to 4.6, and the lowest covers the trunk's top at 1.1. At the snow cap's rim, 0.52 of
        // the height below the tip, the tier is 0.52 r wide and the cap 0.58 r, which keeps the
        // snow outside the needles.
        foreach (var (r, h, y) in tiers)
        {
            b.Append(Primitives.Cone(r, h, 7), At(0, y, 0) * scale, needles);
            // a cap sharing the tier's tip and standing a little proud of it, so it shows as snow on the branches
            if (snow is { } white) b.Append(Primitives.Cone(r * 0.58f, h * 0.52f, 7), At(0, y + h * 0.24f + 0.02f, 0) * scale, white);
        }
        return b.Build(snow is null ? "Conifer" : "Snowy conifer");
    }

    private static Mesh Bush(Color leaves, Color? snow)
    {
        var b = new MeshBuilder();
        // The lumps reach 0.2 to 0.25 below the origin, so the bush still meets the ground on a
        // slight slope.
        b.Append(Primitives.Sphere(0.7f, 6, 4), At(0, 0.45f, 0), leaves);
        b.Append(Primitives.Sphere(0.55f, 6, 4), At(0.5f, 0.35f, 0.2f), leaves);
        b.Append(Primitives.Sphere(0.5f, 6, 4), At(-0.45f, 0.3f, -0.15f), leaves);
        if (snow is { } white) b.Append(Primitives.Sphere(0.72f, 6, 4), At(0.05f, 0.78f, 0.02f, 1.05f, 0.42f, 1.05f), white);
        return b.Build(snow is null ? "Bush" : "Snowy bush");
    }

    private static Mesh Rock(Color stone, Color? snow)
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Sphere(0.9f, 6, 4), At(0, 0.25f, 0, 1.3f, 0.75f, 1f), stone);
        // The smaller lump is tinted a little darker and bluer, so the two stay distinct within
        // one mesh.
        b.Append(Primitives.Sphere(0.5f, 5, 3), At(0.95f, 0.1f, 0.4f, 1f, 0.7f, 1.1f), stone * new Color(0.92f, 0.92f, 0.95f));
        if (snow is { } white) b.Append(Primitives.Sphere(0.86f, 6, 4), At(-0.05f, 0.58f, 0, 1.22f, 0.34f, 0.92f), white);
        return b.Build(snow is null ? "Rock" : "Snowy rock");
    }

    private static Mesh Flowers(Color bloom)
    {
        var b = new MeshBuilder();
        // The leaf green is the same in every season; the bloom colour alone tells the templates
        // apart.
        var leaf = new Color(0.36f, 0.62f, 0.28f);
        (float X, float Z)[] spots = { (0, 0), (0.35f, 0.1f), (-0.3f, 0.25f), (0.1f, -0.35f), (-0.2f, -0.2f), (0.3f, -0.25f) };
        foreach (var (x, z) in spots)
        {
            // The leaf cone ends near 0.345 and the bloom starts at 0.28, so the two overlap and
            // the flower does not float. The very low side counts keep a patch of six cheap to
            // draw.
            b.Append(Primitives.Cone(0.12f, 0.35f, 3), At(x, 0.17f, z), leaf);
            b.Append(Primitives.Sphere(0.1f, 4, 2), At(x, 0.38f, z), bloom);
        }
        return b.Build("Flowers");
    }
}
