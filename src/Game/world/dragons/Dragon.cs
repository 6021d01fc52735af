using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// One creature kind: its look, its model for every evolution stage and the levels at which it
/// evolves. A creature record's <c>evolveStage</c> indexes <see cref="DragonTemplates"/>.
/// </summary>
public sealed class Dragon : DataAsset
{
    /// <summary>Reported as the evolution level of a stage that cannot evolve any further.</summary>
    public const int NoFurtherEvolution = 999;

    public string Description { get; set; } = "";
    public DragonPalette Palette { get; set; } = new(Color.Grey, Color.White, DragonPalette.Dark, Color.White);
    public ShapeDetail Detail { get; set; }

    /// <summary>How to colour this kind's egg, applied in order.</summary>
    public EggMaterialItem[] EggMaterialItems { get; set; } = Array.Empty<EggMaterialItem>();

    /// <summary>The creature model for each evolution stage.</summary>
    public Template[] DragonTemplates { get; set; } = Array.Empty<Template>();

    /// <summary>The procedural description each template builds, by stage.</summary>
    public DragonShape[] Models { get; set; } = Array.Empty<DragonShape>();

    /// <summary>Entry s: the level at which a creature at stage s may evolve.</summary>
    public int[] evolveLevels { get; set; } = Array.Empty<int>();

    public int StageCount => DragonTemplates.Length;

    /// <summary>The level that unlocks the evolution out of <paramref name="stage"/>, or <see cref="NoFurtherEvolution"/>.</summary>
    public int NextEvolveLevel(int stage) =>
        stage >= 0 && stage < evolveLevels.Length ? evolveLevels[stage] : NoFurtherEvolution;

    /// <summary>The model of <paramref name="stage"/>; a stage the kind does not have is an error that names it.</summary>
    public Template TemplateFor(int stage)
    {
        if (stage < 0 || stage >= DragonTemplates.Length)
            throw new ArgumentOutOfRangeException(nameof(stage), stage, $"The kind '{Name}' has no model for evolution stage {stage} (it has {DragonTemplates.Length}).");
        return DragonTemplates[stage];
    }

    /// <summary>Sets the kind's models, one template per stage, built from the kind's look.</summary>
    public void BuildModels(int stageCount)
    {
        Models = Enumerable.Range(0, stageCount).Select(stage => DragonModelGenerator.Generate(Name, Palette, Detail, stage)).ToArray();
        DragonTemplates = Models.Select(DragonModelBuilder.TemplateFor).ToArray();
    }

    protected override void AfterCopy()
    {
        EggMaterialItems = (EggMaterialItem[])EggMaterialItems.Clone();
        DragonTemplates = (Template[])DragonTemplates.Clone();
        Models = (DragonShape[])Models.Clone();
        evolveLevels = (int[])evolveLevels.Clone();
    }
}

/// <summary>The creature kinds; the list index is the <c>dragonIndex</c> a creature record stores.</summary>
public sealed class DragonDatabase : DataAsset
{
    public List<Dragon> Dragons { get; set; } = new();

    /// <summary>The egg the kinds hatch from; each kind's egg material items colour it.</summary>
    public EggModel? Egg { get; set; }

    public bool TryGet(int dragonIndex, out Dragon dragon)
    {
        bool found = dragonIndex >= 0 && dragonIndex < Dragons.Count;
        dragon = found ? Dragons[dragonIndex] : null!;
        return found;
    }

    /// <summary>The kind at <paramref name="dragonIndex"/>; an index past the list is an error that names both.</summary>
    public Dragon Get(int dragonIndex) =>
        TryGet(dragonIndex, out var dragon)
            ? dragon
            : throw new ArgumentOutOfRangeException(nameof(dragonIndex), dragonIndex, $"There is no creature kind at index {dragonIndex}; the database holds {Dragons.Count}.");

    /// <summary>The index of the kind named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => Dragons.FindIndex(d => d.Name == name);

    protected override void AfterCopy() => Dragons = Dragons.Select(d => d.Copy<Dragon>()).ToList();
}

/// <summary>One colouring step of an egg: material list <see cref="ItemIndex"/> takes material <see cref="MaterialIndex"/>.</summary>
public sealed record EggMaterialItem(string Name, int ItemIndex, int MaterialIndex);
