/*
 * Checks that variables saved in one run come back in the next, and that bad or missing data never
 * costs the player stored values. A VariableTestWorld owns the store file; each call of NewProcess
 * gives a new runtime over it, which stands for a restart. StartScene loads a scene with the given
 * manager and restores the stored values as it starts, and Save writes them. Entries are tied to
 * variables by Guid, so the tests make new variable objects with the same identifiers for the
 * second run.
 */
using System.Numerics;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.Profile;

/// <summary>
/// A kind that the store has no form for, used to provoke the unknown-type error.
/// </summary>
public sealed class QuaternionVar : ScriptableVar<Quaternion> { }

public class VariablePersistenceTests
{
    private const string Key = VariablePersistence.PrefKey;

    /// <summary>
    /// Copies the arguments into a list of its own, so a test can add a variable after the scene
    /// has started.
    /// </summary>
    private static VariableManager Manager(params ScriptableVar[] variables) => new() { Variables = variables.ToList() };

    /// <summary>
    /// Copied to a list, so a comparison sees the errors logged up to this call.
    /// </summary>
    private static List<string> Errors(Runtime runtime) => runtime.Log.Messages(LogLevel.Error).ToList();

    /// <summary>One variable of each kind that can be saved, with fixed identifiers and their authored defaults.</summary>
    private sealed class AllKinds
    {
        public readonly IntVar Int = new() { Guid = "int" };
        public readonly BoolVar Bool = new() { Guid = "bool" };
        public readonly FloatVar Float = new() { Guid = "float" };
        public readonly StringVar Text = new() { Guid = "text" };
        public readonly Vector3Var V3 = new() { Guid = "v3" };
        public readonly Vector2Var V2 = new() { Guid = "v2" };
        public readonly ColorVar Colour = new() { Guid = "colour" };
        public readonly TransformVar Coin = new() { Guid = "coin" };
        public readonly GameObjectVar Target = new() { Guid = "target" };
        public readonly LayerVar Layer = new() { Guid = "layer" };

        public VariableManager Manager => VariablePersistenceTests.Manager(Int, Bool, Float, Text, V3, V2, Colour, Coin, Target, Layer);
    }

