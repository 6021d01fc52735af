/*
 * Draws three item icons, an apple, a bowl of stew and a book, from plain shapes in code. Register
 * hands the icon library a painting method under each name, and the library supplies the painter
 * when it calls one. Positions and sizes are fractions of the icon, with y growing downwards, and
 * later shapes cover earlier ones, so the order of calls is part of each drawing.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>Icons of the pet game's items that the interface's library does not draw already.</summary>
public static class EconomyIcons
{
    private static readonly Color AppleRed = Color.FromBytes(0xD9, 0x3B, 0x3B);
    private static readonly Color AppleDark = Color.FromBytes(0xA8, 0x24, 0x2C);
    /// <summary>
    /// Shared by the apple's leaf and the green piece in the stew, so a change here recolours both.
    /// </summary>
    private static readonly Color Leaf = Color.FromBytes(0x6D, 0xBE, 0x45);
    private static readonly Color Stem = Color.FromBytes(0x6B, 0x3E, 0x18);
    private static readonly Color Bowl = Color.FromBytes(0x8B, 0x5A, 0x2B);
    private static readonly Color BowlRim = Color.FromBytes(0xC0, 0x7A, 0x35);
    private static readonly Color Broth = Color.FromBytes(0xE5, 0x9A, 0x55);
    private static readonly Color Carrot = Color.FromBytes(0xF2, 0x84, 0x1F);
    private static readonly Color Steam = new(1, 1, 1, 0.75f);
    private static readonly Color Cover = Color.FromBytes(0x6A, 0x4C, 0xC2);
    private static readonly Color CoverDark = Color.FromBytes(0x4B, 0x33, 0x94);
    private static readonly Color Pages = Color.FromBytes(0xFF, 0xF4, 0xDC);
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC9, 0x28);

    /// <summary>The experience book, as an item: a coloured cover with a gold star, unlike the menu's white book symbol.</summary>
    public const string XpBook = "xp-book";

    public static void Register(IconLibrary icons)
    {
        icons.Register("apple", Apple);
        icons.Register("stew", Stew);
        icons.Register(XpBook, Book);
    }

    private static void Book(IconPainter p)
    {
        p.Rect(0.16f, 0.12f, 0.7f, 0.8f, CoverDark, 0.06f);
        p.Rect(0.22f, 0.16f, 0.66f, 0.72f, Pages, 0.04f);
        // Ends at x 0.78 and y 0.84, short of the pages' 0.88 on both sides, so a strip of paper
        // shows at the right and bottom.
        p.Rect(0.12f, 0.1f, 0.66f, 0.74f, Cover, 0.06f);
        p.Rect(0.12f, 0.1f, 0.1f, 0.74f, CoverDark, 0.04f);
        // a five-pointed star on the cover
        const float cx = 0.48f, cy = 0.45f, outer = 0.2f, inner = 0.085f;
        for (int i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart from straight up: i = 0 gives -90 degrees, a tip at (0.48,
            // 0.25).
            float a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            float l = a - MathF.PI / 5, r = a + MathF.PI / 5;
            p.Triangle(cx + outer * MathF.Cos(a), cy + outer * MathF.Sin(a), cx + inner * MathF.Cos(l), cy + inner * MathF.Sin(l), cx + inner * MathF.Cos(r), cy + inner * MathF.Sin(r), Gold);
        }
        // Fills the pentagon left between the five triangles, whose base corners all lie on this
        // circle.
        p.Circle(cx, cy, inner, Gold);
    }

    private static void Apple(IconPainter p)
    {
        p.Circle(0.36f, 0.58f, 0.3f, AppleDark);
        p.Circle(0.64f, 0.58f, 0.3f, AppleDark);
        // Smaller and slightly higher than the dark circles, which leaves a shaded edge, widest
        // underneath.
        p.Circle(0.37f, 0.56f, 0.27f, AppleRed);
        p.Circle(0.63f, 0.56f, 0.27f, AppleRed);
        p.Line(0.5f, 0.32f, 0.55f, 0.12f, 0.06f, Stem);
        p.Triangle(0.55f, 0.2f, 0.82f, 0.1f, 0.7f, 0.28f, Leaf);
        p.Circle(0.33f, 0.46f, 0.07f, new Color(1, 1, 1, 0.6f));
    }

    private static void Stew(IconPainter p)
    {
        p.Line(0.36f, 0.34f, 0.3f, 0.12f, 0.05f, Steam);
        p.Line(0.52f, 0.34f, 0.56f, 0.08f, 0.05f, Steam);
        p.Line(0.68f, 0.34f, 0.64f, 0.14f, 0.05f, Steam);
        p.Pie(0.5f, 0.48f, 0.42f, 0, 180, Bowl);
        // Spans y 0.42 to 0.54, hiding the half disc's flat edge at 0.48.
        p.Rect(0.06f, 0.42f, 0.88f, 0.12f, BowlRim, 0.06f);
        p.Rect(0.12f, 0.44f, 0.76f, 0.07f, Broth, 0.035f);
        p.Circle(0.34f, 0.47f, 0.05f, Carrot);
        p.Circle(0.6f, 0.46f, 0.045f, Leaf);
        p.Circle(0.48f, 0.48f, 0.04f, Carrot);
    }
}
