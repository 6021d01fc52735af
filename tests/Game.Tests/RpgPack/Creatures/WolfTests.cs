/*
 * Plays wolves against a player in a small simulated scene to check sight, chase, bites, stagger,
 * death, loot and health bars. Meadow builds the ground, the player and the parent of the bars,
 * and its helpers add a wolf or swing the sword once. Each test then places the player, steps the
 * runtime for a stretch of time and reads the outcome from the components. Distances and times
 * follow from the shared settings, so changing a setting can upset the waits in several tests.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack.Creatures;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.RpgPack.Creatures;

/// <summary>A walkable meadow, a player with health and a sword arm, and wolves built as the spawners build them.</summary>
internal sealed class Meadow : IDisposable
{
    /// <summary>
    /// The wolves' drop setting and the catalogue entry share this id, which is what lets a dropped
    /// pelt be found as an item.
    /// </summary>
    public const int Pelt = 7;

    /// <summary>
    /// Field and property initialisers run before the constructor body, so the runtime and the
    /// catalogue exist when the scene objects are made.
    /// </summary>
    private readonly TestRuntime _test = new();

    public Meadow()
    {
        // Flat ground at height 0, shifted by -40 on both axes so that it surrounds the origin,
        // where the tests put their wolves.
        var terrain = new SceneObject("Terrain") { Layer = Layers.Terrain };
        terrain.Transform.Position = new Vector3(-40, 0, -40);
        terrain.AddComponent<TerrainCollider>().Field = HeightField.FromFunction(41, 80, (_, _) => 0f);
        terrain.AddComponent<NavSurface>().CellSize = 1f;

        Player = new SceneObject("Player") { Tag = "Player", Layer = Layers.Player };
        // At 30 units the player starts well outside the sight range of 12, so a test has to move
        // the player closer to start a chase.
        Player.Transform.Position = new Vector3(0, 0, 30);
        Player.AddComponent<SphereCollider>().Radius = 0.4f;
        Health = Player.AddComponent<HealthController>();
        Items = Player.AddComponent<ItemManager>();
        Items.ItemListData = Catalogue;
        Sword = new SceneObject("Sword", Player.Transform).AddComponent<MeleeAttackObject>();
        // The hit sphere sits 0.9 ahead of the player, which is why a strike has to turn the
        // player first.
        Sword.HitOffset = new Vector3(0, 0.6f, 0.9f);
        Sword.HitRadius = 0.8f;

        Bars = new SceneObject("Enemy bars").AddComponent<Canvas>().Transform;
    }

    public Runtime Runtime => _test.Runtime;
    public SceneObject Player { get; }
    public HealthController Health { get; }
    public ItemManager Items { get; }
    public MeleeAttackObject Sword { get; }
    public Transform Bars { get; }
    public ItemListData Catalogue { get; } = new() { Name = "Items", items = { new InventoryItem { id = Pelt, name = "Wolf Pelt", maxStack = 99 } } };

    /// <summary>
    /// With 30 health and strikes of 12 a wolf stands at 18, then 6, and falls on the third.
    /// </summary>
    public static readonly WolfSettings Settings = new() { Health = 30, BiteDamage = 6, BiteSeconds = 1.5f, SightRange = 12, Speed = 4, DropItemId = Pelt, DropAmount = 1 };

    public SceneObject Wolf(Vector3 at)
    {
        // The wolf gets the same catalogue as the player's item manager, so its drop can be picked
        // up, and its bar goes under the shared parent where the tests look for it.
        var wolf = Wolves.Build(Settings, bars: Bars, catalogue: Catalogue);
        wolf.Transform.Position = at;
        return wolf;
    }

    /// <summary>One swing: the player faces the wolf and strikes it for <paramref name="damage"/>.</summary>
    public void Strike(SceneObject wolf, int damage)
    {
        // The target takes the player's own height, so the player turns without tilting up or
        // down.
        Player.Transform.LookAt(new Vector3(wolf.Transform.Position.X, Player.Transform.Position.Y, wolf.Transform.Position.Z));
        Sword.DamageValue = damage;
        // Damage is on for a single step, which keeps one call to one swing.
        Sword.SetActiveDamage(true);
        Runtime.Step();
        Sword.SetActiveDamage(false);
    }

    public void Dispose() => _test.Dispose();
}

public sealed class WolfTests
{
    /// <summary>
    /// Distance on the ground, leaving out height so that differences in how bodies stand don't
    /// count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_wolf_ignores_a_player_out_of_sight_then_runs_at_one_in_sight_and_bites()
    {
        using var meadow = new Meadow();
        var wolf = meadow.Wolf(Vector3.Zero);
        meadow.Runtime.StepSeconds(3);
        Assert.True(Flat(wolf.Transform.Position, Vector3.Zero) < 0.5f);
        Assert.Equal(100, meadow.Health.CurrentHealth);

        // Now 8 units away and inside the sight range; at speed 4 the wolf needs about two seconds
        // to arrive.
        meadow.Player.Transform.Position = new Vector3(0, 0, 8);
        meadow.Runtime.StepSeconds(2);
        Assert.True(Flat(wolf.Transform.Position, meadow.Player.Transform.Position) < 2f);

        meadow.Runtime.StepSeconds(4);
        // At least two bites must have landed, so health is 88 or less. The remainder check then
        // shows that health was lost in whole bites of 6.
        Assert.True(meadow.Health.CurrentHealth <= 100 - 2 * Meadow.Settings.BiteDamage);
        Assert.Equal(0, (100 - meadow.Health.CurrentHealth) % Meadow.Settings.BiteDamage);
    }

    [Fact]
    public void A_wolf_gives_up_the_chase_beyond_its_leash_and_goes_home()
    {
        using var meadow = new Meadow();
        var wolf = meadow.Wolf(Vector3.Zero);
        meadow.Player.Transform.Position = new Vector3(0, 0, 8);
        meadow.Runtime.StepSeconds(1.5f);
        Assert.True(wolf.GetComponent<ChaseAndBite>()!.IsChasing);

        meadow.Player.Transform.Position = new Vector3(0, 0, 35); // far from the wolf's home
        // In 1.5 seconds at speed 4 the wolf got at most 6 units from home, so six seconds are
        // ample for the way back.
        meadow.Runtime.StepSeconds(6);

        Assert.True(Flat(wolf.Transform.Position, Vector3.Zero) < 1.5f);
    }

    [Fact]
    public void Sword_strikes_hurt_and_stun_it_and_its_bar_follows_it_until_it_falls_and_drops_its_pelt()
    {
        using var meadow = new Meadow();
        meadow.Player.Transform.Position = new Vector3(0, 0, 1.3f);
        var wolf = meadow.Wolf(Vector3.Zero);
        // The first step has to run before the bar is looked up and the wolf is struck.
        meadow.Runtime.Step();
        var bar = meadow.Bars.GetComponentInChildren<HealthBar>()!;
        var fill = bar.fill!;

        meadow.Strike(wolf, 12);
        var character = wolf.GetComponent<NpcController>()!;
        Assert.Equal(18, character.CurrentHealth);
        Assert.True(wolf.GetComponent<HitReaction>()!.IsStaggered);
        // The bar is read one step after the strike, when it has taken over the new health of 18
        // out of 30.
        meadow.Runtime.Step();
        Assert.Equal(18f / 30f, fill.FillAmount, 3);

        meadow.Runtime.StepSeconds(1.5f); // past the stagger and the next swing
        // These two strikes take the remaining 18 health to 6 and then below zero.
        meadow.Strike(wolf, 12);
        meadow.Strike(wolf, 12);
        Assert.True(character.IsDead);
        meadow.Runtime.StepFrames(2);
        Assert.False(SceneObject.IsAlive(bar.SceneObject)); // no empty bar over a fallen wolf

        var animator = wolf.GetComponent<Animator>()!;
        // Waits slightly longer than the fall lasts, so that a normalised time of 1 or more shows
        // the animation has played to its end.
        meadow.Runtime.StepSeconds(Wolves.DeathSeconds + 0.1f);
        var state = animator.GetCurrentAnimatorStateInfo(Wolves.DeathLayer);
        Assert.True(state.IsName(Wolves.DeadState) && state.NormalizedTime >= 1f);
        // and the body lies on its side (nothing else moving the model undid the fall)
        Assert.InRange(wolf.Transform.Find(WolfLook.ModelPart)!.LocalEulerAngles.Z, 80f, 100f);
        // Exactly one pickup may lie in the scene, which also catches a wolf that drops its loot
        // twice.
        var pelt = Assert.Single(SceneObject.FindObjectsWithTag(SceneObject.Untagged), o => o.GetComponent<ItemPickup>() is not null);

        // walking over the pelt picks it up
        meadow.Player.Transform.Position = pelt.Transform.Position;
        meadow.Runtime.StepSeconds(0.2f);
        Assert.Equal(1, meadow.Items.GetItem(Meadow.Pelt)?.amount);
    }

    [Fact]
    public void A_hidden_wolf_hides_its_health_bar_and_a_destroyed_one_takes_it_along()
    {
        using var meadow = new Meadow();
        // This test asks whether a label is shown, so it sets up a main camera before the first
        // step.
        new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0, 2, -10);
        var wolf = meadow.Wolf(Vector3.Zero);
        meadow.Runtime.Step();
        // The label is kept from here on, so the later checks look at the same object after the
        // wolf is hidden and destroyed.
        var label = meadow.Bars.GetComponentInChildren<FollowLabel>()!;
        Assert.True(label.IsShown);

        // Deactivating the wolf only hides the label; the label itself must go only when the wolf
        // is destroyed.
        wolf.SetActive(false);
        meadow.Runtime.Step();
        Assert.False(label.IsShown);

        SceneObject.Destroy(wolf);
        meadow.Runtime.StepFrames(2);
        Assert.False(SceneObject.IsAlive(label.SceneObject));
    }
}
