/*
 * Extends the quest world with one quest giver, one vendor and the window both of them open, as
 * the common ground for tests of their actions. A test first adds its quests, then calls Start
 * once so that the components wire themselves, and only then sets quest states and triggers
 * actions.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Game.Tests.RpgPack.Quests;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.RpgPack.Givers;

/// <summary>The quest world with the quest and vendor window (empty pages), a giver and a vendor.</summary>
internal sealed class GiverWorld : IDisposable
{
    public readonly QuestWorld World = new();

    public GiverWorld()
    {
        var windowObject = new SceneObject("QuestVendorWindow");
        Window = windowObject.AddComponent<vCustomInventory>();
        Window.questProviderPage = new SceneObject("ProviderPage", windowObject.Transform);
        Window.questLogPage = new SceneObject("QuestLogPage", windowObject.Transform);
        Window.vendorPage = new SceneObject("VendorPage", windowObject.Transform);
        // The quest log has to know this window, since the tests read the opened page from it.
        World.Log.inventory = Window;
        Giver = new SceneObject("Giver").AddComponent<vQuestProvider>();
        // Giver and vendor use the same master list, so one quest id means the same quest to both.
        Giver.questListData = World.Master;
        Vendor = new SceneObject("Merchant").AddComponent<vItemSeller>();
        Vendor.itemListData = World.Catalogue;
        Vendor.questListData = World.Master;
    }

    public vCustomInventory Window { get; }
    public vQuestProvider Giver { get; }
    public vItemSeller Vendor { get; }
    public vQuestSystemManager Quests => World.Quests;

    /// <summary>A quest the giver gives, with its turn-in target named.</summary>
    public vQuest Given(int id, vQuestType type, string target = "", vQuestTargetType targetType = vQuestTargetType.vQuestProvider, params (vQuestAttributes, int)[] attributes)
    {
        // Call this before Start. The giver keeps only a reference by id, while the quest carries
        // the giver's name and its turn-in target, which may be someone else, such as the vendor.
        var quest = World.Quest(id, type, attributes);
        quest._targetName = target;
        quest.targetType = targetType;
        quest.providerName = Giver.Name;
        Giver.providerQuests.Add(new QuestReference(id));
        return quest;
    }

    /// <summary>Runs the first frame: everything starts and wires itself.</summary>
    public void Start() => World.Runtime.Step();

    /// <summary>
    /// The quest world owns the runtime, so disposing it is all the cleanup needed.
    /// </summary>
    public void Dispose() => World.Dispose();
}
