using System.Numerics;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>One quest as the quest file writes it, before it is checked and built into a <see cref="vQuest"/>.</summary>
public sealed record QuestDefinition
{
    public required int Id { get; init; }

    /// <summary>Where the quest stands in the file, for problems ("quest 3").</summary>
    public required string Path { get; init; }

    public string Name { get; init; } = "";
    public string Objective { get; init; } = "Quest Objective";
    public string Description { get; init; } = "Quest Description";
    public vQuestType Type { get; init; }
    public vQuestState State { get; init; }
    public bool InitiallyActive { get; init; }
    public bool Accepted { get; init; }
    public bool InEquipArea { get; init; }
    public string Icon { get; init; } = "";
    public List<vQuestAttribute> Attributes { get; init; } = new();
    public int? GatherItem { get; init; }
    public int? KillWith { get; init; }
    public string Tag { get; init; } = "";
    public List<(int Item, int Amount)> Rewards { get; init; } = new();
    public List<int> Children { get; init; } = new();
    public List<int> Prerequisites { get; init; } = new();
    public string Provider { get; init; } = "";
    public string Target { get; init; } = "";
    public vQuestTargetType TargetType { get; init; }
    public Vector3? ReloadLocation { get; init; }
}
