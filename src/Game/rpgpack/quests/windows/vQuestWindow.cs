using System.Globalization;
using System.Numerics;
using System.Text;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// A list of quests as selectable slots with a description text: a giver's offer (quests not yet
/// taken are usable) or the player's quest log (quests in progress or waiting for their reward are).
/// Only top-level quests are listed; a log entry describes its secondary quests with their states.
/// </summary>
public class vQuestWindow : UiBehaviour
{
    public const string RewardsHeading = "REWARDS";

    /// <summary>What a slot is made from; its root (or a child) carries a <see cref="vQuestSlot"/>.</summary>
    public Template? slotTemplate;

    /// <summary>A giver's offer rather than the player's log.</summary>
    public bool isProviderWindow;

    /// <summary>Where the slots go.</summary>
    public RectTransform? contentWindow;

    /// <summary>The description of the selected quest.</summary>
    public Text? questText;

    public Action<vQuestSlot>? onSubmitSlot, onSelectSlot;
    public Action<List<vQuestSlot>>? onCompleteSlotListCallBack;

    public List<vQuestSlot> slots = new();
    public vQuest? currentQuest;
    public StringBuilder text = new();

    private Sequence? _selectFirst;

    /// <summary>
    /// Fills the window with <paramref name="questList"/>: one slot per top-level quest (in a giver's
    /// offer those not Completed, in the log those accepted), usable as the kind of window says, with
    /// the description of each.
    /// </summary>
    public void CreateEquipmentWindow(List<vQuest> questList, Action<vQuestSlot>? onPickUpItemCallBack, Action<vQuestSlot>? onSelectSlotCallBack, bool destroyAdictionSlots = true)
    {
        ArgumentNullException.ThrowIfNull(questList);
        var manager = Manager;
        var shown = new List<vQuest>();
        foreach (var quest in questList)
        {
            if (quest is null || manager is null || manager.GetParent(quest.id) != -1) continue;
            bool keep = isProviderWindow ? manager.GetQuestState(quest.id) != vQuestState.Completed : manager.IsQuestAccepted(quest.id);
            if (keep) shown.Add(quest);
        }
        if (shown.Count == 0)
        {
            if (IsAlive(questText)) questText!.Content = "";
            if (destroyAdictionSlots)
            {
                foreach (var slot in slots) Destroy(slot.SceneObject);
                slots.Clear();
            }
            onCompleteSlotListCallBack?.Invoke(slots);
            return;
        }

        onSubmitSlot = onPickUpItemCallBack;
        onSelectSlot = onSelectSlotCallBack;
        while (slots.Count < shown.Count) slots.Add(NewSlot());
        for (int i = slots.Count - 1; i >= shown.Count; i--)
        {
            Destroy(slots[i].SceneObject);
            slots.RemoveAt(i);
        }

        vQuestSlot? selected = null;
        for (int i = 0; i < shown.Count; i++)
        {
            var quest = shown[i];
            var slot = slots[i];
            // a name per quest, so scripts and tests can point at an entry
            slot.SceneObject.Name = "QuestSlot" + quest.id.ToString(CultureInfo.InvariantCulture);
            slot.AddQuest(quest);
            slot.SetQuestText();
            if (IsAlive(slot.questStateText)) slot.questStateText!.Content = InsertSpaceBeforeUpperCAse(manager!.GetQuestState(quest.id).ToString());
            SetDescription(slot);
            slot.CheckQuest(quest.isInEquipArea);
            var state = manager!.GetQuestState(quest.id);
            slot.SetValid(isProviderWindow
                ? state is vQuestState.NotStarted or vQuestState.Failed or vQuestState.NotAcceptedButComplete
                : state is vQuestState.InProgress or vQuestState.PendingReward);
            slot.onSubmitSlotCallBack = OnSubmit;
            slot.onSelectSlotCallBack = OnSelect;
            var rect = slot.RectTransform;
            rect.AnchoredPosition = Vector2.Zero;
            slot.Transform.LocalScale = Vector3.One;
            if (currentQuest is not null && currentQuest.id == quest.id)
            {
                SetSelectable(slot.SceneObject);
                selected = slot;
            }
        }
        if (selected is null && slots.Count > 0 && IsActiveAndEnabled)
        {
            StopSequence(_selectFirst);
            _selectFirst = StartSequence(SelectFirstAtEndOfFrame());
        }
        onCompleteSlotListCallBack?.Invoke(slots);
    }

    /// <summary>Shows only the quest with <paramref name="currentQuest"/>'s id, selected.</summary>
    public void CreateEquipmentWindow(List<vQuest> quests, vQuest currentQuest, Action<vQuestSlot>? onPickUpQuestCallback, Action<vQuestSlot>? onSelectSlotCallBack)
    {
        ArgumentNullException.ThrowIfNull(quests);
        ArgumentNullException.ThrowIfNull(currentQuest);
        this.currentQuest = currentQuest;
        CreateEquipmentWindow(quests.FindAll(q => q is not null && q.id == currentQuest.id), onPickUpQuestCallback, null, true);
    }

