using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// A character to defeat for an Assassinate quest (a wolf leader): when the character on the same
/// object dies, the quest is evaluated with this target as the one that acted, and the quest rules
/// check the weapon the player holds.
/// </summary>
public class vKillQuestTarget : vQuestTarget
{
    private CharacterBase? _character;

    protected override void OnSceneStart()
    {
        base.OnSceneStart();
        _character = GetComponent<CharacterBase>();
        if (_character is null)
        {
            Runtime.Log.Error($"Kill target '{Name}' has no character on its object; its quest never hears of a kill.");
            return;
        }
        _character.OnDeath.AddListener(Killed);
    }

    protected override void OnDestroy()
    {
        _character?.OnDeath.RemoveListener(Killed);
        base.OnDestroy();
    }

    private void Killed(CharacterBase _) => OnTargetAction();
}
