using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// One entry of a quest window: the quest's icon and name, a tick mark, and an overlay over an entry
/// that cannot be used. Pressing a usable entry submits it; pointing at an entry selects it.
/// </summary>
public class vQuestSlot : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    private static readonly Color Clear = new(0, 0, 0, 0);

    public Image? icon;
    public Image? blockIcon;
    public Image? checkIcon;
    public Text? questNameText;

    /// <summary>Optional: the quest's state in words ("Pending Reward").</summary>
    public Text? questStateText;

    /// <summary>The element that is pressed; usable or not with the slot.</summary>
    public Button? button;

    public vQuest? quest;
    public bool isValid = true;
    public bool isChecked;

    public Action<vQuestSlot>? onSubmitSlotCallBack, onSelectSlotCallBack, onDeselectSlotCallBack;

    /// <summary>Tint of the icon.</summary>
    public Color color = Color.White;

    public readonly OnHandleQuestEvent onAddQuest = new();
    public readonly OnHandleQuestEvent onRemoveQuest = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(Submit);
    }

    protected override void OnSceneStart()
    {
        SetQuestText();
        SetValid(isValid);
        // the window sets the tick as it fills the slot, which happens before the slot's first frame
        CheckQuest(isChecked);
    }

    public void SetQuestText()
    {
        if (IsAlive(questNameText)) questNameText!.Content = quest is null ? "" : quest.Name + "\n";
    }

    public void CheckQuest(bool value)
    {
        isChecked = value;
        if (IsAlive(checkIcon)) checkIcon!.Enabled = value;
    }

    public void SetValid(bool value)
    {
        isValid = value;
        if (IsAlive(button)) button!.Interactable = value;
        if (IsAlive(blockIcon)) blockIcon!.Color = value ? Clear : Color.White;
        if (IsAlive(questNameText)) questNameText!.Color = value ? UiPalette.TextDark : UiPalette.Disabled;
    }

    public void AddQuest(vQuest? newQuest)
    {
        if (newQuest is null)
        {
            RemoveQuest();
            return;
        }
        onAddQuest.Invoke(newQuest);
        quest = newQuest;
        if (IsAlive(icon))
        {
            icon!.Icon = newQuest.icon.Length > 0 ? newQuest.icon : "book";
            icon.Color = color with { A = 1 };
            icon.Enabled = true;
        }
    }

    public void RemoveQuest()
    {
        if (quest is not null) onRemoveQuest.Invoke(quest);
        if (IsAlive(icon))
        {
            icon!.Color = icon.Color with { A = 0 };
            icon.Icon = "";
        }
        quest = null;
    }

    public bool isOcupad() => quest is not null;

    /// <summary>Pressing or submitting a usable slot.</summary>
    public void Submit()
    {
        if (isValid) onSubmitSlotCallBack?.Invoke(this);
    }

    public void OnSubmit(UiEventData eventData) => Submit();

    public void OnSelect(UiEventData eventData) => onSelectSlotCallBack?.Invoke(this);

    public void OnDeselect(UiEventData eventData) => onDeselectSlotCallBack?.Invoke(this);

    public void OnPointerEnter(PointerEventData eventData)
    {
        // pointing at a slot makes it the selected element, which tells it (and the window) so
        if (EventSystem.Current is { } events && events.Selected != SceneObject) events.SetSelected(SceneObject);
        else onSelectSlotCallBack?.Invoke(this);
    }

    public void OnPointerExit(PointerEventData eventData) => onDeselectSlotCallBack?.Invoke(this);
}
