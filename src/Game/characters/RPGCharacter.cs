using System.Text.Json.Serialization;

namespace Tovlabrin.Game.Characters;

/// <summary>A creature the player owns: its statistics, its display name and its kind.</summary>
public class RPGCharacter : EntityCombat
{
    /// <summary>Display name, used in log lines.</summary>
    [JsonInclude] public string name = "";

    /// <summary>Index of the creature kind in the dragon database.</summary>
    [JsonInclude] public int dragonIndex;
}
