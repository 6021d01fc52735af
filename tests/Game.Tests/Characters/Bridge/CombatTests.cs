/*
 * Checks fights end to end on a creature spawned in a BridgeWorld: hits it takes pass through its
 * defence to its health, and hits it gives go from its record through the melee manager to a
 * target. Each test sets the record in the world's constructor, spawns the creature, and then
 * queues fixed draws so that the dice are known. Hits taken are applied directly with TakeDamage,
 * while attacks need stepped frames before the result can be read. Target builds the body that
 * gets struck.
 */
using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Tests.Characters;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Tests.Characters.Bridge;

public class CombatTests
{
    [Fact]
    public void A_hit_of_20_at_defence_25_takes_15_health_and_says_so()
    {
        using var world = new BridgeWorld(c => c.armourScore = 25);
        var bridge = world.Spawn();
        // Defence takes three whole-number draws per hit. With all three at 0 it is just the
        // armour score, 25, so 20 damage loses a quarter and 15 lands.
        world.Record.Draws = new FixedDraws(ints: new[] { 0, 0, 0 });
        var health = bridge.healthController!;
        float before = health.CurrentHealth;

        world.Runtime.Log.Verbose = true;
        health.TakeDamage(new Damage(20));

        Assert.Equal(before - 15, health.CurrentHealth);
        Assert.Contains(world.Runtime.Log.Entries, e => e.Message == "Ember takes 15 damage. (25% DMG Reduction)");
    }

    [Fact]
    public void A_hit_is_logged_only_when_asked_for_and_a_nameless_creature_goes_by_its_kind()
    {
        using var world = new BridgeWorld(c => c.armourScore = 25);
        var bridge = world.Spawn();
        // Six draws because two hits follow, each using three for its defence.
        world.Record.Draws = new FixedDraws(ints: new[] { 0, 0, 0, 0, 0, 0 });
        bridge.healthController!.TakeDamage(new Damage(20));
        Assert.DoesNotContain(world.Runtime.Log.Entries, e => e.Message.Contains("damage", StringComparison.Ordinal));

        world.Runtime.Log.Verbose = true;
        // The log line falls back to the dragon's name when the character's name is empty.
        bridge.character.name = "";
        bridge.healthController.TakeDamage(new Damage(20));
        Assert.Contains(world.Runtime.Log.Entries, e => e.Message == bridge.dragon.Name + " takes 15 damage. (25% DMG Reduction)");
    }

    [Fact]
    public void Defence_counts_before_the_hit_lands_so_a_survivable_hit_never_kills()
    {
        using var world = new BridgeWorld(c => c.armourScore = 50);
        var bridge = world.Spawn();
        world.Record.Draws = new FixedDraws(ints: new[] { 0, 0, 0 });
        var health = bridge.healthController!;
        // Leaves exactly 12 health. The raw hit of 20 would kill, but at defence 50 only 10 lands
        // and 2 remain, so a death here would mean the unreduced damage was looked at first.
        health.ChangeHealth(-(int)health.CurrentHealth + 12);
        var deaths = new List<SceneObject>();
        health.OnDead.AddListener(deaths.Add);

        health.TakeDamage(new Damage(20));

        Assert.Equal(2f, health.CurrentHealth);
        Assert.Empty(deaths);
    }

    [Fact]
    public void A_bare_claw_strikes_with_the_damage_of_the_creatures_strength_and_melee_skill()
    {
        using var world = new BridgeWorld(c =>
        {
            c.strength.value = 100;
            c.melee.skill = 100;
        });
        var bridge = world.Spawn();
        // random factor 1, no critical
        world.Record.Draws = new FixedDraws(floats: new[] { 1f, 0.5f });
        var target = Target(new Vector3(0, 0, 1.2f));
        // A target starts with 100 health, less than the 106 of this blow, so the maximum is
        // raised to let the full damage show as a difference.
        target.MaxHealth = 200;

        Assert.True(bridge.meleeManager!.Attack());
        // Attack only starts the strike. The frames let it play out and reach the target before
        // its health is read.
        world.Runtime.StepFrames(60);

        // ((100 · 0.5 + 100 · 0.5) · 0.0325)² · 10 = 105.6
        Assert.Equal(200f - 106f, target.CurrentHealth);
        Assert.Equal(10, world.Record.weaponBaseDamage);
        // The rolled damage is written to each member's attack object, not only to the one that
        // touches the target.
        Assert.All(bridge.meleeManager.Members, m => Assert.Equal(106, m.AttackObject.DamageValue));
    }

    [Fact]
    public void A_sword_in_the_right_hand_makes_the_creature_fight_with_it_until_it_comes_off()
    {
        using var world = new BridgeWorld();
        var bridge = world.Spawn();
        var equipment = world.Creature.GetComponent<CharacterEquipment>()!;
        var sword = Template.FromBuilder("Sword", parent =>
        {
            var o = new SceneObject("Sword", parent);
            var blade = o.AddComponent<MeleeWeapon>();
            blade.DamageValue = 30;
            blade.HitRadius = 0.6f;
            return o;
        });
        var item = new InventoryItem { id = 40, name = "Sword", type = ItemType.MeleeWeapon };
        var area = new EquipArea(EquipPoint.RightArm, 1);
        area.equipSlots[0].item = item;

        equipment.EquipItem(area, item, sword);

        Assert.Equal(EntityCombat.EquippedWeaponType.Melee, world.Record.equippedWeapon);
        Assert.Equal(30, world.Record.weaponBaseDamage);
        Assert.Same(equipment.EquipPoint(EquipPoint.RightArm)!.EquippedObject!.GetComponent<MeleeWeapon>(), bridge.lastMeleeWeapon);

        // Factor 1 and a critical draw of 0.5, which is far above the chance that a luck of 1
        // gives, so the hit is not doubled.
        world.Record.Draws = new FixedDraws(floats: new[] { 1f, 0.5f });
        var target = Target(new Vector3(0, 0, 1.2f));
        Assert.True(bridge.meleeManager!.Attack());
        world.Runtime.StepFrames(60);
        // a fresh creature's strength barely counts: the least hit of 1 lands, from the sword
        Assert.Equal(99f, target.CurrentHealth);

        // Taking the sword off must undo all three effects of equipping it: the weapon type, the
        // remembered weapon and the base damage, which returns to the manager's default.
        equipment.UnequipItem(area, item, sword);
        Assert.Equal(EntityCombat.EquippedWeaponType.Unarmed, world.Record.equippedWeapon);
        Assert.Null(bridge.lastMeleeWeapon);
        Assert.Equal(bridge.meleeManager.DefaultDamage.DamageValue, world.Record.weaponBaseDamage);
    }

    /// <summary>
    /// Places a body with default health at the given point. The tests put it 1.2 ahead along z,
    /// within reach of both claw and sword.
    /// </summary>
    private static HealthController Target(Vector3 position)
    {
        var o = new SceneObject("Target");
        o.Transform.Position = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.4f;
        // Half the height of 1.4, so the capsule stands on the object's position and spans 0 to
        // 1.4 above it.
        capsule.Center = new Vector3(0, 0.7f, 0);
        return o.AddComponent<HealthController>();
    }
}
