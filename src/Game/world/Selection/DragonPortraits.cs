using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// A head-and-shoulders picture of every creature kind, drawn from shapes in the kind's colours with
/// its one shape detail, so the wheel and the selection panel tell the kinds apart at a glance.
/// Each evolution stage has its own: the grown creature spreads wings behind its shoulders, wider
/// at every stage, as its model does.
/// </summary>
public static class DragonPortraits
{
    /// <summary>The hatchling's portrait (the wheel and the selection panel show the kind as it hatches).</summary>
    public static string IconName(Dragon kind) => "dragon-" + kind.Name;

    /// <summary>The portrait of the kind at an evolution stage; stage 0 is the hatchling's.</summary>
    public static string IconName(Dragon kind, int stage) => stage <= 0 ? IconName(kind) : $"dragon-{kind.Name}-{stage}";

    /// <summary>Adds each kind's portrait at every stage to the icon library under <see cref="IconName(Dragon, int)"/>.</summary>
    public static void Register(IconLibrary icons, DragonDatabase kinds)
    {
        foreach (var kind in kinds.Dragons)
        {
            var palette = kind.Palette;
            var detail = kind.Detail;
            for (int stage = 0; stage < Math.Max(1, kind.Models.Length); stage++)
            {
                int drawn = stage;
                icons.Register(IconName(kind, stage), p => Draw(p, palette, detail, drawn));
            }
        }
    }

    private static void Draw(IconPainter p, DragonPalette c, ShapeDetail detail, int stage)
    {
        if (stage > 0) DrawWings(p, c, stage);
        DrawDetailBehind(p, c, detail);
        p.Circle(0.3f, 0.9f, 0.17f, c.Primary);              // shoulders
        p.Circle(0.7f, 0.9f, 0.17f, c.Primary);
        p.Circle(0.5f, 0.86f, 0.24f, c.Primary);
        p.Circle(0.5f, 0.92f, 0.14f, c.Secondary);           // belly
        p.Circle(0.5f, 0.42f, 0.27f, c.Primary);             // head
        p.Circle(0.5f, 0.55f, 0.14f, c.Secondary);           // snout
        p.Circle(0.45f, 0.56f, 0.02f, DragonPalette.Dark);   // nostrils
        p.Circle(0.55f, 0.56f, 0.02f, DragonPalette.Dark);
        foreach (float x in new[] { 0.39f, 0.61f })
        {
            p.Circle(x, 0.37f, 0.08f, DragonPalette.White);
            p.Circle(x, 0.38f, 0.048f, c.Eye);
            p.Circle(x + 0.015f, 0.36f, 0.017f, DragonPalette.White);
        }
        if (detail == ShapeDetail.Horns)
        {
            p.Triangle(0.31f, 0.23f, 0.39f, 0.18f, 0.25f, 0.02f, c.Horn);
            p.Triangle(0.69f, 0.23f, 0.61f, 0.18f, 0.75f, 0.02f, c.Horn);
        }
    }

    private static void DrawWings(IconPainter p, DragonPalette c, int stage)
    {
        // a wing behind each shoulder, reaching further out and up at every stage
        float reach = 0.14f + 0.08f * Math.Min(stage, 3);
        foreach (float side in new[] { -1f, 1f })
        {
            float root = 0.5f + side * 0.2f, tip = 0.5f + side * (0.2f + reach);
            p.Triangle(root, 0.62f, root, 0.86f, tip, 0.5f - 0.05f * stage, c.Secondary);
            p.Triangle(root, 0.74f, tip, 0.5f - 0.05f * stage, 0.5f + side * (0.2f + reach * 0.7f), 0.82f, c.Secondary);
        }
    }

    private static void DrawDetailBehind(IconPainter p, DragonPalette c, ShapeDetail detail)
    {
        switch (detail)
        {
            case ShapeDetail.Crest:
                for (int i = 0; i < 3; i++)
                {
                    float x = 0.38f + i * 0.12f;
                    p.Triangle(x - 0.07f, 0.2f, x + 0.07f, 0.2f, x, 0.03f - (i == 1 ? 0.03f : 0), c.Secondary);
                }
                break;
            case ShapeDetail.EarFins:
                p.Triangle(0.27f, 0.3f, 0.3f, 0.46f, 0.02f, 0.16f, c.Secondary);
                p.Triangle(0.73f, 0.3f, 0.7f, 0.46f, 0.98f, 0.16f, c.Secondary);
                break;
            case ShapeDetail.TailSpikes:
                // the tail curls up behind the shoulder, its spikes catching the light
                p.Circle(0.86f, 0.72f, 0.09f, c.Primary);
                p.Circle(0.92f, 0.56f, 0.06f, c.Primary);
                p.Triangle(0.8f, 0.66f, 0.9f, 0.64f, 0.9f, 0.5f, c.Horn);
                p.Triangle(0.9f, 0.56f, 0.98f, 0.58f, 1f, 0.42f, c.Horn);
                break;
        }
    }
}
