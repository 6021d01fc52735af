using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// A quest as it is authored: read-only data. Everything that changes while the game runs lives in
/// the quest's <see cref="vQuestProxy"/>; the player's quest log holds copies of the quests taken.
/// </summary>
public sealed class vQuest : DataAsset
{
    public int id;
    public string objective = "Quest Objective";
    public string description = "Quest Description";
    public vQuestType type = vQuestType.Gather;

    /// <summary>The state the quest's record starts in.</summary>
    public vQuestState state = vQuestState.NotStarted;

    /// <summary>Name of the icon the windows show (the interface's icon library).</summary>
    public string icon = "";

    public List<vQuestAttribute> attributes = new();

    /// <summary>Name of the provider's scene object when the quest comes from data; see <see cref="Provider"/>.</summary>
    public string providerName = "";

    /// <summary>Who gives the quest; may be filled in at run time (the quest log does, on accepting).</summary>
    public IQuestTarget? provider;

    /// <summary>Shown with its tick mark set in the quest log.</summary>
    public bool isInEquipArea;

    public bool isAccepted;

    /// <summary>The quest the system accepts and makes active by itself at start.</summary>
    public bool isInitiallyActive;

    /// <summary>The quest this one is a secondary quest of (set when the parent's secondary quests are read).</summary>
    public vQuest? parent;

    /// <summary>The item a Gather quest counts and a quest item pick-up hands out.</summary>
    public InventoryItem? gatherItem;

    public vQuestTargetType targetType = vQuestTargetType.vQuestTarget;
    public string _targetName = "";

    /// <summary>The turn-in target once found; never saved.</summary>
    public IQuestTarget? _target;

    /// <summary>The weapon an Assassinate quest must be done with.</summary>
    public InventoryItem? killWithThis;

    /// <summary>Tag of the objects an Escort quest counts.</summary>
    public string tagObjectTag = "";

    /// <summary>Where the player is put when the quest fails (with <see cref="vQuestAttributes.ReloadAtSpecifiedLocationOnDecline"/>).</summary>
    public Vector3? reloadLocationOnDecline;

    public vQuestListData? secondaryQuestListData;
    public List<QuestReference> secondaryQuestReferenceList = new();
    public vQuestListData? dependencyQuestListData;
    public List<QuestReference> dependencyQuestReferenceList = new();
    public ItemListData? rewardItemListData;
    public List<ItemRef> rewardItemReferenceList = new();

    /// <summary>
    /// The turn-in target: the cached one, else the first component in the scene of the kind
    /// <see cref="targetType"/> names whose name is <see cref="_targetName"/> (cached once found).
    /// Setting a target with an empty name changes nothing; setting null forgets target and name.
    /// </summary>
    public IQuestTarget? QuestTarget
    {
        get
        {
            if (_target is not null && IsLive(_target)) return _target;
            _target = null;
            if (_targetName.Length == 0 || !Runtime.HasCurrent) return null;
            foreach (var candidate in Runtime.Current.Scenes.FindObjectsOfType<IQuestTarget>())
            {
                if (!QuestTargetTypes.Matches(candidate, targetType) || candidate.getTargetName() != _targetName) continue;
                _target = candidate;
                return candidate;
            }
            return null;
        }
        set
        {
            if (value is null)
            {
                _target = null;
                _targetName = "";
                return;
            }
            var name = value.getTargetName();
            if (string.IsNullOrEmpty(name)) return;
            _target = value;
            _targetName = name;
        }
    }

    /// <summary>The turn-in target's name, found or not.</summary>
    public string TargetName => _target is not null && IsLive(_target) ? _target.getTargetName() : _targetName;

    /// <summary>
    /// The provider: the one set, else the provider in the scene named <see cref="providerName"/>.
    /// Setting it also sets the name.
    /// </summary>
    public IQuestTarget? Provider
    {
        get
        {
            if (provider is not null && IsLive(provider)) return provider;
            provider = null;
            if (providerName.Length == 0 || !Runtime.HasCurrent) return null;
            foreach (var candidate in Runtime.Current.Scenes.FindObjectsOfType<IQuestTarget>())
                if (candidate.isProvider() && candidate.getTargetName() == providerName) return provider = candidate;
            return null;
        }
        set
        {
            provider = value;
            providerName = value?.getTargetName() ?? "";
        }
    }

    /// <summary>The provider's name, found or not; empty without a provider.</summary>
    public string ProviderName => provider is not null && IsLive(provider) ? provider.getTargetName() : providerName;

    /// <summary>
    /// Tidies the reference lists against their list assets: references to quests (or items) the list
    /// does not have are removed; without a list asset the references are cleared.
    /// </summary>
    public void CleanBlankReferences()
    {
        Clean(secondaryQuestListData, secondaryQuestReferenceList);
        Clean(dependencyQuestListData, dependencyQuestReferenceList);
        if (rewardItemListData is null) rewardItemReferenceList.Clear();
        else rewardItemReferenceList.RemoveAll(r => r is null || !rewardItemListData.Contains(r.id));
    }

    private static void Clean(vQuestListData? list, List<QuestReference> references)
    {
        if (list is null)
        {
            references.Clear();
            return;
        }
        list.quests.RemoveAll(q => q is null);
        references.RemoveAll(r => r is null || list.Find(r.id) is null);
    }

    /// <summary>The secondary quests in their order (each once); each one's <see cref="parent"/> becomes this quest.</summary>
    public List<vQuest> SecondaryQuests
    {
        get
        {
            var list = Referenced(secondaryQuestListData, secondaryQuestReferenceList);
            foreach (var q in list) q.parent = this;
            return list;
        }
    }

    /// <summary>The quests that must be Completed before a provider offers this one.</summary>
    public List<vQuest> DependentQuests => Referenced(dependencyQuestListData, dependencyQuestReferenceList);

    public List<ItemRef> Rewards
    {
        get
        {
            CleanBlankReferences();
            return rewardItemReferenceList;
        }
    }

    private List<vQuest> Referenced(vQuestListData? list, List<QuestReference> references)
    {
        CleanBlankReferences();
        var result = new List<vQuest>();
        if (list is null) return result;
        foreach (var r in references)
            if (list.Find(r.id) is { } q && !result.Contains(q)) result.Add(q);
        return result;
    }

    /// <summary>Sets the asset's own state (and its secondary quests' accepted flags); the record's version is what the game uses.</summary>
    public void UpdateQuestStatus(vQuestState newState, bool updateChildren)
    {
        state = newState;
        if (newState == vQuestState.Failed) isAccepted = false;
        if (secondaryQuestListData is null) return;
        foreach (var r in secondaryQuestReferenceList)
        {
            if (secondaryQuestListData.Find(r.id) is not { } child) continue;
            child.isAccepted = isAccepted;
            if (updateChildren) child.UpdateQuestStatus(newState, true);
        }
    }

    // the player's copy has attribute and reference lists of its own
    protected override void AfterCopy()
    {
        attributes = attributes.Select(a => new vQuestAttribute(a.name, a.value) { isBool = a.isBool }).ToList();
        secondaryQuestReferenceList = new List<QuestReference>(secondaryQuestReferenceList);
        dependencyQuestReferenceList = new List<QuestReference>(dependencyQuestReferenceList);
        rewardItemReferenceList = new List<ItemRef>(rewardItemReferenceList);
    }

    private static bool IsLive(IQuestTarget target) => target is not Component c || Component.IsAlive(c);

    public override string ToString() => $"{Name} ({id})";
}
