/*
 * Draws a list of interface commands in order straight into a renderer's colour buffer, so a later
 * command covers an earlier one. Paint keeps the clip stack and passes the current clip to one
 * painter per shape. Rectangles, circles and triangles describe themselves as a signed distance
 * function and share Fill, which turns distance into soft edges; pictures and gradients run their
 * own pixel loops with hard edges. ToRgba is called on the target once, after the last command.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// Paints interface commands over a software-rendered picture: rounded rectangles, circles, rings and
/// triangles with smooth edges, inside nested clips. It has no font rasteriser, so text commands are
/// not drawn; headless pictures show the world and the interface's shapes.
/// </summary>
public static class SoftwareUiPainter
{
    public static void Paint(SoftwareRenderer target, IReadOnlyList<UiDrawCommand> commands)
    {
        var pixels = target.ColorBuffer;
        int width = target.Width, height = target.Height;
        var clips = new Stack<RectangleF>();
        var screen = new RectangleF(0, 0, width, height);
        foreach (var c in commands)
        {
            // The top of the stack is already cut to all the clips below it and to the screen,
            // which keeps pixel indexes inside the buffer.
            var clip = clips.Count > 0 ? clips.Peek() : screen;
            // Text and Sprite have no case here, so they draw nothing.
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    PaintRect(pixels, width, clip, c);
                    break;
                case UiDrawKind.Gradient:
                    PaintGradient(pixels, width, clip, c);
                    break;
                case UiDrawKind.Circle:
                    PaintCircle(pixels, width, clip, c);
                    break;
                case UiDrawKind.Triangle:
                    PaintTriangle(pixels, width, clip, c);
                    break;
                case UiDrawKind.Picture:
                    PaintPicture(pixels, width, clip, c);
                    break;
                case UiDrawKind.PushClip:
                    clips.Push(clip.Intersect(c.Bounds));
                    break;
                case UiDrawKind.PopClip:
                    // A pop without a push is ignored, and the whole screen stays the clip.
                    if (clips.Count > 0) clips.Pop();
                    break;
            }
        }
        target.ToRgba();
    }

    /// <summary>Covers each pixel of <paramref name="area"/> by how far inside the shape its centre lies (distance below 0 is inside).</summary>
    private static void Fill(Span<Vector3> pixels, int width, RectangleF clip, RectangleF area, Color color, Func<Vector2, float> distance)
    {
        // The soft edge reaches half a pixel outside the shape, so the area grows by 1 on each
        // side to keep it.
        var box = clip.Intersect(new RectangleF(area.X - 1, area.Y - 1, area.Width + 2, area.Height + 2));
        int x0 = (int)MathF.Floor(box.X), y0 = (int)MathF.Floor(box.Y);
        int x1 = (int)MathF.Ceiling(box.Right), y1 = (int)MathF.Ceiling(box.Bottom);
        var rgb = new Vector3(color.R, color.G, color.B);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Rounding outwards can take in pixels whose centre is outside the clip: a clip
                // starting at x = 10.6 gives x0 = 10, but the centre 10.5 is refused.
                if (!clip.Contains(p)) continue;
                // Coverage falls from 1 to 0 across one pixel: distance -0.5 gives 1, 0 gives 0.5,
                // 0.25 gives 0.25 and 0.5 gives 0.
                float coverage = Math.Clamp(0.5f - distance(p), 0f, 1f) * color.A;
                if (coverage <= 0f) continue;
                int i = y * width + x;
                pixels[i] = Vector3.Lerp(pixels[i], rgb, coverage);
            }
    }

    /// <summary>The picture's part sampled at each pixel's centre (nearest pixel), tinted, over what is there.</summary>
    private static void PaintPicture(Span<Vector3> pixels, int width, RectangleF clip, UiDrawCommand c)
    {
        if (c.Picture is not { } picture) return;
        var b = c.Bounds;
        var box = clip.Intersect(b);
        int x0 = (int)MathF.Floor(box.X), y0 = (int)MathF.Floor(box.Y);
        int x1 = (int)MathF.Ceiling(box.Right), y1 = (int)MathF.Ceiling(box.Bottom);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Empty bounds make an empty box that contains no point, so the divisions below
                // never see a zero size.
                if (!box.Contains(p)) continue;
                // With bounds at x = 100, 50 wide, and a source 10 wide from 0, pixel 120 gives
                // 20.5 / 50 * 10 = 4.1, so column 4.
                int u = (int)(c.Source.X + (p.X - b.X) / b.Width * c.Source.Width);
                int v = (int)(c.Source.Y + (p.Y - b.Y) / b.Height * c.Source.Height);
                var color = picture.ColorAt(u, v) * c.Color;
                if (color.A <= 0f) continue;
                int i = y * width + x;
                pixels[i] = Vector3.Lerp(pixels[i], new Vector3(color.R, color.G, color.B), color.A);
            }
    }

    private static void PaintGradient(Span<Vector3> pixels, int width, RectangleF clip, UiDrawCommand c)
    {
        var b = c.Bounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var box = clip.Intersect(b);
        int x0 = (int)MathF.Floor(box.X), y0 = (int)MathF.Floor(box.Y);
        int x1 = (int)MathF.Ceiling(box.Right), y1 = (int)MathF.Ceiling(box.Bottom);
        for (int y = y0; y < y1; y++)
        {
            // One colour serves the whole row. For bounds 4 high the rows blend at 0.125, 0.375,
            // 0.625 and 0.875; the clamp covers a first or last row whose centre lies outside the
            // bounds.
            var color = Color.Lerp(c.Color, c.BottomColor, Math.Clamp((y + 0.5f - b.Y) / b.Height, 0f, 1f));
            var rgb = new Vector3(color.R, color.G, color.B);
            for (int x = x0; x < x1; x++)
            {
                int i = y * width + x;
                pixels[i] = Vector3.Lerp(pixels[i], rgb, color.A);
            }
        }
    }

    private static void PaintRect(Span<Vector3> pixels, int width, RectangleF clip, UiDrawCommand c)
    {
        var b = c.Bounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var half = new Vector2(b.Width, b.Height) / 2;
        var center = b.Center;
        // A 40 by 20 rectangle asking for radius 50 gets 10. Math.Clamp throws if its upper limit
        // is below 0, which the size test above rules out.
        float radius = Math.Clamp(c.CornerRadius, 0f, MathF.Min(half.X, half.Y));
        float thickness = c.Thickness;
        Fill(pixels, width, clip, b, c.Color, p =>
        {
            // Abs folds the four corners into one, and q is measured from the centre of that
            // corner's arc.
            var q = Vector2.Abs(p - center) - half + new Vector2(radius);
            // The first term counts outside the arc's centre, the second inside it. For 40 by 20
            // with radius 5, the middle of the right edge has q = (5, -5) and d = 0; the centre
            // has q = (-15, -5) and d = -10.
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            // an outline is the band of its thickness just inside the edge
            return thickness > 0 ? MathF.Abs(d + thickness / 2) - thickness / 2 : d;
        });
    }

    private static void PaintCircle(Span<Vector3> pixels, int width, RectangleF clip, UiDrawCommand c)
    {
        var b = c.Bounds;
        // In bounds that are not square the shorter side sets the circle, which stays centred.
        float r = MathF.Min(b.Width, b.Height) / 2;
        if (r <= 0) return;
        var center = b.Center;
        float thickness = c.Thickness;
        Fill(pixels, width, clip, b, c.Color, p =>
        {
            float d = Vector2.Distance(p, center) - r;
            // With thickness 4, d = 0 and d = -4 both give 0, the ring's two edges; d = -2 gives
            // -2, and d = -6 gives 2, the hole.
            return thickness > 0 ? MathF.Abs(d + thickness / 2) - thickness / 2 : d;
        });
    }

    private static void PaintTriangle(Span<Vector3> pixels, int width, RectangleF clip, UiDrawCommand c)
    {
        Vector2 a = c.P0, b = c.P1, d = c.P2;
        float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        // Points on one line enclose nothing, and leaving here also keeps zero-length edges out of
        // EdgeDistance's division.
        if (MathF.Abs(cross) < 1e-6f) return;
        // Swapping two corners flips the sign of cross, so either winding ends up with negative
        // distances inside.
        if (cross < 0) (b, d) = (d, b);
        float minX = MathF.Min(a.X, MathF.Min(b.X, d.X)), minY = MathF.Min(a.Y, MathF.Min(b.Y, d.Y));
        float maxX = MathF.Max(a.X, MathF.Max(b.X, d.X)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, d.Y));
        // The largest of the three distances is negative only where the point is inside all three
        // edges.
        Fill(pixels, width, clip, new RectangleF(minX, minY, maxX - minX, maxY - minY), c.Color,
            p => MathF.Max(EdgeDistance(a, b, p), MathF.Max(EdgeDistance(b, d, p), EdgeDistance(d, a, p))));
    }

    /// <summary>Signed distance from the edge a→b, negative on the triangle's side.</summary>
    private static float EdgeDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        var e = b - a;
        // The cross product divided by the edge's length is the perpendicular distance: for a =
        // (0, 0), b = (10, 0), p = (5, 3) it is -(30 / 10) = -3.
        return -((e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)) / e.Length());
    }
}
