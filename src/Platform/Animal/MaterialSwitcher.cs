using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.Animal;

/// <summary>One list of looks a part of a model can wear, and the renderers that wear it.</summary>
public sealed class MaterialItem
{
    public string Name { get; set; } = "";
    public List<MeshRenderer> Renderers { get; set; } = new();
    public List<Material> Materials { get; set; } = new();

    /// <summary>The material the renderers wear now, as an index into <see cref="Materials"/>.</summary>
    public int Current { get; internal set; }
}

/// <summary>
/// Changes the look of a model by lists: list <c>i</c> dresses its renderers in one of its materials.
/// A model is dressed in each list's first material when it starts, so it never shows half a look.
/// </summary>
public sealed class MaterialSwitcher : Behaviour
{
    public List<MaterialItem> MaterialItems { get; set; } = new();

    protected override void OnCreate()
    {
        foreach (var item in MaterialItems)
            if (item.Materials.Count > 0) Apply(item, item.Current);
    }

    /// <summary>Dresses list <paramref name="indexList"/> in its material <paramref name="nextIndex"/>; a list or material that does not exist is reported and nothing changes.</summary>
    public bool Switch(int indexList, int nextIndex)
    {
        if (indexList < 0 || indexList >= MaterialItems.Count)
        {
            Runtime.Log.Error($"The material switcher on '{Name}' has no material list {indexList} (it has {MaterialItems.Count}).");
            return false;
        }
        var item = MaterialItems[indexList];
        if (nextIndex < 0 || nextIndex >= item.Materials.Count)
        {
            Runtime.Log.Error($"The material list '{item.Name}' on '{Name}' has no material {nextIndex} (it has {item.Materials.Count}).");
            return false;
        }
        Apply(item, nextIndex);
        return true;
    }

    /// <summary>Moves list <paramref name="indexList"/> on to its next material, back to the first after the last.</summary>
    public bool Next(int indexList) =>
        indexList >= 0 && indexList < MaterialItems.Count && MaterialItems[indexList].Materials.Count > 0
            ? Switch(indexList, (MaterialItems[indexList].Current + 1) % MaterialItems[indexList].Materials.Count)
            : Switch(indexList, 0);

    private static void Apply(MaterialItem item, int index)
    {
        item.Current = index;
        var material = item.Materials[index];
        foreach (var renderer in item.Renderers)
            if (Component.IsAlive(renderer)) renderer.Material = material;
    }
}
