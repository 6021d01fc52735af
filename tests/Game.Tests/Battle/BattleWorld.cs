/*
 * Builds the arena that the battle tests share and gives them short ways to act in it. The
 * constructor saves a profile, registers a scene whose builder makes the ground, economy, creature
 * and manager, then loads it and runs one frame, so these are ready when it returns. Tests then
 * place opponents, strike and step the runtime, and read the outcome through the properties. One
 * coin reference and one recording renderer are shared by the handler, the dropped coins and the
 * manager, so payments from different sources can be checked in one place.
 */
using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Tests.Characters.Bridge;
using Tovlabrin.Game.Tests.Economy;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Tests.Battle;

/// <summary>
/// A small arena: flat walkable ground around the origin, the game's economy (shipped balances and
/// prices, the handler that pays, with a renderer that records its bursts), the player's creature at
/// the origin facing +z with the statistics <paramref name="creature"/> gives it, and the arena's manager.
/// Opponents are placed by <see cref="Opponent"/>.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    public const string SceneName = "Arena";

    private readonly TestRuntime _test;

    public BattleWorld(Action<RPGCharacter>? creature = null, int seed = 1, int coins = 100)
    {
        // This comes first because Runtime reads from it and everything below needs a running
        // runtime.
        _test = new TestRuntime(seed);
        var profile = new UserProfile { UserName = "Mira" };
        var record = new RPGCharacter { name = "Ember" };
        // The statistics are set before saving, so the saved profile and the creature built from
        // this record agree.
        creature?.Invoke(record);
        profile.characters.Add(record);
        UserProfileManager.Instance.SaveUserProfilePref(profile);

        Runtime.Scenes.Register(SceneName, _ =>
        {
            var ground = new SceneObject("Ground") { Layer = Layers.Terrain };
            // The field is 80 wide, so starting at -40 puts the origin, where the creature stands,
            // in its middle.
            ground.Transform.Position = new Vector3(-40, 0, -40);
            ground.AddComponent<TerrainCollider>().Field = HeightField.FromFunction(41, 80, (_, _) => 0f);
            ground.AddComponent<NavSurface>().CellSize = 1f;

            Economy = HomeSceneUi.Economy(Runtime);
            Economy.Handler.collectItemRenderer = Bursts;
            // Replaces the shipped balance with the test's own, before the manager that measures
            // the round's earnings is made.
            Economy.Coins.Value = coins;
            Coin = BattleSceneRules.Coin(Economy.Handler.CoinReference!, CoinValue, Bursts);
            Creature = PlayerCreature.Create(BridgeWorld.Kinds(), record, Vector3.Zero, Quaternion.Identity);
            Manager = SceneKit.Configure<BattleUiManager>(new SceneObject("BattleUiManager"), m =>
            {
                m.bonusItem = Economy.Content.InAppItems["Reward10Coins"];
                m.CoinReference = Economy.Handler.CoinReference;
                m.collectItemRenderer = Bursts;
                m.PlayResultTemplate = TimedGamePopups.ResultPopup();
            });
        });
        // The registered builder runs only when the scene is loaded; until then Economy, Coin,
        // Creature and Manager are null.
        Runtime.Scenes.LoadScene(SceneName);
        Runtime.Step();
    }

    public const int CoinValue = 5;

    public Runtime Runtime => _test.Runtime;
    public HomeEconomy Economy { get; private set; } = null!;
    public RecordingRenderer Bursts { get; } = new();
    public Template Coin { get; private set; } = null!;
    public SceneObject Creature { get; private set; } = null!;
    public BattleUiManager Manager { get; private set; } = null!;
    public CharacterStatsBridge Bridge => Creature.GetComponent<CharacterStatsBridge>()!;
    public HealthController Health => Creature.GetComponent<HealthController>()!;
    public RPGCharacter Record => UserProfileManager.Instance.CurrentUserProfile.characters[0];

    public int Coins
    {
        get => Economy.Coins.Value;
        set => Economy.Coins.Value = value;
    }

    /// <summary>A plain opponent (a body, an agent, health) at <paramref name="at"/> facing the creature; <paramref name="setUp"/> runs before it wakes.</summary>
    public BattleOpponent Opponent(Vector3 at, int health = 5, Action<BattleOpponent>? setUp = null)
    {
        var root = new SceneObject("Wild Dragon") { Layer = Layers.Creature };
        // Kept inactive while it is put together, so that it wakes with its components, the
        // defaults below and the changes from setUp in place.
        root.SetActive(false);
        root.Transform.Position = at;
        var toCreature = -at with { Y = 0 };
        // Normalising a zero vector gives NaN, so an opponent placed at the origin, as the
        // spawner's template does, keeps its default rotation.
        if (toCreature.LengthSquared() > 0) root.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(toCreature), Vector3.UnitY);
        var body = root.AddComponent<SphereCollider>();
        body.Radius = 0.5f;
        // A radius of 0.5 with the centre at 0.5 rests the body on the ground.
        body.Center = new Vector3(0, 0.5f, 0);
        root.AddComponent<NavAgent>();
        root.AddComponent<HealthController>().MaxHealth = health;
        var fighter = root.AddComponent<BattleOpponent>();
        fighter.coinTemplate = Coin;
        fighter.personalSpace = 0.5f;
        setUp?.Invoke(fighter);
        root.SetActive(true);
        return fighter;
    }

    /// <summary>Strikes once with the creature's claw and lets the strike run its course.</summary>
    public void Strike()
    {
        // A refused attack fails the test here instead of showing up later as missing damage.
        Assert.True(Creature.GetComponent<MeleeManager>()!.Attack(), "the creature could not strike");
        // The whole world moves on during these 0.7 s, so opponents act and dropped coins can be
        // picked up too.
        Runtime.StepSeconds(0.7f);
    }

    public T? Find<T>() where T : class => Runtime.Scenes.FindObjectOfType<T>();

    public List<T> FindAll<T>() where T : class => Runtime.Scenes.FindObjectsOfType<T>();

    public IEnumerable<string> Errors => Runtime.Log.Messages(LogLevel.Error);

    public void Dispose() => _test.Dispose();
}