    /// <summary>
    /// The description of the slot's quest: in a giver's offer its description; in the log, for a quest
    /// in progress, a line per secondary quest with its state in capitals ("[INPROGRESS]"), else its
    /// description. Then its rewards under "REWARDS", one "name : amount" line each for items the
    /// player's catalogue has.
    /// </summary>
    public void SetDescription(vQuestSlot slot)
    {
        if (!IsAlive(questText) || slot is null) return;
        try
        {
            questText!.Content = Describe(slot.quest);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a quest set up wrongly must not empty what the window showed
            Runtime.Log.Warning($"The description of {slot.quest} could not be built: {e.Message}");
        }
    }

    private string Describe(vQuest? slotQuest)
    {
        text.Clear();
        var log = vQuestManager.Instance;
        var quest = slotQuest is null ? null : log?.questListData?.Find(slotQuest.id);
        var manager = Manager;
        if (quest is null || manager is null) return "";
        var secondary = manager.GetSecondaryQuests(quest.id);
        if (!isProviderWindow && manager.GetQuestState(quest.id) == vQuestState.InProgress && secondary.Count > 0)
        {
            foreach (int child in secondary)
            {
                var childQuest = log!.questListData!.Find(child);
                string objective = childQuest?.objective ?? manager.GetProxyByID(child)?.objective ?? "";
                text.Append(objective).Append(" [").Append(manager.GetQuestState(child).ToString().ToUpperInvariant()).Append(']').Append('\n');
            }
        }
        else
        {
            text.Append(quest.description).Append('\n');
        }
        var rewards = quest.Rewards;
        if (rewards.Count > 0)
        {
            text.Append('\n').Append(RewardsHeading).Append('\n').Append('\n');
            var catalogue = manager.ItemManager?.ItemListData;
            foreach (var reward in rewards)
                if (catalogue?.Find(reward.id) is { } item)
                    text.Append(item.name).Append(" : ").Append(reward.amount.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }

    public void OnSelect(vQuestSlot slot)
    {
        SetDescription(slot);
        onSelectSlot?.Invoke(slot);
    }

    public void OnSubmit(vQuestSlot slot) => onSubmitSlot?.Invoke(slot);

    public void OnCancel() { }

    /// <summary>Moves the selection to <paramref name="target"/>: the old one is left, the new one selected.</summary>
    public void SetSelectable(SceneObject target)
    {
        if (EventSystem.Current is not { } events) return;
        if (events.Selected is { } old) UiEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(null!));
        events.SetSelected(target);
    }

    /// <summary>A blank before every capital but the first: "PendingReward" reads "Pending Reward".</summary>
    public static string InsertSpaceBeforeUpperCAse(string input)
    {
        if (string.IsNullOrEmpty(input)) return input ?? "";
        var result = new StringBuilder(input.Length + 4);
        for (int i = 0; i < input.Length; i++)
        {
            if (i > 0 && char.IsUpper(input[i])) result.Append(' ');
            result.Append(input[i]);
        }
        return result.ToString();
    }

    private static vQuestSystemManager? Manager => vQuestSystemManager.TryGetInstance(out var m) ? m : null;

    private IEnumerable<Wait> SelectFirstAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        if (IsActiveAndEnabled && slots.Count > 0 && IsAlive(slots[0])) SetSelectable(slots[0].SceneObject);
    }

    private vQuestSlot NewSlot()
    {
        var parent = (contentWindow ?? RectTransform).Transform;
        var made = slotTemplate is not null ? slotTemplate.Create(parent) : DefaultSlot(parent).SceneObject;
        made.SetActive(true);
        return made.GetComponentInChildren<vQuestSlot>()
            ?? throw new InvalidOperationException($"The slot template of '{Name}' has no {nameof(vQuestSlot)}.");
    }

    /// <summary>A slot in the interface's look: a light bar with the quest's icon, its name, its state and the lock over it when it cannot be used.</summary>
    public static vQuestSlot DefaultSlot(Transform parent, float width = 380)
    {
        var back = Widgets.Panel(parent, "QuestSlot", new Vector2(width, 64));
        back.Color = UiPalette.Field;
        back.Shadow = false;
        back.CornerRadius = 12;
        back.BorderWidth = 2;
        var button = back.SceneObject.AddComponent<Button>();
        var slot = back.SceneObject.AddComponent<vQuestSlot>();
        slot.button = button;
        slot.icon = Widgets.Icon(back.Transform, "Icon", "book", 44);
        slot.icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(44, 44));
        // the name is written with a line break after it: it sits at the top, the state under it
        slot.questNameText = Widgets.Label(back.Transform, "Name", "", new Vector2(width - 150, 52), 20, Alignment.TopLeft);
        slot.questNameText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(68 + (width - 150) / 2, 2), new Vector2(width - 150, 52));
        slot.questNameText.Wrap = false;
        slot.questNameText.RaycastTarget = false;
        slot.questStateText = Widgets.Label(back.Transform, "State", "", new Vector2(width - 150, 22), 16, Alignment.MiddleLeft);
        slot.questStateText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(68 + (width - 150) / 2, -14), new Vector2(width - 150, 22));
        slot.questStateText.Color = UiPalette.Placeholder;
        slot.questStateText.RaycastTarget = false;
        slot.checkIcon = Widgets.Icon(back.Transform, "Check", "check", 30);
        slot.checkIcon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-62, 0), new Vector2(30, 30));
        slot.blockIcon = Widgets.Icon(back.Transform, "Block", "lock", 30);
        slot.blockIcon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(30, 30));
        return slot;
    }
}
