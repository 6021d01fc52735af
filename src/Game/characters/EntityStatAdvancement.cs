using System.Text.Json.Serialization;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Characters;

/// <summary>Skills that improve with practice: an attribute whose advancement passes 10 gains a point.</summary>
public class EntityStatAdvancement : EntityStats
{
    /// <summary>Practice beyond this turns into a skill point.</summary>
    public const float AdvancementThreshold = 10f;

    /// <summary>From this level on, skills no longer improve by practice.</summary>
    public const int AdvancementLevelCap = 50;

    [JsonInclude] public int skillsIncreased;
    [JsonInclude] public int masteredSkills;

    /// <summary>Advancement runs only for creatures that opt in.</summary>
    [JsonInclude] public bool useAdvancement;

    public void Advancement()
    {
        if (!useAdvancement) return;
        if (level < AdvancementLevelCap)
        {
            foreach (var attribute in GetAttributeList())
            {
                if (attribute.skill >= RPGAttribute.MasterySkill)
                {
                    if (attribute.mastered) continue;
                    attribute.mastered = true;
                    masteredSkills += 1;
                }
                else if (attribute.advancement > AdvancementThreshold)
                {
                    attribute.skill += 1;
                    attribute.advancement = 0;
                    skillsIncreased += 1;
                    Runtime.Current.Log.Info("You have gained an increase in your " + attribute.name + " skill.");
                }
            }
        }
        StatChangeDelegate?.Invoke();
    }
}
