using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// The on-screen overlay of short quest lines, one per scene: staying lines that follow a quest until
/// it completes (with the running time of a timed quest), and fading lines that announce a change for
/// a few seconds. Lines are made from templates under a parent per kind of line.
/// </summary>
public sealed class vQuestStatusDisplay : Behaviour
{
    private sealed class CurrentSlot
    {
        public vQuestStatusDisplay? Instance;
    }

    public Template? QuestNameElement, QuestDescElement, QuestObjElement, CustomTextElement;
    public Transform? QuestNameTransform, QuestDescTransform, QuestObjTransform, CustomTextTransform;

    /// <summary>Quests that have a staying line (a quest is listed again for a second line under another parent).</summary>
    public readonly List<int> stayingQuestIDs = new();

    /// <summary>Quests that have a fading line.</summary>
    public readonly List<int> fadingQuestIDs = new();

    /// <summary>The scene's status display, found on first use; null when the scene has none.</summary>
    public static vQuestStatusDisplay? Instance
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var slot = Runtime.Current.Service<CurrentSlot>();
            if (!IsAlive(slot.Instance)) slot.Instance = Runtime.Current.Scenes.FindObjectOfType<vQuestStatusDisplay>();
            return slot.Instance;
        }
    }

    /// <summary>
    /// A fading line for the quest. While the quest still has one, the same text again is dropped (a
    /// burst of updates shows once), and a different text takes the line over and starts its time
    /// again, so "Complete" or "Failed" right after an update is never lost.
    /// </summary>
    public void ShowFadingText(int questID, string message, float timeToStay, float timeToFadeOut)
    {
        if (CustomTextElement is null || CustomTextTransform is null) return;
        if (fadingQuestIDs.Contains(questID))
        {
            if (LineOf(CustomTextTransform, questID) is { } shown && shown.Message?.Content != message)
                shown.Restart(message, shown.FadingSequence(timeToStay, timeToFadeOut));
            return;
        }
        fadingQuestIDs.Add(questID);
        var line = NewLine(CustomTextElement, CustomTextTransform, questID, first: false);
        line.Show(questID, message, line.FadingSequence(timeToStay, timeToFadeOut), l => fadingQuestIDs.Remove(l.questID));
    }

    /// <summary>
    /// A staying line for the quest under the parent of <paramref name="displayElement"/>: the quest's
    /// line there gets the new text when it has one; otherwise a new line stays until the quest is in
    /// <paramref name="stateToWaitFor"/> (or fails), then <paramref name="timeToStay"/> seconds more.
    /// </summary>
    public void ShowStayingText(int questID, QuestDisplayComponent displayElement, string message, vQuestState stateToWaitFor, float timeToStay, float timeToFadeOut)
    {
        var (template, parent) = Slot(displayElement);
        if (template is null || parent is null) return;
        bool first;
        if (!stayingQuestIDs.Contains(questID))
        {
            first = true;
        }
        else
        {
            if (LineOf(parent, questID) is { } existing)
            {
                existing.UpdateMessage(message);
                return;
            }
            first = false;
        }
        stayingQuestIDs.Add(questID);
        var line = NewLine(template, parent, questID, first);
        line.Show(questID, message, line.StayingSequence(stateToWaitFor, timeToStay, timeToFadeOut), l => stayingQuestIDs.Remove(l.questID));
    }

    /// <summary>Gives the quest's staying line under the parent of <paramref name="displayElement"/> a new text, when it has one; makes no line.</summary>
    public void UpdateStayingText(int questID, QuestDisplayComponent displayElement, string message)
    {
        if (Slot(displayElement).parent is { } parent && LineOf(parent, questID) is { } line) line.UpdateMessage(message);
    }

    /// <summary>Removes every name, description and objective line at once (custom lines stay).</summary>
    public void Reset()
    {
        foreach (var parent in new[] { QuestNameTransform, QuestDescTransform, QuestObjTransform })
        {
            if (parent is null) continue;
            foreach (var child in parent.Children.ToArray())
                if (child.SceneObject.GetComponent<vQuestDisplayElement>() is { Discarded: false } line) line.Discard();
        }
    }

    /// <summary>The live line of the quest under the parent, if any.</summary>
    public vQuestDisplayElement? LineOf(Transform parent, int questID)
    {
        foreach (var child in parent.Children)
            if (child.SceneObject.GetComponent<vQuestDisplayElement>() is { Discarded: false } line && line.questID == questID) return line;
        return null;
    }

    /// <summary>The texts of the live lines under a parent, top to bottom (what the player reads).</summary>
    public List<string> Lines(QuestDisplayComponent displayElement)
    {
        var list = new List<string>();
        if (Slot(displayElement).parent is not { } parent) return list;
        foreach (var child in parent.Children)
            if (child.SceneObject.GetComponent<vQuestDisplayElement>() is { Discarded: false, Message: { } text }) list.Add(text.Content);
        return list;
    }

    private (Template? template, Transform? parent) Slot(QuestDisplayComponent displayElement) => displayElement switch
    {
        QuestDisplayComponent.Name => (QuestNameElement, QuestNameTransform),
        QuestDisplayComponent.Desc => (QuestDescElement, QuestDescTransform),
        QuestDisplayComponent.Objective => (QuestObjElement, QuestObjTransform),
        _ => (CustomTextElement, CustomTextTransform),
    };

    // named after its kind and quest ("QuestObjective1"), so a script or a test can find a quest's line
    private static vQuestDisplayElement NewLine(Template template, Transform parent, int questID, bool first)
    {
        var line = template.Create<vQuestDisplayElement>(parent);
        line.Name = template.Name + questID;
        if (first) line.Transform.SetAsFirstSibling();
        else line.Transform.SetAsLastSibling();
        line.Init();
        return line;
    }

    /// <summary>
    /// The overlay in the add-on's layout: quest lines down the left side under the experience HUD,
    /// announcements centred above the middle. Built under <paramref name="canvas"/>.
    /// </summary>
    public static vQuestStatusDisplay Create(Transform canvas)
    {
        var root = Widgets.Element(canvas, "QuestStatusDisplay", Vector2.Zero);
        root.StretchToParent();
        var display = root.SceneObject.AddComponent<vQuestStatusDisplay>();
        // one column down the left: names, descriptions, then the objectives the rules write
        var column = Widgets.Element(root.Transform, "QuestLines", new Vector2(620, 420));
        column.Pivot = new Vector2(0, 1);
        column.Place(new Vector2(0, 1), new Vector2(24, -210), column.SizeDelta);
        var stack = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 6;
        display.QuestNameTransform = Column(column.Transform, "QuestNames", Alignment.TopLeft);
        display.QuestDescTransform = Column(column.Transform, "QuestDescriptions", Alignment.TopLeft);
        display.QuestObjTransform = Column(column.Transform, "QuestObjectives", Alignment.TopLeft);
        // announcements above the HUD's centred messages
        var top = Widgets.Element(root.Transform, "QuestAnnouncementArea", new Vector2(900, 110));
        top.Pivot = new Vector2(0.5f, 1);
        top.Place(new Vector2(0.5f, 1), new Vector2(0, -56), top.SizeDelta);
        display.CustomTextTransform = Column(top.Transform, "QuestAnnouncements", Alignment.TopCenter);
        display.QuestNameElement = LineTemplate("QuestName", 24, Alignment.MiddleLeft);
        display.QuestDescElement = LineTemplate("QuestDesc", 18, Alignment.MiddleLeft);
        display.QuestObjElement = LineTemplate("QuestObjective", 22, Alignment.MiddleLeft);
        display.CustomTextElement = LineTemplate("QuestAnnouncement", 28, Alignment.MiddleCenter);
        return display;
    }

    private static Transform Column(Transform parent, string name, Alignment alignment)
    {
        var column = Widgets.Element(parent, name, new Vector2(alignment == Alignment.TopCenter ? 900 : 620, 0));
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        layout.ChildAlignment = alignment;
        var fit = column.SceneObject.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = FitMode.PreferredSize;
        return column.Transform;
    }

    private static Template LineTemplate(string name, float fontSize, Alignment alignment) => Template.FromBuilder(name, parent =>
    {
        var text = Widgets.Label(parent!, name, "", new Vector2(alignment == Alignment.MiddleCenter ? 900 : 620, fontSize + 10), fontSize, alignment);
        // light text with a dark edge, like the HUD's other lines over the world
        text.Color = Color.White;
        text.Outline = true;
        text.RaycastTarget = false;
        text.Wrap = false;
        var line = text.SceneObject.AddComponent<vQuestDisplayElement>();
        line.Message = text;
        return text.SceneObject;
    });
}
