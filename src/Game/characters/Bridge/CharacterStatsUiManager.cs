using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// Opens and closes the character sheet on its key ("P") and fills its two pages from the creature's
/// record: the statistics with the level details, and the skills. Lives on the creature beside its
/// statistics bridge.
/// </summary>
public sealed class CharacterStatsUiManager : Behaviour
{
    public const int AddExperienceAmount = 500;

    public SceneObject characterSheetUIPanel = null!;
    public SceneObject statUIPanel = null!;
    public SceneObject attribUIPanel = null!;
    public Button? AddExperienceButton;
    public InputBinding openCharacterSheetInput = new("P");

    public bool isCharacterSheetOpen { get; private set; }

    private CharacterStatsBridge? _bridge;
    private PlayerInput? _input;
    private readonly List<UI_CharacterSheetPanel> _panels = new();

    protected override void OnSceneStart()
    {
        _bridge = GetComponent<CharacterStatsBridge>();
        _input = GetComponentInParent<PlayerInput>();
        _panels.Clear();
        _panels.AddRange(characterSheetUIPanel.GetComponentsInChildren<UI_CharacterSheetPanel>(includeInactive: true));
        foreach (var panel in _panels) panel.UpdateUI.AddListener(LoadPanels);
        AddExperienceButton?.OnClick.AddListener(AddExperience);
        isCharacterSheetOpen = characterSheetUIPanel.ActiveSelf;
    }

    // the sheet outlives a creature that evolves; the old creature's manager must stop answering it
    protected override void OnDestroy()
    {
        foreach (var panel in _panels) panel.UpdateUI.RemoveListener(LoadPanels);
        _panels.Clear();
        AddExperienceButton?.OnClick.RemoveListener(AddExperience);
    }

    protected override void OnFrame()
    {
        // a popup takes the keys: the sheet never opens under it
        if (openCharacterSheetInput.GetButtonDown(Runtime) && !PopupStack.Of(Runtime).IsAnyOpen) ToggleCharacterSheet();
    }

    public void ToggleCharacterSheet()
    {
        isCharacterSheetOpen = !isCharacterSheetOpen;
        characterSheetUIPanel.SetActive(isCharacterSheetOpen);
        // an open sheet needs a free cursor to click its buttons; closing hands the cursor back as the game had it
        _input?.LockCursor(!isCharacterSheetOpen && _input.LockCursorOnStart);
        if (isCharacterSheetOpen) LoadPanels();
    }

    /// <summary>Refills both pages from the record.</summary>
    public void LoadPanels()
    {
        if (_bridge is null) return;
        var record = _bridge.character;
        if (statUIPanel.GetComponent<UI_CharacterSheetPanel>() is { } stats)
        {
            stats.Clear();
            // the sheet names the next level's threshold on the curve, as the level-up table does
            stats.SetDetails(record, _bridge.requiredXPForNextLevel);
            foreach (var stat in record.GetStatList()) stats.AddStatRow(record, stat);
        }
        if (attribUIPanel.GetComponent<UI_CharacterSheetPanel>() is { } skills)
        {
            skills.Clear();
            foreach (var attribute in record.GetAttributeList()) skills.AddAttributeRow(record, attribute);
        }
    }

    private void AddExperience()
    {
        _bridge?.AwardExp(AddExperienceAmount);
        LoadPanels();
    }
}
