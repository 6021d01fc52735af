/*
 * Builds the egg as a root object with one child mesh per part, grouping the children's renderers
 * by material list so that parts sharing a list can be recoloured together. The root carries both
 * the switcher that owns those lists and the display, which reaches the switcher through a small
 * forwarding adapter.
 */
using System.Numerics;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Scenes;

/// <summary>The egg of the first run: drawn from the egg model, its shell and spots dressed through a material switcher in the chosen kind's colours.</summary>
internal static class StartSceneEgg
{
    public static EggDisplay Build(DragonDatabase kinds, Vector3 position, float size)
    {
        // Checked before the root is created, so a missing egg leaves no half-built object behind.
        var egg = kinds.Egg ?? throw new InvalidOperationException("The creature database has no egg to show.");
        var root = new SceneObject("Egg");
        root.Transform.Position = position;
        root.Transform.LocalScale = new Vector3(size);
        // Materials keep the order of the colours, so a colour's index is also its material's
        // index.
        var lists = egg.MaterialLists
            .Select(l => new MaterialItem { Name = l.Name, Materials = l.Colours.Select((c, i) => new Material($"{l.Name} {i}", c)).ToList() })
            .ToList();
        foreach (var part in egg.Parts)
        {
            var o = new SceneObject(part.Name, root.Transform);
            o.Transform.LocalPosition = part.Position;
            o.Transform.LocalRotation = Rotations.FromEuler(part.RotationEuler);
            o.Transform.LocalScale = part.Scale;
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = HomeSceneGarden.MeshOf(part.Primitive);
            // MaterialList is a zero-based index: a part with 1 joins the second list, and one out
            // of range throws.
            lists[part.MaterialList].Renderers.Add(renderer);
        }
        var switcher = SceneKit.Configure<MaterialSwitcher>(root, s => s.MaterialItems = lists);
        return SceneKit.Configure<EggDisplay>(root, d =>
        {
            d.MaterialChanger = new Switcher(switcher);
            d.DragonDatabase = kinds;
            // Looked up on each call, because the kind is chosen after the egg is built.
            d.PlayerCharacter = () => UserProfileManager.Instance.CurrentUserProfile.characters[0];
        });
    }

    /// <summary>Lets the egg's display dress the egg through the shared-variable package's switcher.</summary>
    private sealed class Switcher(MaterialSwitcher switcher) : IMaterialSwitcher
    {
        public void Switch(int indexList, int nextIndex) => switcher.Switch(indexList, nextIndex);
    }
}