    [Fact]
    public void Every_kind_survives_a_restart_and_references_find_their_object_in_the_rebuilt_scene()
    {
        using var world = new VariableTestWorld();
        // Shared with BuildArena, which replaces it at every build, so after the restart it is the
        // new arena and not the one that was saved.
        SceneObject? arena = null;
        void BuildArena(bool withSky)
        {
            if (withSky) new SceneObject("Sky"); // moves the arena to another root index
            arena = new SceneObject("Arena");
            // Three children share one name, so a stored reference has to tell them apart by more
            // than the name.
            for (int i = 0; i < 3; i++) new SceneObject("Coin(Clone)", arena.Transform);
            new SceneObject("Target", arena.Transform);
        }

        using (var runtime = world.NewProcess())
        {
            var v = new AllKinds();
            var persistence = VariableTestWorld.StartScene(runtime, v.Manager, "Arena", () => BuildArena(withSky: false));
            v.Int.Value = -123456789;
            v.Bool.Value = true;
            v.Float.Value = -0.1f;
            v.Text.Value = "Émber \"the\" brave\n";
            // Negative zero and the smallest positive float are easily lost when numbers are
            // turned into text and back.
            v.V3.Value = new Vector3(-0f, float.Epsilon, 1e30f);
            v.V2.Value = new Vector2(0.3f, -7.5f);
            v.Colour.Value = new Color(0.2f, 0.4f, 0.6f, 0.8f);
            // The last of the three coins, so a search that stops at the first match would find
            // the wrong one.
            v.Coin.Value = arena!.Transform.GetChild(2);
            v.Target.Value = arena.Transform.Find("Target")!.SceneObject;
            // The top bit is set, which makes this -2147483391 as an int; unchecked is needed for
            // the compiler to accept the constant.
            v.Layer.Value = unchecked((int)0x8000_0101);
            Assert.True(persistence.Save());
        }

        using (var runtime = world.NewProcess())
        {
            var v = new AllKinds();
            VariableTestWorld.StartScene(runtime, v.Manager, "Arena", () => BuildArena(withSky: true));

            Assert.Equal(-123456789, v.Int.Value);
            Assert.True(v.Bool.Value);
            Assert.Equal(-0.1f, v.Float.Value);
            Assert.Equal("Émber \"the\" brave\n", v.Text.Value);
            // 0 and -0 compare as equal, so the vector comparison below would miss a lost sign;
            // the bits show it.
            Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(v.V3.Value.X));
            Assert.Equal(new Vector3(-0f, float.Epsilon, 1e30f), v.V3.Value);
            Assert.Equal(new Vector2(0.3f, -7.5f), v.V2.Value);
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), v.Colour.Value);
            // Compared with the arena of this run, which now comes after the sky among the root
            // objects.
            Assert.Same(arena!.Transform.GetChild(2), v.Coin.Value);
            Assert.Same(arena.Transform.Find("Target")!.SceneObject, v.Target.Value);
            Assert.Equal(unchecked((int)0x8000_0101), v.Layer.Value);
            // A full restore has nothing to report, so even a warning fails the test.
            Assert.Empty(runtime.Log.Messages(LogLevel.Warning).Concat(Errors(runtime)));
        }
    }

    /// <summary>
    /// 16,777,217 is 2^24 + 1, the first whole number that a float cannot hold; passing through a
    /// float would turn it into 16,777,216.
    /// </summary>
    public static readonly int[] EdgeInts = { 0, 1, -1, int.MaxValue, int.MinValue, 16_777_217, -2_147_483_647 };

    /// <summary>
    /// Covers both zeros, the smallest and largest subnormal numbers, the smallest normal one, both
    /// ends of the range, fractions that binary cannot hold exactly, and the three kinds of value
    /// that are not finite numbers.
    /// </summary>
    public static readonly float[] EdgeFloats =
    {
        0f, -0f, float.Epsilon, -float.Epsilon, BitConverter.Int32BitsToSingle(0x007F_FFFF), 1.17549435E-38f,
        float.MaxValue, float.MinValue, 0.1f, 1f / 3f, 16_777_216f, 123456.79f, 3.4e-39f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Fact]
    public void Integers_and_floats_read_back_bit_for_bit()
    {
        using var world = new VariableTestWorld();
        // The integers come first and the floats after them, so float i stands at EdgeInts.Length
        // + i, as the loops below rely on. The floats start at 42, which is not among the tested
        // values, so one that was not restored is noticed.
        ScriptableVar[] Make() =>
            EdgeInts.Select((_, i) => (ScriptableVar)new IntVar { Guid = $"int-{i}" })
                .Concat(EdgeFloats.Select((_, i) => (ScriptableVar)new FloatVar { Guid = $"float-{i}", Value = 42f }))
                .ToArray();

        using (var runtime = world.NewProcess())
        {
            var variables = Make();
            var persistence = VariableTestWorld.StartScene(runtime, Manager(variables));
            for (int i = 0; i < EdgeInts.Length; i++) ((IntVar)variables[i]).Value = EdgeInts[i];
            for (int i = 0; i < EdgeFloats.Length; i++) ((FloatVar)variables[EdgeInts.Length + i]).Value = EdgeFloats[i];
            Assert.True(persistence.Save());
        }

        using (var runtime = world.NewProcess())
        {
            var variables = Make();
            VariableTestWorld.StartScene(runtime, Manager(variables));
            for (int i = 0; i < EdgeInts.Length; i++) Assert.Equal(EdgeInts[i], ((IntVar)variables[i]).Value);
            for (int i = 0; i < EdgeFloats.Length; i++)
            {
                var read = ((FloatVar)variables[EdgeInts.Length + i]).Value;
                // Compares bits, because NaN is not equal to itself under == and -0 would pass for
                // 0.
                Assert.True(BitConverter.SingleToInt32Bits(EdgeFloats[i]) == BitConverter.SingleToInt32Bits(read),
                    $"{EdgeFloats[i]:R} came back as {read:R}");
            }
        }
    }

    [Fact]
    public void Stored_values_follow_identifiers_when_the_list_is_reordered_grown_and_shrunk()
    {
        using var world = new VariableTestWorld();
        using (var runtime = world.NewProcess())
        {
            var a = new IntVar { Guid = "a" };
            var b = new IntVar { Guid = "b" };
            var c = new FloatVar { Guid = "c" };
            var persistence = VariableTestWorld.StartScene(runtime, Manager(a, b, c));
            (a.Value, b.Value, c.Value) = (1, 2, 3.5f);
            Assert.True(persistence.Save());
        }

        using (var runtime = world.NewProcess())
        {
            // The second run drops b, adds d and changes the order, so matching by position would
            // give c the value of a.
            var c = new FloatVar { Guid = "c" };
            var d = new IntVar { Guid = "d", Value = 40 };
            var a = new IntVar { Guid = "a" };
            var persistence = VariableTestWorld.StartScene(runtime, Manager(c, d, a));

            // c and a get their stored values, and d, which has no entry, keeps the 40 it was made
            // with.
            Assert.Equal((3.5f, 40, 1), (c.Value, d.Value, a.Value));
            Assert.True(persistence.Save());
            var stored = DeviceSaveStore.Of(runtime).Load<VariableRevision>(Key);
            // The new save holds just the present list in its order, so the entry of b is gone.
            Assert.Equal(new[] { "c", "d", "a" }, stored.Entries.Keys);
        }
    }

    [Fact]
    public void A_list_that_cannot_be_saved_abandons_the_save_and_keeps_the_stored_values()
    {
        // Each case turns a working list into one that cannot be saved, and names the one error
        // expected. The copy keeps the identifier of the coins and gets "(Clone)" after its name,
        // as the first message shows.
        var cases = new (string Name, Func<IntVar, ScriptableVar> Spoiler, string Error)[]
        {
            ("a copy with the same identifier", coins => coins.Copy<IntVar>(),
                "The variables 'Coins' and 'Coins(Clone)' have the same identifier 'coins'; the variables were not saved."),
            ("a kind that cannot be saved", _ => new QuaternionVar { Guid = "rotation" },
                VariableRevision.UnknownTypeError + typeof(QuaternionVar).FullName),
        };
        foreach (var (name, spoiler, error) in cases)
        {
            using var world = new VariableTestWorld();
            using var runtime = world.NewProcess();
            var coins = new IntVar { Guid = "coins", Name = "Coins", Value = 5 };
            var manager = Manager(coins);
            var persistence = VariableTestWorld.StartScene(runtime, manager);
            // A good save first, so there is a stored value of 5 that could be harmed.
            Assert.True(persistence.Save());
            var before = File.ReadAllText(world.StoreFile);

            manager.Variables.Add(spoiler(coins));
            // Changed after the save, so a write that got as far as the coins would show up as 9
            // in the file.
            coins.Value = 9;

            Assert.False(persistence.Save(), name);
            Assert.Equal(new[] { error }, Errors(runtime));
            // The whole list is refused: the coins alone could be saved, but the file must stay as
            // it was.
            Assert.Equal(before, File.ReadAllText(world.StoreFile));
        }
    }

    [Fact]
    public void Entries_that_do_not_fit_their_variable_are_reported_and_the_rest_still_restore()
    {
        using var world = new VariableTestWorld();
        // Three entries are meant to fail, each in its own way: "volume" has a kind that is not
        // known, "name" is a number for a text variable, and "spin" belongs to a variable whose
        // own kind cannot be stored. "gone" has no variable at all and is passed over without an
        // error. "gems" and "coins" are good and stand after bad entries, so a restore that
        // stopped early would miss them.
        world.WriteStore("""
            {"Data": {
              "volume": {"Kind": "quaternion", "Value": {"X": 0, "Y": 0, "Z": 0, "W": 1}},
              "name":   {"Kind": "int", "Value": 3},
              "spin":   {"Kind": "int", "Value": 1},
              "gems":   {"Kind": "int", "Value": 12},
              "gone":   {"Kind": "hologram", "Value": null},
              "coins":  {"Kind": "int", "Value": 77}
            }}
            """);
        using var runtime = world.NewProcess();
        var volume = new FloatVar { Guid = "volume", Name = "Volume", Value = 0.5f };
        var name = new StringVar { Guid = "name", Name = "Name", Value = "Ember" };
        var spin = new QuaternionVar { Guid = "spin", Name = "Spin" };
        var gems = new IntVar { Guid = "gems", Name = "Gems" };
        var coins = new IntVar { Guid = "coins", Name = "Coins" };

        VariableTestWorld.StartScene(runtime, Manager(volume, name, spin, gems, coins));

        Assert.Equal((0.5f, "Ember", 12, 77), (volume.Value, name.Value, gems.Value, coins.Value));
        // The errors come in the order of the manager's list.
        Assert.Equal(new[]
        {
            "The stored value of 'Volume' (volume) has the unknown kind 'quaternion'; the variable keeps its value.",
            "The stored value of 'Name' (name) is of kind 'int' but the variable is of kind 'string'; the variable keeps its value.",
            VariableRevision.UnknownTypeError + typeof(QuaternionVar).FullName,
        }, Errors(runtime));
        // Single bad entries do not make the file unreadable, so it stays where it is.
        Assert.True(File.Exists(world.StoreFile));
    }

    [Fact]
    public void An_unreadable_store_file_is_reported_and_kept_aside_and_the_variables_keep_their_values()
    {
        // The five files fail in different ways: cut off in the middle, text where a number
        // belongs, 1e39 for a float that ends near 3.4e38, the same identifier twice, and an entry
        // without its kind.
        var badFiles = new[]
        {
            "{\"Data\": {\"coins\": ",
            "{\"Data\": {\"coins\": {\"Kind\": \"int\", \"Value\": \"lots\"}}}",
            "{\"Data\": {\"volume\": {\"Kind\": \"float\", \"Value\": 1e39}}}",
            "{\"Data\": {\"coins\": {\"Kind\": \"int\", \"Value\": 1}, \"coins\": {\"Kind\": \"int\", \"Value\": 2}}}",
            "{\"Data\": {\"coins\": {\"Value\": 1}}}",
        };
        foreach (var bad in badFiles)
        {
            // A new world for every text, so the one kept file found below belongs to this text.
            using var world = new VariableTestWorld();
            world.WriteStore(bad);
            using var runtime = world.NewProcess();
            var coins = new IntVar { Guid = "coins", Value = 100 };
            var volume = new FloatVar { Guid = "volume", Value = 0.5f };

            var persistence = VariableTestWorld.StartScene(runtime, Manager(coins, volume));

            // With the identifier stored twice, neither 1 nor 2 may be picked; the coins stay at
            // 100.
            Assert.Equal((100, 0.5f), (coins.Value, volume.Value));
            // One error for the whole file, which has to name both the key and the path.
            var error = Assert.Single(Errors(runtime));
            Assert.Contains($"'{Key}'", error);
            Assert.Contains(world.StoreFile, error);
            var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(world.StoreFile)!, "*.unreadable-*"));
            Assert.Equal(bad, File.ReadAllText(kept));
            // With the bad file moved aside, saving works again and stores the values that the
            // variables kept.
            Assert.True(persistence.Save(), bad);
            var saved = DeviceSaveStore.Of(runtime).Load<VariableRevision>(Key).Entries["coins"];
            Assert.Equal(100, Assert.IsType<VariableData<int>>(saved).Value);
        }
    }

    [Fact]
    public void Without_a_variable_manager_nothing_is_restored_and_the_stored_values_are_never_wiped()
    {
        using var world = new VariableTestWorld();
        world.WriteStore("{\"Data\": {\"coins\": {\"Kind\": \"int\", \"Value\": 250}}}");
        var before = File.ReadAllText(world.StoreFile);

        using (var runtime = world.NewProcess())
        {
            var persistence = VariableTestWorld.StartScene(runtime, manager: null);
            Assert.False(persistence.Save());
            // The message comes twice: once from the restore at the scene's start and once from
            // the refused save.
            Assert.Equal(new[] { VariablePersistence.NoManagerError, VariablePersistence.NoManagerError }, Errors(runtime));
        }
        // The second run has no scene with a persistence object, so the instance made on demand
        // has no manager either.
        using (var runtime = world.NewProcess())
        {
            // a scene without one: the accessor makes a bare instance
            Assert.False(VariablePersistence.Instance.Save());
            Assert.Contains(VariablePersistence.NoManagerError, Errors(runtime));
        }
        // Compared after both runs, as a save with an empty list in either would have wiped the
        // 250 coins.
        Assert.Equal(before, File.ReadAllText(world.StoreFile));
    }

    [Fact]
    public void Restoring_tells_the_listeners_of_each_restored_variable_once()
    {
        using var world = new VariableTestWorld();
        world.WriteStore("{\"Data\": {\"coins\": {\"Kind\": \"int\", \"Value\": 250}, \"volume\": {\"Kind\": \"float\", \"Value\": 0.5}}}");
        using var runtime = world.NewProcess();
        var coins = new IntVar { Guid = "coins", Value = 100 };
        // Starts at the same 0.5 that is stored, to show that a restore is announced even when the
        // value does not change.
        var volume = new FloatVar { Guid = "volume", Value = 0.5f };
        // Has no stored entry, so its listener must stay silent.
        var gems = new IntVar { Guid = "gems", Value = 7 };
        var heard = new List<string>();
        coins.OnValueChanged.AddListener(v => heard.Add($"coins {v}"));
        volume.OnValueChanged.AddListener(v => heard.Add($"volume {v}"));
        gems.OnValueChanged.AddListener(v => heard.Add($"gems {v}"));
        var counterShows = new List<int>();

        // The counter is made while the scene is built, so this also checks that a display in the
        // scene ends up with the restored value.
        VariableTestWorld.StartScene(runtime, Manager(gems, coins, volume), build: () =>
        {
            var counter = new SceneObject("CoinCounter").AddComponent<VarListener<int>>();
            counter.Variable = coins;
            counter.Response.AddListener(counterShows.Add);
        });

        Assert.Equal(new[] { "coins 250", "volume 0.5" }, heard);
        // Only the last value counts, since the counter may have shown the old balance before the
        // restore.
        Assert.Equal(250, counterShows[^1]);
    }

    [Fact]
    public void A_later_scene_start_keeps_newer_values_and_finds_references_again_in_the_reloaded_scene()
    {
        using var world = new VariableTestWorld();
        using var runtime = world.NewProcess();
        var coins = new IntVar { Guid = "coins", Value = 0 };
        var target = new GameObjectVar { Guid = "target" };
        var manager = Manager(coins, target);
        // Every load of the scene runs the build again and overwrites this, so the first object is
        // remembered separately below.
        SceneObject? built = null;
        var persistence = VariableTestWorld.StartScene(runtime, manager, build: () => built = new SceneObject("Target"));
        coins.Value = 10;
        target.Value = built;
        Assert.True(persistence.Save());
        var first = built!;

        coins.Value += 5; // a timed game pays out straight to the balance, without a save
        // Loads the scene again within the same run, unlike the restarts above, so the variables
        // still hold their values.
        runtime.Scenes.LoadScene("HomeScene");
        runtime.StepFrames(1);

        // The store still says 10; taking it again would lose the 5 coins earned since the save.
        Assert.Equal(15, coins.Value);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, built);
        // The variable pointed at an object that went with the old scene, so it has to be looked
        // up again among the new ones.
        Assert.Same(built, target.Value);
    }

    [Fact]
    public void A_reference_whose_object_is_not_loaded_is_cleared_with_a_warning()
    {
        using var world = new VariableTestWorld();
        using (var runtime = world.NewProcess())
        {
            var spawn = new TransformVar { Guid = "spawn", Name = "Spawn" };
            var fallen = new GameObjectVar { Guid = "fallen", Name = "Fallen" };
            SceneObject? point = null, rock = null;
            var persistence = VariableTestWorld.StartScene(runtime, Manager(spawn, fallen), "FarmScene", () =>
            {
                point = new SceneObject("SpawnPoint");
                rock = new SceneObject("Rock");
            });
            spawn.Value = point!.Transform;
            fallen.Value = rock;
            // Destroyed and stepped past before the save, so this variable is stored without an
            // object to look for.
            SceneObject.Destroy(rock);
            runtime.StepFrames(1);
            Assert.True(persistence.Save());
        }

        using (var runtime = world.NewProcess())
        {
            var spawn = new TransformVar { Guid = "spawn", Name = "Spawn" };
            var fallen = new GameObjectVar { Guid = "fallen", Name = "Fallen" };
            var heard = new List<Transform?>();
            spawn.OnValueChanged.AddListener(heard.Add);

            // The new scene also has a SpawnPoint, but the stored path begins with FarmScene, so
            // the same name in another scene must not be taken.
            VariableTestWorld.StartScene(runtime, Manager(spawn, fallen), "HomeScene", () => new SceneObject("SpawnPoint"));

            Assert.Null(spawn.Value);
            // The listener is told once, with null, although the variable was empty before the
            // restore.
            Assert.Equal(new Transform?[] { null }, heard);
            Assert.Null(fallen.Value);
            // The only warning is about Spawn: Fallen had no object when it was saved, so there is
            // nothing to miss.
            Assert.Equal(new[] { "The object 'FarmScene:SpawnPoint[0]' stored for 'Spawn' is not in the loaded scenes; the variable is cleared." },
                runtime.Log.Messages(LogLevel.Warning));
        }
    }
}
