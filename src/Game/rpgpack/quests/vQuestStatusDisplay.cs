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
        var line = NewLine(CustomTextElement, CustomTextTransform, first: false);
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
        var line = NewLine(template, parent, first);
        line.Show(questID, message, line.StayingSequence(stateToWaitFor, timeToStay, timeToFadeOut), l => stayingQuestIDs.Remove(l.questID));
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

    private static vQuestDisplayElement NewLine(Template template, Transform parent, bool first)
    {
        var line = template.Create<vQuestDisplayElement>(parent);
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
        display.QuestNameTransform = Column(root.Transform, "QuestNames", new Vector2(24, -230), Alignment.TopLeft);
        display.QuestDescTransform = Column(root.Transform, "QuestDescriptions", new Vector2(24, -270), Alignment.TopLeft);
        display.QuestObjTransform = Column(root.Transform, "QuestObjectives", new Vector2(24, -200), Alignment.TopLeft);
        display.CustomTextTransform = Column(root.Transform, "QuestAnnouncements", new Vector2(0, -150), Alignment.TopCenter);
        display.QuestNameElement = LineTemplate("QuestName", 24, Alignment.MiddleLeft);
        display.QuestDescElement = LineTemplate("QuestDesc", 18, Alignment.MiddleLeft);
        display.QuestObjElement = LineTemplate("QuestObjective", 22, Alignment.MiddleLeft);
        display.CustomTextElement = LineTemplate("QuestAnnouncement", 28, Alignment.MiddleCenter);
        return display;
    }

    private static Transform Column(Transform parent, string name, Vector2 offset, Alignment alignment)
    {
        var column = Widgets.Element(parent, name, new Vector2(alignment == Alignment.TopCenter ? 900 : 620, 300));
        var anchor = alignment == Alignment.TopCenter ? new Vector2(0.5f, 1) : new Vector2(0, 1);
        column.Pivot = anchor;
        column.Place(anchor, offset, column.SizeDelta);
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        layout.ChildAlignment = alignment;
        return column.Transform;
    }

    private static Template LineTemplate(string name, float fontSize, Alignment alignment) => Template.FromBuilder(name, parent =>
    {
        var text = Widgets.Label(parent!, name, "", new Vector2(alignment == Alignment.MiddleCenter ? 900 : 620, fontSize + 10), fontSize, alignment);
        text.Outline = true;
        text.RaycastTarget = false;
        text.Wrap = false;
        var line = text.SceneObject.AddComponent<vQuestDisplayElement>();
        line.Message = text;
        return text.SceneObject;
    });
}
