/*
 * Lays out small element trees and compares the resulting window rectangles with sums worked out
 * by hand. Each test builds a UiFixture, adds a layout component to a parent, creates children and
 * then runs a frame, because sizes and positions are read only after layout has run. The expected
 * numbers rest on a window whose centre is (640, 400), where an element placed under the root sits
 * by default. Window y grows downwards, while anchored positions grow upwards.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The first child's x follows from the panel's span of 440 to 840: left is 440 + 10, centre is
    /// 440 + (400 - 100) / 2 = 590, and right is 840 - 10 - 100 = 730.
    /// </summary>
    [Theory]
    [InlineData(Alignment.TopLeft, 450, 210)]
    [InlineData(Alignment.TopCenter, 590, 210)]
    [InlineData(Alignment.BottomRight, 730, 600 - 10 - 130)]
    public void A_vertical_group_stacks_active_children_inside_its_padding(Alignment alignment, float firstX, float blockTop)
    {
        using var ui = new UiFixture();
        // a 400 × 400 panel at (440, 200); children 100 wide, 40, 60 and 20 tall
        var panel = Widgets.Element(ui.Root, "Panel", new Vector2(400, 400));
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 10, 10);
        group.Spacing = 5;
        group.ChildAlignment = alignment;
        var a = Widgets.Element(panel.Transform, "A", new Vector2(100, 40));
        var skipped = Widgets.Element(panel.Transform, "Hidden", new Vector2(100, 500));
        // Had the inactive child been counted, its 500 plus one spacing would push B down by 505.
        skipped.SceneObject.SetActive(false);
        var b = Widgets.Element(panel.Transform, "B", new Vector2(120, 60));
        var c = Widgets.Element(panel.Transform, "C", new Vector2(100, 20));
        ui.Frame();
        // the block is 40 + 60 + 20 + 2 × 5 = 130 tall; aligned to the bottom it ends 10 above the panel's bottom (600)
        RectTransformTests.AssertRect(new RectangleF(firstX, blockTop, 100, 40), a.WindowRect);
        // B starts after A and one gap, 40 + 5 = 45 below the block's top; C follows at 45 + 60 +
        // 5 = 110. B keeps its own width of 120, so the group positions children without resizing
        // them here.
        Assert.Equal(blockTop + 45, b.WindowRect.Y, 3);
        Assert.Equal(blockTop + 110, c.WindowRect.Y, 3);
        Assert.Equal(120, b.WindowRect.Width, 3);
    }

    [Fact]
    public void A_horizontal_group_can_stretch_its_children_across()
    {
        using var ui = new UiFixture();
        var bar = Widgets.Element(ui.Root, "Bar", new Vector2(500, 80));
        var group = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = Padding.All(5);
        group.StretchChildrenAcross = true;
        var a = Widgets.Element(bar.Transform, "A", new Vector2(50, 10));
        var b = Widgets.Element(bar.Transform, "B", new Vector2(70, 10));
        ui.Frame();
        // The bar spans 390 to 890 across and 360 to 440 down. Padding moves the first child to
        // (395, 365) and leaves 80 - 2 × 5 = 70 of height, which replaces the children's own 10. B
        // starts at 395 + 50 + 10 = 455.
        RectTransformTests.AssertRect(new RectangleF(395, 365, 50, 70), a.WindowRect);
        RectTransformTests.AssertRect(new RectangleF(455, 365, 70, 70), b.WindowRect);
    }

    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3)]          // 340 wide: three 100-wide cells with 10 between fit
    [InlineData(GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridConstraint.FixedRowCount, 2, 3)]     // five cells in two rows need three columns
    public void A_grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, int columns)
    {
        using var ui = new UiFixture();
        var grid = Widgets.Element(ui.Root, "Grid", new Vector2(340, 400));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        layout.Constraint = constraint;
        // The setter rejects zero, as the last assertion shows, so the flexible case leaves the
        // count at its default.
        if (count > 0) layout.ConstraintCount = count;
        // The cells start at 1 × 1, so the 100 × 50 found later must come from CellSize.
        var cells = Enumerable.Range(0, 5).Select(i => Widgets.Element(grid.Transform, $"Cell{i}", Vector2.One)).ToList();
        ui.Frame();
        var origin = grid.WindowRect;
        for (int i = 0; i < cells.Count; i++)
        {
            // One step is a cell plus its spacing, 110 across and 60 down. With three columns,
            // cell 4 falls in column 4 % 3 = 1 and row 4 / 3 = 1, at an offset of (110, 60).
            var expected = new RectangleF(origin.X + i % columns * 110, origin.Y + i / columns * 60, 100, 50);
            RectTransformTests.AssertRect(expected, cells[i].WindowRect);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => layout.ConstraintCount = 0);
    }

    [Fact]
    public void A_fitted_list_grows_with_its_entries_and_keeps_its_top_edge()
    {
        using var ui = new UiFixture();
        var list = Widgets.Element(ui.Root, "List", new Vector2(200, 0));
        list.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(200, 0));
        // With the pivot on the top edge, added height extends downwards; a centred pivot would
        // move the top up by half of the growth.
        list.Pivot = new Vector2(0.5f, 1);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.Padding = new Padding(0, 0, 8, 8);
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Widgets.Element(list.Transform, $"Row{i}", new Vector2(200, 30));
        ui.Frame();
        RectTransformTests.AssertRect(new RectangleF(540, 100, 200, 8 + 3 * 30 + 2 * 4 + 8), list.WindowRect);

        // One more row adds 30 and one more gap adds 4, taking the height from 114 to 148 while
        // the top stays at 100.
        Widgets.Element(list.Transform, "Row3", new Vector2(200, 30));
        ui.Frame();
        Assert.Equal(8 + 4 * 30 + 3 * 4 + 8, list.WindowRect.Height, 3);
        Assert.Equal(100, list.WindowRect.Y, 3);
    }

    [Fact]
    public void A_label_fitted_to_its_text_grows_with_longer_text()
    {
        using var ui = new UiFixture();
        // The expected sizes rest on this measurer: at font size 20 a character is 10 wide, so "Lv
        // 1" measures 40 and "Level 12" measures 80. It has to be in place before the first frame
        // measures the label.
        ui.Runtime.SetService<ITextMeasurer>(new HalfEmMeasurer());
        var label = Widgets.Label(ui.Root, "Badge", "Lv 1", new Vector2(10, 10), 20);
        label.LineSpacing = 1;
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Frame();
        Assert.Equal(new Vector2(40, 20), label.RectTransform.Size);
        label.Content = "Level 12";
        ui.Frame();
        Assert.Equal(new Vector2(80, 20), label.RectTransform.Size);
    }

    [Fact]
    public void Entries_can_stay_out_of_the_layout()
    {
        using var ui = new UiFixture();
        var panel = Widgets.Element(ui.Root, "Panel", new Vector2(400, 400));
        panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        var badge = Widgets.Element(panel.Transform, "Badge", new Vector2(30, 30));
        badge.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var row = Widgets.Element(panel.Transform, "Row", new Vector2(100, 40));
        ui.Frame();
        // The badge stays centred in the panel, at 640 - 15 and 400 - 15. The row starts at the
        // panel's top, 200, so no room was kept for the badge.
        Assert.Equal(new Vector2(625, 385), new Vector2(badge.WindowRect.X, badge.WindowRect.Y));
        Assert.Equal(200, row.WindowRect.Y, 3);
    }
}
