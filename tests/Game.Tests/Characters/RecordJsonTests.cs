/*
 * Checks that a character record survives being written to JSON and read back under three
 * serializer configurations, one of them the options the device save store exposes. The tests
 * start from the same kind of seasoned record, filled with distinctive values so that a dropped or
 * swapped property shows up as a mismatch. They compare the values after a round trip, pin the
 * exact set of JSON keys, and check that events stay out while the record's lists are rebuilt
 * around its own objects.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tovlabrin.Game.Characters;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;
using static Tovlabrin.Game.Characters.EntityCombat;

namespace Tovlabrin.Game.Tests.Characters;

public class RecordJsonTests
{
    /// <summary>
    /// Full key set of a stored record, in no significant order. Spelling and casing count, so
    /// adding, renaming or ignoring a stored property on the record means updating this list as
    /// well.
    /// </summary>
    private static readonly string[] StoredFields =
    {
        "StatAllocationPoints", "AttributeAllocationPoints", "level", "evolveStage",
        "strength", "dexterity", "constitution", "intelligence", "luck",
        "melee", "Armour", "acrobatic", "marksman", "hardiness", "Tech",
        "experiencePoints", "armourScore", "newHP", "newStamina",
        "skillsIncreased", "masteredSkills", "useAdvancement",
        "equippedWeapon", "weaponBaseDamage", "finalDamage", "name", "dragonIndex",
    };

    private static RPGCharacter Seasoned()
    {
        var c = new RPGCharacter
        {
            StatAllocationPoints = 3, AttributeAllocationPoints = 4, level = 7, evolveStage = 2,
            experiencePoints = 4321, armourScore = 12.5f, newHP = 170, newStamina = 240,
            skillsIncreased = 5, masteredSkills = 1, useAdvancement = true,
            equippedWeapon = EquippedWeaponType.Ranged, weaponBaseDamage = 17, finalDamage = 23,
            name = "Pip", dragonIndex = 3,
        };
        // One counter runs through both lists so that no two numbers coincide: the five statistics
        // get 10 to 14, then the first attribute gets skill 15 and advancement 16.25, the second
        // 17 and 18.25.
        int i = 10;
        foreach (var s in c.GetStatList()) s.value = i++;
        foreach (var a in c.GetAttributeList())
        {
            a.skill = i++;
            a.advancement = i++ + 0.25f;
        }
        // Set on a single attribute, so the flag has to come back on the right entry.
        c.Tech.mastered = true;
        // Attached so that the key check and the null checks after loading prove the events are
        // left out, not merely unset.
        c.onLevelChange = new GameEvent<int>();
        c.StatChangeDelegate = new GameEvent();
        return c;
    }

    /// <summary>
    /// Including fields is its own case because the serializer then also writes public fields,
    /// through which run-time state could slip into a save.
    /// </summary>
    public static TheoryData<string, JsonSerializerOptions> Options => new()
    {
        { "default", new JsonSerializerOptions() },
        { "fields included", new JsonSerializerOptions { IncludeFields = true } },
        { "device save store", DeviceSaveStore.JsonOptions },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void A_round_trip_keeps_every_stored_value(string _, JsonSerializerOptions options)
    {
        var original = Seasoned();

        var loaded = JsonSerializer.Deserialize<RPGCharacter>(JsonSerializer.Serialize(original, options), options)!;

        Assert.Equal(
            (original.StatAllocationPoints, original.AttributeAllocationPoints, original.level, original.evolveStage, original.experiencePoints,
             original.armourScore, original.newHP, original.newStamina, original.skillsIncreased, original.masteredSkills, original.useAdvancement,
             original.equippedWeapon, original.weaponBaseDamage, original.finalDamage, original.name, original.dragonIndex),
            (loaded.StatAllocationPoints, loaded.AttributeAllocationPoints, loaded.level, loaded.evolveStage, loaded.experiencePoints,
             loaded.armourScore, loaded.newHP, loaded.newStamina, loaded.skillsIncreased, loaded.masteredSkills, loaded.useAdvancement,
             loaded.equippedWeapon, loaded.weaponBaseDamage, loaded.finalDamage, loaded.name, loaded.dragonIndex));
        // Names are compared together with values and in list order, so an entry that changes
        // place fails too.
        Assert.Equal(original.GetStatList().Select(s => (s.name, s.value)), loaded.GetStatList().Select(s => (s.name, s.value)));
        Assert.Equal(original.GetAttributeList().Select(a => (a.name, a.skill, a.advancement, a.mastered)),
            loaded.GetAttributeList().Select(a => (a.name, a.skill, a.advancement, a.mastered)));
    }

    [Theory]
    [MemberData(nameof(Options))]
    public void Stores_exactly_the_profile_fields_and_no_run_time_state(string _, JsonSerializerOptions options)
    {
        var json = JsonNode.Parse(JsonSerializer.Serialize(Seasoned(), options))!.AsObject();

        Assert.Equal(StoredFields.Order(StringComparer.Ordinal), json.Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "name", "value" }, json["luck"]!.AsObject().Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "advancement", "mastered", "name", "skill" }, json["Tech"]!.AsObject().Select(p => p.Key).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_loaded_record_starts_without_events_and_its_lists_hold_its_own_objects()
    {
        var loaded = JsonSerializer.Deserialize<RPGCharacter>(JsonSerializer.Serialize(Seasoned()))!;

        Assert.Null(loaded.onLevelChange);
        Assert.Null(loaded.StatChangeDelegate);
        // Same object, not an equal copy: a change made through the list must reach the property
        // that gets saved.
        Assert.Same(loaded.luck, loaded.GetStatList()[4]);
        Assert.Same(loaded.Armour, loaded.GetAttributeList()[1]);
    }
}
