/*
 * Resolves icon names to small drawing functions and runs them against a painter whose coordinates
 * run from 0 to 1, with y growing downwards. A library looks first at the icons registered on it,
 * then at the built-in table that all libraries share, and falls back to the question-mark box.
 * The built-in table is filled once from the drawing methods below, which hold no state of their
 * own and read only colours and outlines prepared at type initialisation. Within a drawing the
 * order of calls matters, because later shapes are painted over earlier ones.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.UI;

/// <summary>Draws one icon into the unit square of an <see cref="IconPainter"/>.</summary>
public delegate void IconDrawing(IconPainter painter);

/// <summary>
/// Icons drawn from shapes, so the game needs no image files. Item icons carry their own colours
/// (gold coin, violet-cyan gem); symbol icons are white and take the image's colour. Every icon has a
/// shape of its own, so no two are told apart by colour alone. Names ignore case.
/// An unknown name draws a pink question-mark box and is reported once.
/// </summary>
public sealed class IconLibrary
{
    /// <summary>
    /// One table serves every library and is only read after it is built. Register writes to the
    /// per-library table instead, so a replacement in one runtime does not leak into another.
    /// </summary>
    private static readonly Dictionary<string, IconDrawing> BuiltIn = BuiltInIcons.Create();

    private readonly Log _log;
    private readonly Dictionary<string, IconDrawing> _added = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Ignores case like the lookup tables, so "Foo" and "foo" count as one missing name and give
    /// one warning.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.OrdinalIgnoreCase);

    internal IconLibrary(Log log) => _log = log;

    /// <summary>The built-in names (aliases included) and any added ones.</summary>
    public IEnumerable<string> Names => BuiltIn.Keys.Concat(_added.Keys).Distinct(StringComparer.OrdinalIgnoreCase).Order(StringComparer.Ordinal);

    /// <summary>
    /// Uses the same two tables as Draw, so false here means Draw would show the question mark. A
    /// null name throws, as dictionary lookups do.
    /// </summary>
    public bool Contains(string name) => _added.ContainsKey(name) || BuiltIn.ContainsKey(name);

    /// <summary>Adds (or replaces) an icon for this runtime.</summary>
    public void Register(string name, IconDrawing drawing)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(drawing);
        // The indexer overwrites, so registering a name twice keeps the last drawing. Aliases do
        // not follow: replacing "settings" leaves "gear" on the built-in drawing until that name
        // is registered too.
        _added[name] = drawing;
    }

    internal void Draw(string name, IconPainter painter)
    {
        // Added icons are tried first, which is what lets Register override a built-in name. The
        // second lookup runs only when the first one fails, and it then sets the same variable.
        if (_added.TryGetValue(name, out var drawing) || BuiltIn.TryGetValue(name, out drawing))
        {
            drawing(painter);
            return;
        }
        // Add returns false for a name already in the set, so an icon missing in every frame logs
        // one line rather than one per frame.
        if (_reported.Add(name)) _log.Warning($"Icon '{name}' is not in the icon library; a question mark is drawn instead.");
        BuiltInIcons.Unknown(painter);
    }
}

/// <summary>
/// Holds the built-in drawings and the table that names them. To add an icon, write a method taking
/// the painter and give it an entry in Create; without the entry no name leads to it.
/// </summary>
internal static class BuiltInIcons
{
    private static readonly Color Gold = Hex("F6C343"), GoldDark = Hex("C98B16"), GoldLight = Hex("FFE9A0");
    private static readonly Color Symbol = Color.White;
    /// <summary>
    /// Translucent black, for marks on a white symbol. It darkens the shape beneath, so a detail
    /// stays visible when the whole symbol has one colour.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 0.28f);

    /// <summary>
    /// Computed once and reused for each draw. The first two numbers are the centre, which StarIcon
    /// repeats as the centre of its fan, so change both together.
    /// </summary>
    private static readonly Vector2[] StarOutline = Star(0.5f, 0.54f, 0.47f, 0.2f);
    private static readonly Vector2[] EggOutline = Egg();

    // every colour parsed once, so drawing an icon costs no parsing
    private static readonly Color C2FC4DA = Hex("2FC4DA");
    /// <summary>
    /// These names spell their value: C followed by the hex digits. Changing a colour therefore
    /// means changing the name as well, or the drawings become misleading to read.
    /// </summary>
    private static readonly Color C5A3A12 = Hex("5A3A12");
    private static readonly Color C6B3E18 = Hex("6B3E18");
    private static readonly Color C6DBE45 = Hex("6DBE45");
    private static readonly Color C7A45D8 = Hex("7A45D8");
    private static readonly Color C8B5A2B = Hex("8B5A2B");
    private static readonly Color C8C98A4 = Hex("8C98A4");
    private static readonly Color C8CC063 = Hex("8CC063");
    private static readonly Color C9AA3AD = Hex("9AA3AD");
    private static readonly Color C9AF2FF = Hex("9AF2FF");
    private static readonly Color C9B6A3C = Hex("9B6A3C");
    private static readonly Color CA8642A = Hex("A8642A");
    private static readonly Color CB88CFF = Hex("B88CFF");
    private static readonly Color CB8C2CC = Hex("B8C2CC");
    private static readonly Color CC07A35 = Hex("C07A35");
    private static readonly Color CC6D0D8 = Hex("C6D0D8");
    private static readonly Color CC8702A = Hex("C8702A");
    private static readonly Color CD9985F = Hex("D9985F");
    private static readonly Color CE0B040 = Hex("E0B040");
    private static readonly Color CE59A55 = Hex("E59A55");
    private static readonly Color CE5A92B = Hex("E5A92B");
    private static readonly Color CE84A5F = Hex("E84A5F");
    private static readonly Color CE8EEF2 = Hex("E8EEF2");
    private static readonly Color CF4D03F = Hex("F4D03F");
    private static readonly Color CF5E6C8 = Hex("F5E6C8");
    private static readonly Color CF7C99A = Hex("F7C99A");
    private static readonly Color CFF3DBB = Hex("FF3DBB");
    private static readonly Color CFFC928 = Hex("FFC928");
    private static readonly Color CFFD23F = Hex("FFD23F");
    private static readonly Color CFFF1D6 = Hex("FFF1D6");

    public static Dictionary<string, IconDrawing> Create()
    {
        // The comparer makes the built-in names ignore case. It has to match the one used for
        // added icons, or the two tables would disagree about which names are equal.
        var d = new Dictionary<string, IconDrawing>(StringComparer.OrdinalIgnoreCase)
        {
            ["coin"] = Coin,
            ["gem"] = Gem,
            ["heart"] = Heart,
            ["star"] = StarIcon,
            ["energy"] = Energy,
            ["plus"] = Plus,
            ["minus"] = Minus,
            ["close"] = Close,
            ["check"] = Check,
            ["settings"] = Settings,
            ["sound"] = Sound,
            ["sound-muted"] = SoundMuted,
            ["music"] = Music,
            ["music-muted"] = MusicMuted,
            ["lock"] = Lock,
            ["hand"] = Hand,
            ["egg"] = EggIcon,
            ["food"] = Food,
            ["chest"] = Chest,
            ["shovel"] = Shovel,
            ["trophy"] = Trophy,
            ["play"] = Play,
            ["arrow-left"] = ArrowLeft,
            ["arrow-right"] = ArrowRight,
            ["user"] = User,
            ["shop"] = Shop,
            ["book"] = Book,
            ["clock"] = Clock,
        };
        // Each alias copies the delegate stored under the main name, so both names draw the same
        // icon. The target must already be in the table; a misspelt one throws
        // KeyNotFoundException while the table is being built.
        foreach (var (alias, name) in new[] { ("gear", "settings"), ("bolt", "energy"), ("x", "close"), ("tick", "check"), ("person", "user"), ("bag", "shop"), ("plate", "food") })
            d[alias] = d[name];
        return d;
    }

    /// <summary>
    /// The fallback has no entry in the table, so it does not show up in Names or Contains. The
    /// white box sits 0.08 inside the pink one on each side, which leaves a pink frame.
    /// </summary>
    public static void Unknown(IconPainter p)
    {
        var pink = CFF3DBB;
        p.Rect(0.06f, 0.06f, 0.88f, 0.88f, pink, 0.12f);
        p.Rect(0.14f, 0.14f, 0.72f, 0.72f, Color.White, 0.08f);
        p.Label("?", 0.5f, 0.5f, 0.62f, pink);
    }

    private static void Coin(IconPainter p)
    {
        // The dark disc goes first and the gold one over it is 0.06 smaller in radius, so the
        // difference remains as the rim.
        p.Circle(0.5f, 0.5f, 0.46f, GoldDark);
        p.Circle(0.5f, 0.5f, 0.4f, Gold);
        p.Ring(0.5f, 0.5f, 0.29f, 0.05f, GoldDark);
        p.Circle(0.37f, 0.35f, 0.07f, GoldLight);
    }

    private static void Gem(IconPainter p)
    {
        Color crownViolet = CB88CFF, crownCyan = C9AF2FF, violet = C7A45D8, cyan = C2FC4DA;
        // The crown is a trapezoid split at x = 0.5, and each half needs two triangles. The lower
        // part is one triangle per half, meeting at the tip (0.5, 0.92). Neighbouring triangles
        // share exact corner values, so moving a corner means changing it in each of them.
        p.Triangle(0.25f, 0.18f, 0.5f, 0.18f, 0.08f, 0.4f, crownViolet);
        p.Triangle(0.5f, 0.18f, 0.5f, 0.4f, 0.08f, 0.4f, crownViolet);
        p.Triangle(0.5f, 0.18f, 0.75f, 0.18f, 0.92f, 0.4f, crownCyan);
        p.Triangle(0.5f, 0.18f, 0.92f, 0.4f, 0.5f, 0.4f, crownCyan);
        p.Triangle(0.08f, 0.4f, 0.5f, 0.4f, 0.5f, 0.92f, violet);
        p.Triangle(0.5f, 0.4f, 0.92f, 0.4f, 0.5f, 0.92f, cyan);
        p.Triangle(0.3f, 0.22f, 0.42f, 0.22f, 0.22f, 0.36f, new Color(1, 1, 1, 0.7f));
    }

    private static void Heart(IconPainter p)
    {
        var red = CE84A5F;
        p.Circle(0.31f, 0.37f, 0.21f, red);
        p.Circle(0.69f, 0.37f, 0.21f, red);
        p.Triangle(0.12f, 0.46f, 0.88f, 0.46f, 0.5f, 0.9f, red);
        // Covers the middle, where the two lobes only just reach the top of the lower triangle at
        // y = 0.46. It starts at 0.3, low enough to keep the notch between the lobes.
        p.Triangle(0.3f, 0.3f, 0.7f, 0.3f, 0.5f, 0.6f, red);
        p.Circle(0.27f, 0.31f, 0.06f, new Color(1, 1, 1, 0.55f));
    }

    private static void StarIcon(IconPainter p) => p.Fan(0.5f, 0.54f, StarOutline, CFFD23F);

    private static void Energy(IconPainter p)
    {
        var yellow = CFFC928;
        // The bolt is two triangles that overlap between y = 0.42 and 0.58, which joins them into
        // one zigzag.
        p.Triangle(0.64f, 0.03f, 0.18f, 0.58f, 0.58f, 0.58f, yellow);
        p.Triangle(0.42f, 0.42f, 0.82f, 0.42f, 0.34f, 0.97f, yellow);
    }

    private static void Plus(IconPainter p)
    {
        p.Rect(0.41f, 0.14f, 0.18f, 0.72f, Symbol, 0.05f);
        p.Rect(0.14f, 0.41f, 0.72f, 0.18f, Symbol, 0.05f);
    }

    /// <summary>
    /// The same bar as the horizontal one in Plus, so the two buttons line up when shown side by
    /// side.
    /// </summary>
    private static void Minus(IconPainter p) => p.Rect(0.14f, 0.41f, 0.72f, 0.18f, Symbol, 0.05f);

    private static void Close(IconPainter p)
    {
        p.Line(0.2f, 0.2f, 0.8f, 0.8f, 0.17f, Symbol);
        p.Line(0.8f, 0.2f, 0.2f, 0.8f, 0.17f, Symbol);
    }

    private static void Check(IconPainter p)
    {
        p.Line(0.14f, 0.52f, 0.4f, 0.78f, 0.16f, Symbol);
        p.Line(0.4f, 0.78f, 0.88f, 0.24f, 0.16f, Symbol);
        // Fills the elbow where the two strokes meet. Its radius of 0.08 is half their width.
        p.Circle(0.4f, 0.77f, 0.08f, Symbol);
    }

    private static void Settings(IconPainter p)
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. For i = 1 both dx and dy are about 0.707, so the
            // tooth runs from about (0.68, 0.68) to (0.83, 0.83).
            float a = i * MathF.PI / 4;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            p.Line(0.5f + dx * 0.26f, 0.5f + dy * 0.26f, 0.5f + dx * 0.46f, 0.5f + dy * 0.46f, 0.15f, Symbol);
        }
        // The ring overlaps the teeth and ties them into one wheel, leaving the centre open.
        p.Ring(0.5f, 0.5f, 0.35f, 0.17f, Symbol);
    }

    /// <summary>
    /// The loudspeaker body shared by Sound and SoundMuted. The two triangles form the four-sided
    /// cone, which starts at x = 0.22 while the box ends at 0.24, so no gap shows between them.
    /// </summary>
    private static void Speaker(IconPainter p)
    {
        p.Rect(0.08f, 0.37f, 0.16f, 0.26f, Symbol);
        p.Triangle(0.22f, 0.37f, 0.46f, 0.14f, 0.46f, 0.86f, Symbol);
        p.Triangle(0.22f, 0.37f, 0.46f, 0.86f, 0.22f, 0.63f, Symbol);
    }

    private static void Sound(IconPainter p)
    {
        Speaker(p);
        p.Arc(0.46f, 0.5f, 0.17f, 0.07f, -50, 50, Symbol, 6);
        p.Arc(0.46f, 0.5f, 0.32f, 0.07f, -50, 50, Symbol, 8);
    }

    private static void SoundMuted(IconPainter p)
    {
        Speaker(p);
        p.Line(0.6f, 0.36f, 0.88f, 0.64f, 0.08f, Symbol);
        p.Line(0.88f, 0.36f, 0.6f, 0.64f, 0.08f, Symbol);
    }

    private static void Music(IconPainter p)
    {
        p.Circle(0.31f, 0.74f, 0.13f, Symbol);
        p.Circle(0.71f, 0.66f, 0.13f, Symbol);
        // Each stem ends near the centre height of its note head and lies along the head's right
        // side. The second note sits 0.08 higher, and the beam rises by the same amount.
        p.Rect(0.38f, 0.2f, 0.07f, 0.55f, Symbol);
        p.Rect(0.78f, 0.12f, 0.07f, 0.55f, Symbol);
        p.Line(0.41f, 0.23f, 0.82f, 0.15f, 0.12f, Symbol);
    }

    private static void MusicMuted(IconPainter p)
    {
        Music(p);
        // The shaded line is twice as wide as the white one drawn over it, leaving a dark edge of
        // 0.04 on either side. Without it the white slash would merge with the white notes.
        p.Line(0.1f, 0.9f, 0.9f, 0.1f, 0.16f, Shade);
        p.Line(0.1f, 0.9f, 0.9f, 0.1f, 0.08f, Symbol);
    }

    private static void Lock(IconPainter p)
    {
        var steel = C9AA3AD;
        p.Arc(0.5f, 0.42f, 0.2f, 0.09f, 180, 360, steel, 10);
        // The legs continue the arc downwards: they are centred on x = 0.3 and 0.7, the arc's
        // centre plus and minus its radius, and are as wide as its stroke. They run to y = 0.5,
        // and the body drawn next from 0.46 hides their ends.
        p.Rect(0.255f, 0.4f, 0.09f, 0.1f, steel);
        p.Rect(0.655f, 0.4f, 0.09f, 0.1f, steel);
        p.Rect(0.18f, 0.46f, 0.64f, 0.46f, CE5A92B, 0.08f);
        p.Circle(0.5f, 0.63f, 0.07f, C5A3A12);
        p.Rect(0.47f, 0.63f, 0.06f, 0.16f, C5A3A12);
    }

    private static void Hand(IconPainter p)
    {
        // a hand pointing up and to the left, as tutorials point at a button
        var skin = CF7C99A;
        var edge = CD9985F;
        p.Line(0.86f, 0.94f, 0.7f, 0.78f, 0.24f, Symbol);
        // Palm and finger are each drawn twice, first in the edge colour and then slightly smaller
        // in skin colour. This leaves an outline of 0.02 around both.
        p.Circle(0.62f, 0.64f, 0.25f, edge);
        p.Circle(0.62f, 0.64f, 0.23f, skin);
        p.Line(0.52f, 0.52f, 0.2f, 0.2f, 0.17f, edge);
        p.Line(0.52f, 0.52f, 0.2f, 0.2f, 0.13f, skin);
        // Rounds the fingertip; the radius is half the width of the skin-coloured line. The thumb
        // below is finished the same way.
        p.Circle(0.2f, 0.2f, 0.065f, skin);
        p.Circle(0.62f, 0.4f, 0.075f, skin);
        p.Circle(0.76f, 0.46f, 0.075f, skin);
        p.Circle(0.84f, 0.58f, 0.07f, skin);
        p.Line(0.48f, 0.74f, 0.3f, 0.6f, 0.13f, skin);
        p.Circle(0.3f, 0.6f, 0.065f, skin);
        p.Circle(0.22f, 0.22f, 0.03f, new Color(1, 1, 1, 0.6f));
    }

    private static void EggIcon(IconPainter p)
    {
        var spot = C8CC063;
        p.Fan(0.5f, 0.56f, EggOutline, CFFF1D6);
        p.Circle(0.38f, 0.5f, 0.07f, spot);
        p.Circle(0.62f, 0.66f, 0.09f, spot);
        p.Circle(0.55f, 0.32f, 0.05f, spot);
    }

    private static void Food(IconPainter p)
    {
        p.Circle(0.5f, 0.6f, 0.42f, CE8EEF2);
        p.Ring(0.5f, 0.6f, 0.32f, 0.03f, CC6D0D8);
        p.Circle(0.42f, 0.56f, 0.18f, CC8702A);
        p.Circle(0.38f, 0.52f, 0.07f, CE59A55);
        p.Line(0.52f, 0.64f, 0.72f, 0.8f, 0.08f, CF5E6C8);
        p.Circle(0.74f, 0.78f, 0.05f, CF5E6C8);
        p.Circle(0.7f, 0.84f, 0.05f, CF5E6C8);
        p.Circle(0.66f, 0.4f, 0.07f, C6DBE45);
    }

    private static void Chest(IconPainter p)
    {
        var band = CE0B040;
        p.Rect(0.08f, 0.42f, 0.84f, 0.48f, CA8642A, 0.05f);
        p.Rect(0.08f, 0.14f, 0.84f, 0.32f, CC07A35, 0.14f);
        // Lid and body overlap from y = 0.42 to 0.46, and this dark strip covers the overlap as
        // the seam. The bands and the clasp come later because they cross it.
        p.Rect(0.08f, 0.42f, 0.84f, 0.05f, C6B3E18);
        p.Rect(0.2f, 0.14f, 0.09f, 0.76f, band);
        p.Rect(0.71f, 0.14f, 0.09f, 0.76f, band);
        p.Rect(0.42f, 0.36f, 0.16f, 0.2f, CF4D03F, 0.03f);
        p.Circle(0.5f, 0.45f, 0.03f, C6B3E18);
    }

    /// <summary>
    /// Corners in order around the blade. Shovel fans them from (0.32, 0.7), which is close to
    /// their average, so moving the corners means moving that centre too.
    /// </summary>
    private static readonly Vector2[] ShovelBlade = { new(0.38f, 0.47f), new(0.55f, 0.63f), new(0.27f, 0.93f), new(0.08f, 0.76f) };

    private static void Shovel(IconPainter p)
    {
        var wood = C9B6A3C;
        p.Line(0.78f, 0.14f, 0.42f, 0.56f, 0.08f, wood);
        p.Line(0.68f, 0.06f, 0.9f, 0.24f, 0.09f, wood);
        p.Fan(0.32f, 0.7f, ShovelBlade, CB8C2CC);
        p.Line(0.36f, 0.52f, 0.5f, 0.64f, 0.06f, C8C98A4);
    }

    private static void Trophy(IconPainter p)
    {
        // The handles come first so that the cup, whose left edge is at 0.27 and right edge at
        // 0.73, covers their inner parts.
        p.Ring(0.25f, 0.32f, 0.13f, 0.05f, GoldDark);
        p.Ring(0.75f, 0.32f, 0.13f, 0.05f, GoldDark);
        p.Rect(0.27f, 0.1f, 0.46f, 0.32f, Gold);
        // The half disc rounds off the cup. Its radius is half the cup's width, and it starts 0.01
        // above the rectangle's lower edge so that no seam shows.
        p.Pie(0.5f, 0.41f, 0.23f, 0, 180, Gold, 16);
        p.Rect(0.45f, 0.6f, 0.1f, 0.16f, GoldDark);
        p.Rect(0.32f, 0.74f, 0.36f, 0.08f, Gold, 0.02f);
        p.Rect(0.24f, 0.82f, 0.52f, 0.1f, C8B5A2B, 0.02f);
        p.Rect(0.34f, 0.14f, 0.07f, 0.24f, GoldLight, 0.03f);
    }

    private static void Play(IconPainter p) => p.Triangle(0.28f, 0.14f, 0.28f, 0.86f, 0.86f, 0.5f, Symbol);

    private static void ArrowLeft(IconPainter p)
    {
        p.Triangle(0.08f, 0.5f, 0.5f, 0.12f, 0.5f, 0.88f, Symbol);
        // ArrowRight is the mirror image, with each x replaced by 1 - x: this shaft spans 0.46 to
        // 0.92 and the other 0.08 to 0.54. Change both to keep them a pair.
        p.Rect(0.46f, 0.39f, 0.46f, 0.22f, Symbol, 0.04f);
    }

    private static void ArrowRight(IconPainter p)
    {
        p.Triangle(0.92f, 0.5f, 0.5f, 0.12f, 0.5f, 0.88f, Symbol);
        p.Rect(0.08f, 0.39f, 0.46f, 0.22f, Symbol, 0.04f);
    }

    private static void User(IconPainter p)
    {
        p.Circle(0.5f, 0.3f, 0.2f, Symbol);
        // The shoulders are the upper half of a disc. Their top is at 0.94 - 0.4 = 0.54, just
        // below the head, which ends at 0.5, so the two stay apart.
        p.Pie(0.5f, 0.94f, 0.4f, 180, 180, Symbol, 16);
    }

    private static void Shop(IconPainter p)
    {
        p.Arc(0.5f, 0.36f, 0.17f, 0.07f, 180, 360, Symbol, 10);
        p.Rect(0.14f, 0.34f, 0.72f, 0.58f, Symbol, 0.08f);
        p.Circle(0.33f, 0.46f, 0.045f, Shade);
        p.Circle(0.67f, 0.46f, 0.045f, Shade);
    }

    private static void Book(IconPainter p)
    {
        p.Rect(0.08f, 0.18f, 0.4f, 0.66f, Symbol, 0.04f);
        p.Rect(0.52f, 0.18f, 0.4f, 0.66f, Symbol, 0.04f);
        // The spine bridges the 0.04 gap between the pages and shades 0.02 of each.
        p.Rect(0.46f, 0.2f, 0.08f, 0.68f, Shade, 0.03f);
        for (int i = 0; i < 3; i++)
        {
            // Three text lines at y = 0.32, 0.46 and 0.6, with a margin of 0.07 on both sides of
            // each page.
            float y = 0.32f + i * 0.14f;
            p.Rect(0.15f, y, 0.26f, 0.04f, Shade);
            p.Rect(0.59f, y, 0.26f, 0.04f, Shade);
        }
    }

    private static void Clock(IconPainter p)
    {
        p.Ring(0.5f, 0.5f, 0.45f, 0.09f, Symbol);
        // The long hand points to twelve and the shorter one to about four. The disc drawn last
        // covers the point where they join.
        p.Line(0.5f, 0.5f, 0.5f, 0.22f, 0.08f, Symbol);
        p.Line(0.5f, 0.5f, 0.7f, 0.6f, 0.08f, Symbol);
        p.Circle(0.5f, 0.5f, 0.07f, Symbol);
    }

    private static Vector2[] Star(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and moves 36 degrees per step. Even steps use the outer radius
            // and odd ones the inner, so the icon's first point is (0.5, 0.07) and the next about
            // (0.62, 0.38).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return points;
    }

    private static Vector2[] Egg()
    {
        // narrower and taller above the widest point, like a real egg
        var points = new Vector2[28];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i * MathF.Tau / points.Length;
            float s = MathF.Sin(t);
            // Above the widest point s is negative, so the width factor shrinks from 1 towards
            // 0.82. At s = 0 both cases give 0.34, which keeps the outline free of a step.
            float width = 0.34f * (s < 0 ? 1 + 0.18f * s : 1);
            // The upper part reaches 0.49 from the centre line and the lower part 0.38, so the egg
            // spans y = 0.07 to 0.94. EggIcon fans from the same centre, (0.5, 0.56).
            points[i] = new Vector2(0.5f + MathF.Cos(t) * width, 0.56f + s * (s < 0 ? 0.49f : 0.38f));
        }
        return points;
    }

    /// <summary>
    /// Called from the static fields, so a malformed colour throws during type initialisation and
    /// surfaces as a TypeInitializationException, with the bad text as the inner exception's
    /// message.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);
}
