using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// Ties a quest window and its option panel to the quest and vendor window: builds the list from the
/// quests the window shows whenever it is shown, and turns the option buttons into the window's
/// accept and decline requests and the active-quest change.
/// </summary>
public class vQuestWindowDisplay : UiBehaviour, IInventoryPageContent
{
    public vCustomInventory? customInventory;
    public vQuestWindow? questWindow;
    public vQuestOptionWindow? optionWindow;
    public vQuestSlot? currentSelectedSlot;

    // the slot the option panel was opened for: pointing at other slots on the way to a button moves
    // the selection, and must not change which quest the button acts on
    private vQuestSlot? _submittedSlot;

    /// <summary>Not used.</summary>
    public int amount;

    protected override void OnEnable() => Rebuild();

    /// <summary>Builds the list again from the window's current quests; the option panel waits for a press.</summary>
    public void Rebuild()
    {
        customInventory ??= GetComponentInParent<vCustomInventory>(includeInactive: true);
        // a page is switched on before its children are: the window builds it again once all are
        if (customInventory is null || !IsAlive(questWindow) || !questWindow!.SceneObject.ActiveInHierarchy) return;
        if (IsAlive(optionWindow)) optionWindow!.SceneObject.SetActive(false);
        currentSelectedSlot = _submittedSlot = null;
        questWindow!.CreateEquipmentWindow(customInventory.quests, OnSubmit, OnSelectSlot, destroyAdictionSlots: true);
    }

    public void OnSubmit(vQuestSlot slot)
    {
        currentSelectedSlot = _submittedSlot = slot;
        if (slot?.quest is null || !IsAlive(optionWindow)) return;
        optionWindow!.SceneObject.SetActive(true);
        optionWindow.EnableOptions(slot);
    }

    public void OnSelectSlot(vQuestSlot slot) => currentSelectedSlot = slot;

    /// <summary>Accept: the quest log takes the quest, and the quest becomes active when it starts on accepting.</summary>
    public void AcceptQuest()
    {
        if (Selected() is not { } slot || customInventory is null) return;
        var quest = slot.quest!;
        customInventory.onAcceptQuest.Invoke(quest, false, false);
        var manager = vQuestSystemManager.Instance;
        bool activate = manager.IsForceStartOnAccept(quest.id) || vQuestManager.Instance is { StartQuestOnAccept: true };
        manager.onActiveQuestChanged.Invoke(quest.id, true, true, activate);
        slot.SetValid(false);
        HideOptions();
    }

    /// <summary>Decline: the quest log declines the quest (it fails and can be taken again).</summary>
    public void DeclineQuest()
    {
        if (Selected() is not { } slot || customInventory is null) return;
        customInventory.onDeclineQuest.Invoke(slot.quest!);
        slot.SetValid(false);
        HideOptions();
    }

    /// <summary>Set active: the status lines follow this quest.</summary>
    public void UpdateActiveQuest()
    {
        if (Selected() is not { } slot) return;
        vQuestSystemManager.Instance.onActiveQuestChanged.Invoke(slot.quest!.id, true, false, true);
        if (IsAlive(optionWindow)) optionWindow!.EnableOptions(slot);
    }

    public void SetOldSelectable()
    {
        try
        {
            var target = IsAlive(currentSelectedSlot) ? currentSelectedSlot : questWindow?.slots.FirstOrDefault();
            if (target is not null) SetSelectable(target.SceneObject);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            // focus is a nicety; a window half torn down keeps working without it
        }
    }

    public void SetSelectable(SceneObject target)
    {
        try
        {
            questWindow?.SetSelectable(target);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
        }
    }

    private vQuestSlot? Selected() => IsAlive(_submittedSlot) && _submittedSlot!.quest is not null ? _submittedSlot : null;

    private void HideOptions()
    {
        if (IsAlive(optionWindow)) optionWindow!.SceneObject.SetActive(false);
    }
}
