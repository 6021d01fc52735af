using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// Turns the player's creature to the nearest opponent within <see cref="range"/> as it starts a
/// strike, so a swipe at a dragon that stands a little to the side still lands. The creature is found
/// afresh after a respawn or an evolution.
/// </summary>
public sealed class StrikeAssist : Behaviour
{
    public float range = 3f;

    private MeleeManager? _melee;

    protected override void OnFrame()
    {
        if (IsAlive(_melee)) return;
        _melee = PlayerCreatures.Find(Runtime)?.SceneObject.GetComponent<MeleeManager>();
        _melee?.OnAttack.AddListener(Aim);
    }

    protected override void OnDisable()
    {
        if (IsAlive(_melee)) _melee!.OnAttack.RemoveListener(Aim);
        _melee = null;
    }

    private void Aim(MeleeAttackObject striker)
    {
        if (!IsAlive(_melee)) return;
        var creature = _melee!.Transform;
        var here = creature.Position;
        BattleOpponent? nearest = null;
        float best = range;
        foreach (var opponent in Runtime.Scenes.FindObjectsOfType<BattleOpponent>())
        {
            if (opponent.IsDefeated) continue;
            var to = opponent.Transform.Position - here;
            float distance = new Vector2(to.X, to.Z).Length();
            if (distance > best) continue;
            best = distance;
            nearest = opponent;
        }
        if (nearest is null) return;
        var facing = nearest.Transform.Position - here;
        facing.Y = 0;
        if (facing.LengthSquared() < 1e-6f) return;
        creature.Rotation = Rotations.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
    }
}
