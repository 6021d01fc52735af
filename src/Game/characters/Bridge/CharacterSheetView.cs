/*
 * Builds the character sheet window in code and hands back the parts that need wiring. Build makes
 * the panel and title, then calls Page once for statistics and once for skills; Page adds a panel
 * component, gives it a row container and asks RowTemplate for the hidden row it keeps. No figures
 * or click handlers are set here, so the sheet stays blank until the panels and the manager fill
 * it. Positions are fixed numbers that depend on each other, so resizing one piece means checking
 * its neighbours.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Characters;

/// <summary>The parts of a built character sheet that its manager is wired to.</summary>
public sealed record CharacterSheetParts(SceneObject Window, UI_CharacterSheetPanel Statistics, UI_CharacterSheetPanel Skills, Button? AddExperience);

/// <summary>
/// Builds the character sheet window: the statistics page with the creature's details on the left,
/// the skills page on the right, a row per entry with its "+" button and, for developers only, a
/// button that grants experience for trying things out. The window starts closed.
/// </summary>
public static class CharacterSheetView
{
    private static readonly Vector2 RowSize = new(340, 56);

    public static CharacterSheetParts Build(Transform canvas, bool developerTools)
    {
        var window = Widgets.Panel(canvas, "Character Sheet", new Vector2(780, 690));
        var title = Widgets.Label(window.Transform, "Title", "Character", new Vector2(740, 48), 32);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(740, 48));

        // Pages are 360 wide and centred 190 either side of the middle, so they cover -370 to -10
        // and 10 to 370: a 20 gap, inside the window's half width of 390.
        var statistics = Page(window.Transform, "Statistics", -190, withDetails: true);
        var skills = Page(window.Transform, "Skills", 190, withDetails: false);

        // Stays null without developer tools, so whoever wires the sheet must check it before
        // adding a click handler.
        Button? add = null;
        if (developerTools)
        {
            add = Widgets.Button(window.Transform, "AddExperienceButton", "+500 XP", new Vector2(200, 56));
            add.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(200, 56));
        }

        window.SceneObject.SetActive(false);
        return new CharacterSheetParts(window.SceneObject, statistics, skills, add);
    }

    private static UI_CharacterSheetPanel Page(Transform window, string name, float x, bool withDetails)
    {
        var page = Widgets.Element(window, name, new Vector2(360, 540));
        // With the pivot on the top edge, the -64 below is where the page starts, and its 540
        // height runs down to -604.
        page.Pivot = new Vector2(0.5f, 1);
        page.Place(new Vector2(0.5f, 1), new Vector2(x, -64), new Vector2(360, 540));
        var panel = page.SceneObject.AddComponent<UI_CharacterSheetPanel>();

        var heading = Widgets.Label(page.Transform, "Heading", name, new Vector2(340, 36), 26);
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(340, 36));

        var rows = Widgets.Element(page.Transform, "Rows", new Vector2(340, 380));
        rows.Pivot = new Vector2(0.5f, 1);
        // Rows start lower on the page with details, because the two labels below take the space
        // between the heading and -232.
        rows.Place(new Vector2(0.5f, 1), new Vector2(0, withDetails ? -232 : -44), new Vector2(340, 380));
        var list = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 6;
        panel.container = rows.Transform;

        // Without details both label fields are left unassigned here, so code using the skills
        // panel can't count on them.
        if (withDetails)
        {
            panel.characterDetails = Widgets.Label(page.Transform, "Details", "", new Vector2(340, 56), 22, Alignment.TopLeft);
            panel.characterDetails.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(340, 56));
            panel.selectInfo = Widgets.Label(page.Transform, "Select Info", "", new Vector2(340, 124), 18, Alignment.TopLeft);
            panel.selectInfo.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -166), new Vector2(340, 124));
        }
        // The template hangs from the page rather than from the rows container, which keeps it out
        // of the laid-out list.
        panel.statTemplate = RowTemplate(page.Transform);
        return panel;
    }

    private static SceneObject RowTemplate(Transform page)
    {
        var row = Widgets.Element(page, "Row", RowSize);
        // The name and value labels take their object names from the panel's constants, so both
        // sides agree on them.
        var label = Widgets.Label(row.Transform, UI_CharacterSheetPanel.NameChild, "", new Vector2(190, 48), 22, Alignment.MiddleLeft);
        label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(190, 48));
        var value = Widgets.Label(row.Transform, UI_CharacterSheetPanel.ValueChild, "", new Vector2(60, 48), 24);
        value.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(60, 48));
        var plus = Widgets.IconButton(row.Transform, "Spend", "plus", 56);
        plus.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(56, 56));
        // Inactive, so the blank pattern row itself is not shown.
        row.SceneObject.SetActive(false);
        return row.SceneObject;
    }
}
