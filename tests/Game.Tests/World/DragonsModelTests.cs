/*
 * Checks the shapes DragonModelGenerator builds by comparing the scale, position and colour of
 * their parts. Each test generates its own shapes and finds parts by name: Part for a single one,
 * PartsNamed for a group such as "Leg". Most rules are relations between parts or stages rather
 * than fixed sizes, so proportions can be tuned as long as the relations hold.
 */
using System.Numerics;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.World;

public class DragonsModelTests
{
    /// <summary>
    /// In order, these colour the body, the wings, the irises and the horns, as the role test below
    /// confirms.
    /// </summary>
    private static readonly DragonPalette Palette = new(Color.Red, Color.Yellow, Color.Blue, Color.White);

    /// <summary>
    /// Only the stage varies, from 0 to 2, so a difference between two shapes comes from growth.
    /// </summary>
    private static DragonShape[] Stages(ShapeDetail detail) =>
        Enumerable.Range(0, 3).Select(s => DragonModelGenerator.Generate("Test", Palette, detail, s)).ToArray();

    /// <summary>
    /// One number for growth on whichever axis: a scale of (2, 3, 6) gives 7.
    /// </summary>
    private static float Size(ModelPart p) => p.Scale.Length();

    [Theory]
    [InlineData(ShapeDetail.Horns, "Horn")]
    [InlineData(ShapeDetail.Crest, "Crest")]
    [InlineData(ShapeDetail.TailSpikes, "TailSpike")]
    [InlineData(ShapeDetail.EarFins, "EarFin")]
    public void Each_stage_is_bigger_with_faster_growing_wings_and_detail(ShapeDetail detail, string detailPrefix)
    {
        var stages = Stages(detail);

        for (int s = 1; s < stages.Length; s++)
        {
            DragonShape before = stages[s - 1], after = stages[s];
            Assert.True(after.Height > before.Height, $"stage {s} is not taller");
            // Growth is a ratio between neighbouring stages. If the body went from 1 to 1.5, the
            // wings would have to grow by more than 1.5 times and the head by less.
            float bodyGrowth = after.Part("Body").Scale.X / before.Part("Body").Scale.X;
            float wingGrowth = after.Part("WingLeft").Scale.X / before.Part("WingLeft").Scale.X;
            float headGrowth = after.Part("Head").Scale.X / before.Part("Head").Scale.X;
            Assert.True(wingGrowth > bodyGrowth, $"wings do not outgrow the body at stage {s}");
            Assert.True(headGrowth < bodyGrowth, $"the head does not lose its baby proportions at stage {s}");
            // The largest detail part is compared because a later stage may add parts, and small
            // new ones would pull an average down.
            Assert.True(after.PartsNamed(detailPrefix).Max(Size) > before.PartsNamed(detailPrefix).Max(Size), $"the {detail} do not grow at stage {s}");
            Assert.True(after.PartsNamed(detailPrefix).Count() >= before.PartsNamed(detailPrefix).Count());
        }
    }

    [Fact]
    public void Only_the_kind_own_detail_is_on_the_model()
    {
        var prefixes = new[] { "Horn", "Crest", "TailSpike", "EarFin" };

        // Zip pairs by position, so the prefixes must follow the enum's value order. It stops at
        // the shorter list: a new detail needs its prefix added here to be tested.
        foreach (var (detail, own) in Enum.GetValues<ShapeDetail>().Zip(prefixes))
        {
            var shape = DragonModelGenerator.Generate("Test", Palette, detail, 1);
            Assert.All(prefixes, p => Assert.Equal(p == own, shape.PartsNamed(p).Any()));
        }
    }

    /// <summary>
    /// Horns are chosen so that no tail spikes are on the model when its tail is counted. For the
    /// mirror check, the last four letters of a left part's name are swapped, so WingLeft looks up
    /// WingRight, whose X must be the negative.
    /// </summary>
    [Fact]
    public void A_model_has_the_creature_body_plan_with_unique_part_names()
    {
        var shape = DragonModelGenerator.Generate("Test", Palette, ShapeDetail.Horns, 0);

        // Part finds a part by its name, so two parts sharing one would make that lookup
        // ambiguous.
        Assert.Equal(shape.Parts.Count, shape.Parts.Select(p => p.Name).Distinct().Count());
        Assert.Equal(4, shape.PartsNamed("Leg").Count());
        Assert.Equal(2, shape.PartsNamed("Wing").Count());
        Assert.Equal(2, shape.PartsNamed("EyeWhite").Count());
        Assert.Single(shape.PartsNamed("Tail"));
        // a big head: at least four fifths of the body's width on a hatchling
        Assert.True(shape.Part("Head").Scale.X >= 0.8f * shape.Part("Body").Scale.X);
        // stubby legs: shorter than a third of the body
        Assert.All(shape.PartsNamed("Leg"), l => Assert.True(l.Scale.Y < shape.Part("Body").Scale.Y / 3));
        // mirrored: every left part has a right twin on the other side
        foreach (var left in shape.Parts.Where(p => p.Name.EndsWith("Left")))
            Assert.Equal(-left.Position.X, shape.Part(left.Name[..^4] + "Right").Position.X, 5);
    }

    [Fact]
    public void Parts_wear_the_colour_of_their_role()
    {
        var shape = DragonModelGenerator.Generate("Test", Palette, ShapeDetail.Horns, 2);

        Assert.Equal(Color.Red, shape.ColourOf(shape.Part("Body")));
        Assert.Equal(Color.Yellow, shape.ColourOf(shape.Part("WingRight")));
        Assert.Equal(Color.Blue, shape.ColourOf(shape.Part("EyeIrisLeft")));
        // The white and the pupil use fixed colours of DragonPalette, not the four the kind
        // supplies.
        Assert.Equal(DragonPalette.White, shape.ColourOf(shape.Part("EyeWhiteLeft")));
        Assert.Equal(DragonPalette.Dark, shape.ColourOf(shape.Part("EyePupilLeft")));
        Assert.Equal(Color.White, shape.ColourOf(shape.Part("HornBackRight")));
    }

    [Fact]
    public void The_model_stands_on_the_ground_facing_forward()
    {
        var shape = DragonModelGenerator.Generate("Test", Palette, ShapeDetail.TailSpikes, 1);

        // A position is the part's centre, so half the height below it is the sole, which must be
        // at 0.
        Assert.All(shape.PartsNamed("Leg"), l => Assert.Equal(0f, l.Position.Y - l.Scale.Y / 2, 5));
        // Forward is positive Z: the head is in front of the origin and the tail behind it.
        Assert.True(shape.Part("Head").Position.Z > 0);
        Assert.True(shape.Part("Tail").Position.Z < 0);
        Assert.All(shape.PartsNamed("TailSpike"), s => Assert.True(s.Position.Z < shape.Part("Body").Position.Z));
    }

    /// <summary>
    /// Stages count from 0, so -1 is the first value out of range.
    /// </summary>
    [Fact]
    public void A_negative_stage_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => DragonModelGenerator.Generate("Test", Palette, ShapeDetail.Crest, -1));
}
