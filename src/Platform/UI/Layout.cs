/*
 * Lays out UI elements in one top-down walk, started by UiLayout.Run on an element and repeated
 * for its active children. At each element a ContentSizeFitter first sets the size, then a
 * LayoutGroup places the children within that size, then the children are visited, and last a
 * ScrollRect clamps its content. Sizes are asked for in the other direction: a group measures its
 * children through UiLayout.LayoutSize, which goes deeper when a child fits itself. Axis arguments
 * are 0 for horizontal and 1 for vertical throughout.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.UI;

/// <summary>Space kept free inside an element's edges, in reference units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Unconstrained is the zero value, so a new fitter resizes nothing until an axis is set to
/// PreferredSize.
/// </summary>
public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Resizes its element to the size its content asks for (a list that grows with its entries).</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    /// <summary>
    /// Lets a parent group learn that this axis will be resized before the fitter itself has run.
    /// </summary>
    internal bool Fits(int axis) => (axis == 0 ? HorizontalFit : VerticalFit) == FitMode.PreferredSize;

    internal void Fit(RectTransform rt)
    {
        if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, UiLayout.PreferredSize(rt, 0));
        // Height is measured after the width is set, because a Flexible grid counts its columns,
        // and so its rows, from the current width.
        if (VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, UiLayout.PreferredSize(rt, 1));
    }
}

/// <summary>Places the active children of its element; they are anchored to its top-left corner.</summary>
public abstract class LayoutGroup : UiBehaviour
{
    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the element.</summary>
    public Alignment ChildAlignment { get; set; } = Alignment.TopLeft;

    /// <summary>
    /// Runs after the element's own fitting and before its children are visited, so the size read
    /// here is already the fitted one.
    /// </summary>
    internal abstract void Arrange(RectTransform rt);

    /// <summary>The size the children need along an axis (0 horizontal, 1 vertical), padding included.</summary>
    internal abstract float PreferredSize(RectTransform rt, int axis);

    /// <summary>
    /// The one test for taking part in a group, shared by measuring and placing so that both count
    /// the same children. Null means the child is inactive, opts out through an enabled
    /// LayoutElement, or has no RectTransform. A child that opts out is still visited by
    /// UiLayout.Run.
    /// </summary>
    internal static RectTransform? LayoutChild(Transform child)
    {
        var so = child.SceneObject;
        if (!so.ActiveInHierarchy) return null;
        if (so.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) return null;
        return so.GetComponent<RectTransform>();
    }

    internal static int CountLayoutChildren(RectTransform rt)
    {
        int n = 0;
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (LayoutChild(children[i]) is not null) n++;
        return n;
    }
}

/// <summary>Shared by the vertical and horizontal groups: children one after another with spacing.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The axis the children follow each other on; the cross axis is 1 minus this.
    /// </summary>
    private protected abstract int MainAxis { get; }

    public float Spacing { get; set; }

    /// <summary>Children take the full inner size across the direction of the list.</summary>
    public bool StretchChildrenAcross { get; set; }

    internal override float PreferredSize(RectTransform rt, int axis)
    {
        int main = MainAxis;
        float total = 0, widest = 0;
        int n = 0;
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (LayoutChild(children[i]) is not { } child) continue;
            float size = UiLayout.LayoutSize(child, axis);
            total += size;
            widest = MathF.Max(widest, size);
            n++;
        }
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // Along the list sizes add up, across it the largest counts. Children of 40, 50 and 60
        // with spacing 10 and padding 5 on each side need 10 + 150 + 20 = 180 along; if those were
        // their sizes across, 10 + 60 = 70. The Max keeps an empty list from subtracting a gap.
        return axis == main ? padding + total + Spacing * Math.Max(0, n - 1) : padding + widest;
    }

    internal override void Arrange(RectTransform rt)
    {
        int main = MainAxis, cross = 1 - main;
        var size = rt.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var children = rt.Transform.Children;
        float total = 0;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (LayoutChild(children[i]) is not { } child) continue;
            total += UiLayout.LayoutSize(child, main);
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        float alignMain = main == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        float alignCross = cross == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        float innerMain = main == 0 ? inner.X : inner.Y, innerCross = cross == 0 ? inner.X : inner.Y;
        // The free space times the alignment factor is the offset of the whole block: 300 inside,
        // 180 used and a factor of 0.5 start it at 60. When the children need more than there is,
        // the offset is zero or negative for factors from 0 to 1, so a factor above 0 moves the
        // start before the padding edge.
        float along = (innerMain - total) * alignMain;
        for (int i = 0; i < children.Count; i++)
        {
            if (LayoutChild(children[i]) is not { } child) continue;
            float mainSize = UiLayout.LayoutSize(child, main);
            float crossSize = StretchChildrenAcross ? innerCross : UiLayout.LayoutSize(child, cross);
            float across = (innerCross - crossSize) * alignCross;
            // PlaceFromParentTopLeft takes x before y, so a vertical list passes its across offset
            // first and a horizontal one its along offset.
            if (main == 1)
                child.PlaceFromParentTopLeft(Padding.Left + across, Padding.Top + along, new Vector2(crossSize, mainSize));
            else
                child.PlaceFromParentTopLeft(Padding.Left + along, Padding.Top + across, new Vector2(mainSize, crossSize));
            along += mainSize + Spacing;
        }
    }
}

/// <summary>Stacks the children from top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 1;
}

/// <summary>Lines the children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 0;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places the children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set
        {
            // Written as a negated comparison so that NaN is refused along with zero and negative
            // sizes.
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentException($"Grid cells must have a positive size, got {value}.", nameof(value));
            _cellSize = value;
        }
    }

    public Vector2 Spacing { get; set; }

    /// <summary>Flexible fits as many columns as the width allows.</summary>
    public GridConstraint Constraint { get; set; }

    public int ConstraintCount
    {
        get => _constraintCount;
        set
        {
            // Both fixed modes end up dividing by this count or by a column count equal to it, so
            // zero must not get in.
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A grid needs at least one column or row.");
            _constraintCount = value;
        }
    }

    private int Columns(RectTransform rt, int count)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return _constraintCount;
            // Rounds up: 7 children in 3 rows give (7 + 2) / 3 = 3 columns. The count is an upper
            // bound on rows, as 4 children get 2 columns and fill only 2 rows.
            case GridConstraint.FixedRowCount: return Math.Max(1, (count + _constraintCount - 1) / _constraintCount);
            default:
                float innerWidth = rt.Size.X - Padding.Horizontal;
                // Adding one gap to the width makes up for the last column having none after it:
                // 320 wide with cells of 100 and gaps of 10 gives 330 / 110 = 3 columns. A width
                // too small for one cell still gives one column.
                return Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X) / (_cellSize.X + Spacing.X)));
        }
    }

    internal override float PreferredSize(RectTransform rt, int axis)
    {
        int n = CountLayoutChildren(rt);
        int columns = Columns(rt, n);
        int rows = n == 0 ? 0 : (n + columns - 1) / columns;
        // An empty grid asks for the width of one cell but for no rows, so its height is the
        // padding alone.
        int cells = axis == 0 ? Math.Min(columns, Math.Max(n, 1)) : rows;
        float cell = axis == 0 ? _cellSize.X : _cellSize.Y, gap = axis == 0 ? Spacing.X : Spacing.Y;
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        return padding + cells * cell + Math.Max(0, cells - 1) * gap;
    }

    internal override void Arrange(RectTransform rt)
    {
        int n = CountLayoutChildren(rt);
        if (n == 0) return;
        int columns = Columns(rt, n);
        int rows = (n + columns - 1) / columns;
        // Aligns the columns really filled: 2 children in a grid of 5 columns are centred as a
        // block two cells wide.
        int usedColumns = Math.Min(columns, n);
        var size = rt.Size;
        float blockWidth = usedColumns * _cellSize.X + (usedColumns - 1) * Spacing.X;
        float blockHeight = rows * _cellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + (size.X - Padding.Horizontal - blockWidth) * ChildAlignment.Horizontal();
        float y0 = Padding.Top + (size.Y - Padding.Vertical - blockHeight) * ChildAlignment.Vertical();
        var children = rt.Transform.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (LayoutChild(children[i]) is not { } child) continue;
            // The index counts only children that take part, so skipped ones leave no hole. With 3
            // columns, index 4 lands in column 1 of row 1.
            int column = index % columns, row = index / columns;
            child.PlaceFromParentTopLeft(x0 + column * (_cellSize.X + Spacing.X), y0 + row * (_cellSize.Y + Spacing.Y), _cellSize);
            index++;
        }
    }
}

/// <summary>The layout pass: top-down, fitting sizes, placing children of layout groups, then clamping scroll views.</summary>
internal static class UiLayout
{
    public static void Run(RectTransform rt)
    {
        var so = rt.SceneObject;
        if (so.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter) fitter.Fit(rt);
        rt.SyncPosition();
        if (so.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) group.Arrange(rt);
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // An inactive child is skipped with everything below it, as is one without a
            // RectTransform.
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<RectTransform>() is { } childRect) Run(childRect);
        }
        // Clamped last, once the content below has been fitted and placed in this pass.
        if (so.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll) scroll.ClampContent();
    }

    /// <summary>The size an element asks for: its group's needs, its text's, or else its current size.</summary>
    public static float PreferredSize(RectTransform rt, int axis)
    {
        var so = rt.SceneObject;
        // An enabled group takes precedence over a text on the same element. With neither, the
        // current size is returned, so fitting such an element leaves its size as it was.
        if (so.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) return group.PreferredSize(rt, axis);
        if (so.GetComponent<Text>() is { IsActiveAndEnabled: true } text)
        {
            var preferred = text.PreferredSize;
            return axis == 0 ? preferred.X : preferred.Y;
        }
        var size = rt.Size;
        return axis == 0 ? size.X : size.Y;
    }

    /// <summary>The size a layout group gives a child: what the child fits itself to, or its own size.</summary>
    public static float LayoutSize(RectTransform child, int axis)
    {
        // The parent places a child before the child's own fitter runs, so it asks for the size
        // that fitter will set; the old size would leave siblings overlapping or apart in this
        // pass.
        if (child.SceneObject.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter && fitter.Fits(axis))
            return PreferredSize(child, axis);
        var size = child.Size;
        return axis == 0 ? size.X : size.Y;
    }
}
