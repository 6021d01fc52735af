/*
 * Checks that scene components come back from a level file as they were saved. Capture turns live
 * components into the encrypted bytes of a level file, and Restore reads such bytes back onto
 * components through the same strategy, so each round trip covers records, encoding and cipher.
 * Between the two, a test changes the components or builds a second world, which makes it visible
 * what the restore put back and what it left alone. One theory stands apart and tests the rounding
 * of vital values directly.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Game.Tests.RpgPack.Spawners;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.RpgPack.Persistence;

public class ComponentStrategyTests
{
    /// <summary>
    /// Uses the shipped cipher, as Restore does; the bytes can be read back because both sides load
    /// the same one.
    /// </summary>
    private static byte[] Capture(params Component[] components) =>
        SaveFile.Encode(new ComponentSerializationStrategy().GetSerializableContent(components.ToList()), SaveCipher.LoadShipped());

    /// <summary>Applies a level file's records to the components, as the save system does.</summary>
    private static void Restore(byte[] level, params Component[] components)
    {
        var cipher = SaveCipher.LoadShipped();
        // DeserializeMultiple takes the list by reference, so it needs a local variable rather
        // than the params array.
        var list = components.ToList();
        using var stream = QuestSystemSerializationHelper.GetCryptoStream(new MemoryStream(level), System.Security.Cryptography.CryptoStreamMode.Read, cipher);
        new ComponentSerializationStrategy().DeserializeMultiple(ref list, new SaveFormatter("level"), stream);
    }

    /// <summary>
    /// The cases are a spawner that needs no visit, one that waits for a player who is outside, and
    /// one whose player is already inside. Restored creatures stay hidden in the second case alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_spawner_comes_back_with_its_progress_and_its_creatures_shown_unless_their_region_waits_for_the_player(bool onEnter, bool playerInside, bool shown)
    {
        List<(Vector3 At, float Health)> before;
        byte[] level;
        int wave;
        using (var world = new SpawnerWorld())
        {
            var wolves = world.Creatures(perWave: 3, minWait: 0, maxWait: 0);
            world.Spawner.waveCount = 2;
            world.Spawner.spawnOnEnterRegion = onEnter;
            world.WalkIn();
            world.Runtime.StepFrames(3);
            var live = world.Live(wolves);
            Assert.Equal(3, live.Count);
            // One wolf is hurt so the three differ in health, and a restore that mixed them up or
            // reset them would be noticed.
            live[1].GetComponent<NpcController>()!.ChangeHealth(-4);
            before = live.Select(w => (w.Transform.Position, w.GetComponent<NpcController>()!.CurrentHealth)).ToList();
            wave = world.Spawner.currentWaveCount;
            level = Capture(world.Spawner);
        }

        using var again = new SpawnerWorld();
        // A wait of half a second, instead of none, keeps the wave begun at the scene's start
        // pending while the level is restored.
        var template = again.Creatures(perWave: 3, minWait: 0.5f, maxWait: 0.5f);
        // The bears are a second kind of creature that the save doesn't contain; none may appear,
        // so the restore has to pick the right template.
        var bears = again.Creatures(prefix: "bear");
        again.Spawner.waveCount = 2;
        again.Spawner.spawnOnEnterRegion = onEnter;
        if (playerInside) again.WalkIn();
        again.Runtime.StepFrames(2);
        Restore(level, again.Spawner);
        Assert.Equal(wave, again.Spawner.currentWaveCount);
        again.Runtime.StepFrames(1);

        var restored = again.Live(template);
        Assert.Equal(before, restored.Select(w => (w.Transform.Position, w.GetComponent<NpcController>()!.CurrentHealth)));
        Assert.All(restored, w => Assert.Equal(shown, w.ActiveSelf));
        Assert.Empty(again.Live(bears));
        // the wave the scene's start had begun was ended: no fourth wolf turns up
        again.Runtime.StepSeconds(1);
        Assert.Equal(3, again.Live(template).Count);
        if (!shown)
        {
            // Walking in must show the hidden creatures that were restored.
            again.WalkIn();
            again.Runtime.StepFrames(2);
            Assert.All(again.Live(template), w => Assert.True(w.ActiveSelf));
        }
    }

    [Fact]
    public void Records_go_to_the_first_object_of_their_name_and_parent_and_records_of_other_scenes_are_left_alone()
    {
        using var t = new TestRuntime();
        var gateA = new SceneObject("GateA");
        var gateB = new SceneObject("GateB");
        // Both levers have the same name and differ in their parent, so the name alone can't tell
        // which one a record belongs to.
        var leverA = new SceneObject("Lever", gateA.Transform).AddComponent<vCanSaveYou>();
        var leverB = new SceneObject("Lever", gateB.Transform).AddComponent<vCanSaveYou>();
        var lamp = new SceneObject("Lamp").AddComponent<vCanSaveYou>();
        leverB.Transform.Position = new Vector3(4, 0, 0);
        lamp.Transform.Position = new Vector3(0, 3, 0);
        var level = Capture(leverB, lamp);
        var other = SaveFile.Decode(level, SaveCipher.LoadShipped(), "l");
        // The second record is the lamp's, as records follow the order passed to Capture. Naming
        // another scene must keep it from being applied.
        other[1].scene = "Cave";

        // The saved objects are moved away first, so a lever back at (4, 0, 0) can only have come
        // from its record, and a lamp still at zero shows its record was skipped.
        leverB.Transform.Position = lamp.Transform.Position = Vector3.Zero;
        leverA.Transform.Position = new Vector3(9, 9, 9);
        Restore(SaveFile.Encode(other, SaveCipher.LoadShipped()), leverA, leverB, lamp);
        Assert.Equal(new Vector3(4, 0, 0), leverB.Transform.Position);
        Assert.Equal(new Vector3(9, 9, 9), leverA.Transform.Position);
        Assert.Equal(Vector3.Zero, lamp.Transform.Position);
    }

    [Fact]
    public void A_vendor_sells_from_the_stock_it_was_saved_with()
    {
        using var t = new TestRuntime();
        var seller = new SceneObject("Vendor").AddComponent<vItemSeller>();
        seller.vendorItems.Add(new ItemRef(1, 5));
        seller.vendorItems.Add(new ItemRef(2, 1));
        seller.vendorItems[0].amount = 2; // three sold before the save
        var level = Capture(seller);
        // The list is refilled with full stock and without item 2, so the restore must both lower
        // an amount and bring back a missing entry.
        seller.vendorItems.Clear();
        seller.vendorItems.Add(new ItemRef(1, 5));
        Restore(level, seller);
        Assert.Equal(new[] { (1, 2), (2, 1) }, seller.vendorItems.Select(i => (i.id, i.amount)));
    }

    /// <summary>
    /// 37.6 - 100 is -62.4 and becomes -62, where rounding down would give -63. Likewise -0.9
    /// becomes 0 rather than -1, and NaN counts as no change.
    /// </summary>
    [Theory]
    [InlineData(37.6f, 100f, -62)]
    [InlineData(100f, 37.6f, 62)]
    [InlineData(-0.9f, 0f, 0)]
    [InlineData(float.NaN, 50f, 0)]
    public void A_vital_value_changes_by_the_difference_cut_toward_zero(float saved, float current, int change) =>
        Assert.Equal(change, PlayerSerializationStrategy.Difference(saved, current));

    [Fact]
    public void Each_animator_layer_plays_its_saved_state_again_and_a_layer_the_save_lacks_keeps_its_own()
    {
        using var t = new TestRuntime();
        var controller = new Tovlabrin.Platform.Animation.AnimatorController("Gate");
        for (int i = 0; i < 3; i++)
        {
            var layer = controller.AddLayer("Layer" + i);
            layer.AddState("Shut");
            layer.AddState("Open", 2f, loop: false);
        }
        var gate = new SceneObject("Gate");
        var animator = gate.AddComponent<Tovlabrin.Platform.Animation.Animator>();
        animator.Controller = controller;
        var savable = gate.AddComponent<vCanSaveYou>();
        // Layer 1 is given a state, time and weight worth saving; the other layers keep what they
        // started with.
        animator.Play("Open", 1, 0.5f);
        animator.SetLayerWeight(1, 0.25f);
        var record = new ComponentSerializationStrategy().GetSerializableContent(savable);
        Assert.Equal(3, record.animatorInfo.Count);
        // Removing the entry for layer 2 makes a save that knows fewer layers than the controller
        // has.
        record.animatorInfo.RemoveAll(e => e.layer == 2);
        var level = SaveFile.Encode(new List<SerializedContent> { record }, SaveCipher.LoadShipped());

        // Layer 1 is moved off its saved state, and layer 2 gets a state the restore has no entry
        // for and so must leave running.
        animator.Play("Shut", 1, 0);
        animator.SetLayerWeight(1, 1);
        animator.Play("Open", 2, 0.75f);
        Restore(level, savable);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Open"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(1).NormalizedTime, 3);
        Assert.Equal(0.25f, animator.GetLayerWeight(1));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Shut"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(2).IsName("Open"));
    }
}
