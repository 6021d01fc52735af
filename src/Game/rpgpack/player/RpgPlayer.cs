using Tovlabrin.Game.Experience;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// Where the add-on's systems reach the player of the running scene: its body, health, items,
/// levelling and HUD. Quests grant experience and items and show messages through it; saves read
/// and restore the player's position, vitals, statistics and items from the parts it hands out.
/// </summary>
public static class RpgPlayer
{
    public static ThirdPersonController? Controller => ThirdPersonController.Instance;
    public static HealthController? Health => Controller?.Health;
    public static ItemManager? Items => Controller?.GetComponent<ItemManager>();
    public static vLevelManager? Level => vLevelManager.Instance;
    public static HudTextDisplay? Hud => HudTextDisplay.Instance;
    public static ItemCollectionDisplay? ItemDisplay => ItemCollectionDisplay.Instance;

    public static void AddExperience(int experience) => Level?.AddExperience(experience);

    /// <summary>Gives the player <paramref name="amount"/> of the catalogue item <paramref name="id"/>; false when there is no player or no such item.</summary>
    public static bool GrantItem(int id, int amount = 1) => Items is { } items && items.AddItem(new ItemRef(id, amount));

    public static void ShowText(string text) => Hud?.ShowText(text);
}
