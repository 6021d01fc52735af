using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.Characters.Bridge;

/// <summary>
/// A runtime with a named profile saved at a chosen local time, one creature kind that evolves at
/// levels 5 and 15, flat ground, and the player's creature built on it once <see cref="Spawn"/> is called.
/// </summary>
internal sealed class BridgeWorld : IDisposable
{
    private readonly TestRuntime _test = new();

    public BridgeWorld(Action<RPGCharacter>? creature = null, string userName = "Mira", DateTime? lastSave = null)
    {
        Now = lastSave ?? new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
        Profiles = UserProfileManager.Instance;
        Profiles.LocalNow = () => Now;
        var profile = new UserProfile { UserName = userName };
        var record = new RPGCharacter { name = "Ember" };
        creature?.Invoke(record);
        profile.characters.Add(record);
        Profiles.SaveUserProfilePref(profile);

        var ground = new SceneObject("Ground") { Layer = Layers.Terrain };
        ground.Transform.Position = new Vector3(-30, 0, -30);
        ground.AddComponent<TerrainCollider>().Field = HeightField.FromFunction(31, 60, (_, _) => 0f);
    }

    public static DragonDatabase Kinds()
    {
        var kind = new Dragon { Name = "Testling", Detail = ShapeDetail.Horns, evolveLevels = new[] { 5, 15 } };
        kind.BuildModels(3);
        return new DragonDatabase { Name = "Test kinds", Dragons = { kind } };
    }

    public Runtime Runtime => _test.Runtime;
    public UserProfileManager Profiles { get; }
    public DateTime Now { get; set; }
    public RPGCharacter Record => Profiles.CurrentUserProfile.characters[0];
    public SceneObject Creature { get; private set; } = null!;
    public CharacterStatsBridge Bridge => Creature.GetComponent<CharacterStatsBridge>()!;

    /// <summary>Builds the creature, lets <paramref name="wire"/> listen before it wakes, and runs its first frame.</summary>
    public CharacterStatsBridge Spawn(Action<CharacterStatsBridge>? wire = null, float hungerDegenRate = 0.01f)
    {
        Creature = PlayerCreature.Create(Kinds(), Record, Vector3.Zero, Quaternion.Identity, hungerDegenRate,
            root => wire?.Invoke(root.GetComponent<CharacterStatsBridge>()!));
        Runtime.Step();
        return Bridge;
    }

    /// <summary>The profile as the store holds it now.</summary>
    public UserProfile Stored() => DeviceSaveStore.Of(Runtime).Load<UserProfile>(UserProfile.PrefKey);

    public void Dispose() => _test.Dispose();
}
