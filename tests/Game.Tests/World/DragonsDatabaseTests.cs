/*
 * Checks the shipped creature kinds, the lookups on them and the models built from their stages.
 * The tests read one database loaded once for the class, so changes are made only to a copy.
 * Lookups start from an index or a name, and a kind's stage then leads through TemplateFor to
 * scene objects. Stages count from 0, so a kind with three stages has 0, 1 and 2.
 */
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.World;

public class DragonsDatabaseTests
{
    /// <summary>
    /// Shared by the tests of this class: changing it in one would alter what the others see.
    /// </summary>
    private static readonly DragonDatabase Shipped = DragonContentLoader.LoadDefault();

    [Fact]
    public void The_shipped_kinds_are_four_or_more_and_tell_apart_at_a_glance()
    {
        Assert.True(Shipped.Dragons.Count >= 4);
        Assert.Equal(Shipped.Dragons.Count, Shipped.Dragons.Select(d => d.Name).Distinct().Count());
        Assert.Equal(Shipped.Dragons.Count, Shipped.Dragons.Select(d => (d.Palette.Primary, d.Palette.Secondary)).Distinct().Count());
        // The first four kinds must use each shape detail exactly once; later kinds are free to
        // repeat one.
        Assert.Equal(Enum.GetValues<ShapeDetail>().Order(), Shipped.Dragons.Take(4).Select(d => d.Detail).Order());
        Assert.All(Shipped.Dragons, d => Assert.False(string.IsNullOrWhiteSpace(d.Description)));
    }

    [Fact]
    public void Every_shipped_kind_has_three_stages_and_colours_both_parts_of_its_egg()
    {
        Assert.All(Shipped.Dragons, d =>
        {
            Assert.Equal(3, d.StageCount);
            Assert.Equal(new[] { 0, 1, 2 }, d.Models.Select(m => m.Stage));
            // Three stages have two steps between them, so there is one level fewer than there are
            // stages.
            Assert.Equal(2, d.evolveLevels.Length);
            Assert.Equal(new[] { EggModel.ShellList, EggModel.SpotsList }, d.EggMaterialItems.Select(i => i.ItemIndex).Order());
        });
        // Joins each kind's item and material numbers into one text, such as "(0, 3)(1, 5)", and
        // requires these texts to differ, so no two kinds share an egg's look.
        Assert.Equal(Shipped.Dragons.Count, Shipped.Dragons.Select(d => d.EggMaterialItems.Select(i => (i.ItemIndex, i.MaterialIndex)).Aggregate("", (s, p) => s + p)).Distinct().Count());
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 15)]
    [InlineData(2, Dragon.NoFurtherEvolution)]
    [InlineData(7, Dragon.NoFurtherEvolution)]
    [InlineData(-1, Dragon.NoFurtherEvolution)]
    public void The_next_evolution_level_comes_from_the_stage_or_is_999_past_the_end(int stage, int expected)
    {
        // The stage indexes the levels: 0 gives 5 and 1 gives 15. Stage 2 is already past the end,
        // and a negative stage gets the same answer instead of an exception.
        var kind = new Dragon { evolveLevels = new[] { 5, 15 } };

        Assert.Equal(expected, kind.NextEvolveLevel(stage));
    }

    [Fact]
    public void Kinds_are_found_by_index_and_a_missing_index_says_what_is_there()
    {
        Assert.Same(Shipped.Dragons[2], Shipped.Get(2));
        Assert.True(Shipped.TryGet(0, out var first));
        Assert.Equal("Emberling", first.Name);
        Assert.Equal(3, Shipped.IndexOf("Duskwing"));
        Assert.False(Shipped.TryGet(Shipped.Dragons.Count, out _));
        Assert.False(Shipped.TryGet(-1, out _));

        // Get throws for an index that TryGet answers with false, and its message reports how many
        // kinds there are.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Shipped.Get(9));
        Assert.Contains($"no creature kind at index 9; the database holds {Shipped.Dragons.Count}", error.Message);
    }

    [Fact]
    public void A_stage_the_kind_lacks_is_an_error_naming_kind_and_stage()
    {
        // Stage 3 is the first one missing, as the three models are numbered 0 to 2.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Shipped.Get(1).TemplateFor(3));

        Assert.Contains("'Mossback' has no model for evolution stage 3 (it has 3)", error.Message);
    }

    [Fact]
    public void A_stage_template_builds_the_stage_model_as_scene_objects()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var kind = Shipped.Get(0);

        var model = kind.TemplateFor(1).Create();

        var shape = model.GetComponent<DragonModel>()!.Shape;
        // The scene object refers to the kind's own shape, not a copy of it, so the two must be
        // the same instance.
        Assert.Same(kind.Models[1], shape);
        Assert.Equal("EmberlingStage1(Clone)", model.Name);
        var parts = model.GetComponentsInChildren<DragonModelPart>();
        // One part object is expected for each part of the shape, in the shape's order.
        Assert.Equal(shape.Parts, parts.Select(p => p.Part));
        var wing = parts.Single(p => p.Part.Name == "WingRight");
        Assert.Equal(shape.Part("WingRight").Position, wing.Transform.LocalPosition);
        Assert.Equal(shape.Part("WingRight").Scale, wing.Transform.LocalScale);
        // The wing takes the palette's second colour, which shows that the kind's palette reaches
        // the built parts.
        Assert.Equal(kind.Palette.Secondary, wing.Colour);
    }

    [Fact]
    public void A_copy_of_the_database_does_not_share_its_kinds()
    {
        var copy = Shipped.Copy<DragonDatabase>();

        // Changes both a value inside a kind and the list itself. A copy that shared its kinds or
        // their level arrays would turn the shipped 5 into 2.
        copy.Dragons[0].evolveLevels[0] = 2;
        copy.Dragons.RemoveAt(1);

        Assert.Equal(5, Shipped.Dragons[0].evolveLevels[0]);
        Assert.Equal("Mossback", Shipped.Dragons[1].Name);
    }
}
