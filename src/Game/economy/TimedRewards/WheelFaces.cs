using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The face of a wheel of fortune with a number of wedges, the first centred at the top and the rest
/// clockwise, as the spin wheel lays out its segments. Alternating warm colours, a rim and a hub.
/// </summary>
public static class WheelFaces
{
    private static readonly Color[] Wedges =
    {
        Color.FromBytes(0xFF, 0xC8, 0x57), Color.FromBytes(0xF2, 0x8C, 0x5E), Color.FromBytes(0x8E, 0xD0, 0x81),
        Color.FromBytes(0x7F, 0xC4, 0xF0), Color.FromBytes(0xC9, 0xA7, 0xEB), Color.FromBytes(0xF5, 0xA3, 0xC7),
    };

    private static readonly Color Rim = Color.FromBytes(0x7A, 0x4A, 0x2A);
    private static readonly Color Hub = Color.FromBytes(0xFF, 0xF1, 0xD0);

    public const string PointerIcon = "wheel-pointer";

    public static string IconName(int wedges) => "wheel-" + wedges;

    public static string Register(IconLibrary icons, int wedges)
    {
        if (wedges < 1) throw new ArgumentOutOfRangeException(nameof(wedges), wedges, "A wheel needs at least one wedge.");
        string name = IconName(wedges);
        icons.Register(name, p =>
        {
            float step = 360f / wedges;
            p.Circle(0.5f, 0.5f, 0.5f, Rim);
            for (int i = 0; i < wedges; i++)
            {
                // odd counts would put two equal colours side by side where the circle closes
                var colour = Wedges[(wedges % 2 == 1 && i == wedges - 1 ? 2 : i) % Wedges.Length];
                p.Pie(0.5f, 0.5f, 0.46f, -90 + i * step - step / 2, step, colour, 48);
            }
            p.Circle(0.5f, 0.5f, 0.08f, Rim);
            p.Circle(0.5f, 0.5f, 0.055f, Hub);
        });
        // a white arrow pointing down at the wedge that wins; the image's colour tints it
        icons.Register(PointerIcon, p =>
        {
            p.Triangle(0.12f, 0.18f, 0.88f, 0.18f, 0.5f, 0.9f, Color.White);
            p.Circle(0.5f, 0.22f, 0.14f, Color.White);
        });
        return name;
    }
}
