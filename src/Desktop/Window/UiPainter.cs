/*
 * Turns interface commands into raylib calls in list order, so a later shape covers an earlier
 * one. Draw hands each command to the method for its kind; clip commands keep a stack whose top is
 * the scissor in force, and pictures go through PictureTextures, which Draw ages once per call.
 * Draw needs an open drawing pass. The fonts are borrowed from the host, so Dispose frees only the
 * picture textures, and it must run before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Desktop.Window;

/// <summary>Draws the interface commands of a render list in order, over the world, in window pixels.</summary>
internal sealed class UiPainter : IDisposable
{
    private readonly FontSet _fonts;
    private readonly PictureTextures _pictures = new();
    /// <summary>
    /// Each entry is already cut to the ones beneath it, so the top alone is the whole clip.
    /// </summary>
    private readonly Stack<RectangleF> _clips = new();

    public UiPainter(FontSet fonts) => _fonts = fonts;

    public void Draw(List<UiDrawCommand> commands)
    {
        _clips.Clear();
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.Gradient: DrawGradient(c); break;
                case UiDrawKind.Circle: DrawCircle(c); break;
                case UiDrawKind.Triangle: DrawTriangle(c); break;
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.PushClip: PushClip(c.Bounds); break;
                case UiDrawKind.PopClip: PopClip(); break;
                case UiDrawKind.Picture: DrawPicture(c); break;
            }
        }
        // Runs after the commands, so pictures drawn now carry the current stamp before old ones
        // are unloaded.
        _pictures.EndFrame();
        // a list that forgot to close its clips must not clip the next frame
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    private static void DrawRect(in UiDrawCommand c)
    {
        var b = c.Bounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var color = Convert.ToRaylib(c.Color);
        var rect = new Rectangle(b.X, b.Y, b.Width, b.Height);
        // Capped at half the shorter side: a 100 x 20 box asking for 50 gets 10, a pill.
        float radius = MathF.Min(c.CornerRadius, MathF.Min(b.Width, b.Height) / 2);
        if (radius <= 0.5f)
        {
            if (c.Thickness > 0) Raylib.DrawRectangleLinesEx(rect, c.Thickness, color);
            else Raylib.DrawRectangleRec(rect, color);
            return;
        }
        // raylib wants the radius as a share of half the shorter side: radius 5 on 100 x 20 gives
        // 0.5.
        float roundness = 2 * radius / MathF.Min(b.Width, b.Height);
        int segments = Math.Clamp((int)(radius / 2), 4, 16);
        if (c.Thickness > 0)
        {
            // the line is centred on the rectangle's edge; move it in so the outline stays inside the bounds
            float t = MathF.Min(c.Thickness, MathF.Min(b.Width, b.Height) / 2);
            // t is at most half the shorter side, so inner keeps a positive size. With t = 4, 100
            // x 20 becomes 96 x 16, and a radius of 5 shrinks to 3, a roundness of 0.375.
            var inner = new Rectangle(b.X + t / 2, b.Y + t / 2, b.Width - t, b.Height - t);
            float innerRoundness = inner.Width > 0 && inner.Height > 0 ? Math.Clamp(2 * (radius - t / 2) / MathF.Min(inner.Width, inner.Height), 0f, 1f) : 0f;
            Raylib.DrawRectangleRoundedLinesEx(inner, innerRoundness, segments, t, color);
        }
        else
        {
            Raylib.DrawRectangleRounded(rect, roundness, segments, color);
        }
    }

    private static void DrawGradient(in UiDrawCommand c)
    {
        var b = c.Bounds;
        int x = (int)MathF.Floor(b.X), y = (int)MathF.Floor(b.Y);
        // Rounded outwards, as the gradient call takes whole pixels: edges at 10.4 and 20.2 give x
        // = 10, w = 11.
        int w = (int)MathF.Ceiling(b.Right) - x, h = (int)MathF.Ceiling(b.Bottom) - y;
        if (w <= 0 || h <= 0) return;
        Raylib.DrawRectangleGradientV(x, y, w, h, Convert.ToRaylib(c.Color), Convert.ToRaylib(c.BottomColor));
    }

    private static void DrawCircle(in UiDrawCommand c)
    {
        var b = c.Bounds;
        float r = MathF.Min(b.Width, b.Height) / 2;
        if (r <= 0) return;
        var color = Convert.ToRaylib(c.Color);
        int segments = Math.Clamp((int)(r * 1.5f), 16, 96);
        if (c.Thickness > 0)
        {
            // A thickness of r or more leaves no hole. In an unequal box the ring stays a circle
            // fitted to the shorter side; only filled shapes become ellipses.
            Raylib.DrawRing(b.Center, MathF.Max(0, r - c.Thickness), r, 0, 360, segments, color);
        }
        else if (MathF.Abs(b.Width - b.Height) < 0.5f)
        {
            Raylib.DrawCircleSector(b.Center, r, 0, 360, segments, color);
        }
        else
        {
            Raylib.DrawEllipse((int)b.Center.X, (int)b.Center.Y, b.Width / 2, b.Height / 2, color);
        }
    }

    private static void DrawTriangle(in UiDrawCommand c)
    {
        Vector2 a = c.P0, b = c.P1, d = c.P2;
        // raylib fills triangles that run anticlockwise on screen (y down: a negative cross product)
        float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        // (0,0), (10,0), (0,10) gives +100, clockwise on screen, so two corners trade places;
        // otherwise raylib would not show it.
        if (cross > 0) (b, d) = (d, b);
        Raylib.DrawTriangle(a, b, d, Convert.ToRaylib(c.Color));
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var position = new Vector2(c.Bounds.X, c.Bounds.Y);
        if (c.Outline.A > 0)
        {
            var outline = Convert.ToRaylib(c.Outline);
            // Eight copies, each a pixel away, form the outline; the text itself comes last to
            // cover their middle.
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) _fonts.Draw(c.Text, position + new Vector2(dx, dy), c.FontSize, outline, c.Bold);
        }
        _fonts.Draw(c.Text, position, c.FontSize, Convert.ToRaylib(c.Color), c.Bold);
    }

    private void DrawPicture(in UiDrawCommand c)
    {
        if (c.Picture is not { } picture) return;
        var texture = _pictures.Get(picture);
        var source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        var bounds = new Rectangle(c.Bounds.X, c.Bounds.Y, c.Bounds.Width, c.Bounds.Height);
        // The colour multiplies the texture, so opaque white leaves the picture as it is.
        Raylib.DrawTexturePro(texture, source, bounds, System.Numerics.Vector2.Zero, 0, Convert.ToRaylib(c.Color));
    }

    public void Dispose() => _pictures.Dispose();

    private void PushClip(RectangleF bounds)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(bounds) : bounds;
        _clips.Push(clip);
        Scissor(clip);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        // Ending scissor mode lifts clipping altogether, since raylib does not nest it, so the
        // enclosing clip has to be set again.
        Raylib.EndScissorMode();
        if (_clips.Count > 0) Scissor(_clips.Peek());
    }

    private static void Scissor(RectangleF r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        // Rounded outwards so partly covered edge pixels stay visible; a negative size becomes 0,
        // which hides whatever is drawn under that clip.
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.Right) - x), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y));
    }
}
