/*
 * Tests close strikes and shots on a CreatureRig, from the key or call that starts an attack to
 * the health of those around. Arm gives the creature a claw and hands its manager to the player
 * input, while the shooting test hangs a weapon on the creature and does without Arm. Attacks play
 * out over frames, so tests start one, run 60 frames without keys and then read the results.
 */
using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Platform.Tests.Character.Controller;

public class MeleeTests
{
    private static (MeleeManager Melee, MeleeAttackObject Claw) Arm(CreatureRig rig)
    {
        var melee = rig.Creature.AddComponent<MeleeManager>();
        var claw = new SceneObject("RightLowerArm", rig.Creature.Transform).AddComponent<MeleeAttackObject>();
        claw.Transform.LocalPosition = new Vector3(0.2f, 0.5f, 0.3f);
        // Cancels the claw's sideways shift, 0.2 - 0.2 = 0, and reaches 0.3 + 0.5 = 0.8 ahead.
        // With radius 0.5 the strike covers about z 0.3 to 1.3 in front of the creature.
        claw.HitOffset = new Vector3(-0.2f, 0, 0.5f);
        claw.HitRadius = 0.5f;
        melee.AddMember(BodyPart.RightLowerArm, claw);
        rig.Input!.Melee = melee;
        rig.Runtime.Step();
        return (melee, claw);
    }

    [Fact]
    public void A_strike_hurts_what_stands_in_front_once_and_spares_what_stands_behind()
    {
        using var rig = new CreatureRig();
        var (melee, _) = Arm(rig);
        // Both targets stand 1.1 away, so only the side they are on decides who is hit.
        var ahead = rig.Target(new Vector3(0, 0, 1.1f), "Ahead");
        var behind = rig.Target(new Vector3(0, 0, -1.1f), "Behind");
        var hits = new List<string>();
        // Logs each hit, so a strike that touches its target for several frames must still give
        // one entry.
        ahead.OnReceiveDamage.AddListener(d => hits.Add($"{d.Receiver?.Name} {d.DamageValue} from {d.Sender?.Name}"));

        rig.Tap(Key.J);
        Assert.True(melee.IsAttacking);
        rig.Hold(60);

        Assert.Equal(new[] { "Ahead 10 from Creature" }, hits);
        Assert.Equal(90f, ahead.CurrentHealth);
        Assert.Equal(100f, behind.CurrentHealth);
        Assert.Equal(100f, rig.Health.CurrentHealth);
        Assert.False(melee.IsAttacking);
    }

    [Fact]
    public void The_damage_set_when_the_strike_starts_is_the_damage_that_lands()
    {
        using var rig = new CreatureRig();
        var (melee, claw) = Arm(rig);
        var ahead = rig.Target(new Vector3(0, 0, 1.1f));
        int enabled = 0;
        // Damage set as the strike turns harmful must be the damage used: 100 - 33 = 67.
        claw.OnEnableDamage.AddListener(() =>
        {
            enabled++;
            claw.DamageValue = 33;
        });

        Assert.True(melee.Attack());
        rig.Hold(60);

        Assert.Equal(1, enabled);
        Assert.Equal(67f, ahead.CurrentHealth);
    }

    [Fact]
    public void A_strike_costs_stamina_and_one_runs_at_a_time()
    {
        using var rig = new CreatureRig();
        var (melee, _) = Arm(rig);
        float stamina = rig.Controller.CurrentStamina;

        // No frame runs between the two calls, so the first strike is still going. The second must
        // fail without charging stamina again.
        Assert.True(melee.Attack());
        Assert.False(melee.Attack());
        Assert.Equal(stamina - melee.DefaultStaminaCost, rig.Controller.CurrentStamina);

        // The 60 frames let the first strike end, so the refusal after them comes from the lock.
        rig.Controller.LockMovement = true;
        rig.Hold(60);
        Assert.False(melee.Attack());
    }

    [Fact]
    public void A_shot_flies_ahead_and_hurts_the_first_receiver_within_its_range()
    {
        using var rig = new CreatureRig();
        var sling = new SceneObject("Sling", rig.Creature.Transform).AddComponent<ShooterWeapon>();
        sling.Transform.LocalPosition = new Vector3(0, 0.6f, 0.5f);
        sling.MinDamage = 5;
        sling.MaxDamage = 7;
        // The projectile's own range replaces the weapon's 5 to 7. Equal ends make the result
        // exact: 100 - 40 = 60.
        sling.OnCreateProjectile.AddListener(p => p.MinDamage = p.MaxDamage = 40);
        var target = rig.Target(new Vector3(0, 0, 6f));
        // In line behind the first target, so it is hurt only if the shot passes through.
        var farther = rig.Target(new Vector3(0, 0, 8f));
        rig.Runtime.Step();

        rig.Tap(Key.J);
        // J has just fired, so another shot at once is refused; a second hit would take the target
        // to 20.
        Assert.False(sling.Shoot());
        rig.Hold(60);

        Assert.Equal(60f, target.CurrentHealth);
        Assert.Equal(100f, farther.CurrentHealth);
        Assert.Equal(100f, rig.Health.CurrentHealth);
    }
}
