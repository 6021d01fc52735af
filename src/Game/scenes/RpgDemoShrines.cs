using System.Numerics;
using Tovlabrin.Game.Experience;
using Tovlabrin.Game.RpgPack;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// The three shrines by the path into the village: one that grants experience at every prayer, an
/// old one that grants more but only once, and one that strengthens the hero (+10 % maximum health,
/// once). Each is an action trigger carrying what it gives; its crystal floats while it has something
/// left and goes dark when it is spent.
/// </summary>
public static class RpgDemoShrines
{
    public const int ShrineExperience = 25;
    public const int OldShrineExperience = 50;
    public const string StrengthPercent = "10";

    public static void Build(RpgDemoWorld world)
    {
        var insight = Shrine(world, "ExperienceShrine", Color.FromHex("8E6CEF"));
        insight.AddComponent<ExperienceComponent>().experienceCost = ShrineExperience;
        Finish(world, insight, HasExperience);

        var old = Shrine(world, "OldShrine", Color.FromHex("3CC7B4"));
        var once = old.AddComponent<ExperienceComponent>();
        once.experienceCost = OldShrineExperience;
        once.destroyAfterUse = true;
        Remembered(old, once);
        Finish(world, old, HasExperience);

        var strength = Shrine(world, "StrengthShrine", Color.FromHex("E5534B"));
        var stat = strength.AddComponent<StatComponent>();
        stat.trendID = "MaxHealth";
        stat.type = BaseStatTypes.Health;
        stat.isPercentage = true;
        stat.value = StrengthPercent;
        stat.destroyAfterUse = true;
        Remembered(strength, stat);
        // looked at every frame: one component lookup, no list
        Finish(world, strength, o => o.GetComponent<StatComponent>() is { IsDestroyed: false });
    }

    // the save remembers destroyed savable objects, not taken-off components: a token child stands for the gift
    private static void Remembered(SceneObject shrine, Component gift)
    {
        var token = new SceneObject("Gift", shrine.Transform);
        token.AddComponent<vCanSaveYou>();
        var keeper = shrine.AddComponent<OnceOnlyGift>();
        keeper.Gift = gift;
        keeper.Token = token;
    }

    private static bool HasExperience(SceneObject shrine) => shrine.GetComponent<ExperienceComponent>() is { IsDestroyed: false };

    private static readonly Mesh Pedestal = new ShapeBatch()
        .Add(ShapeBatch.Parts.Cylinder, new Vector3(0, 0.2f, 0), Color.FromHex("A59D90"), new Vector3(1.8f, 0.4f, 1.8f))
        .Add(ShapeBatch.Parts.Cylinder, new Vector3(0, 0.8f, 0), Color.FromHex("BDB5A8"), new Vector3(0.8f, 1.0f, 0.8f))
        .Add(ShapeBatch.Parts.Cylinder, new Vector3(0, 1.35f, 0), Color.FromHex("A59D90"), new Vector3(1.2f, 0.14f, 1.2f))
        .Build("Shrine Pedestal");

    private static readonly Mesh Gem = new ShapeBatch()
        .Add(ShapeBatch.Parts.Roof, new Vector3(0, 0.3f, 0), Color.White, new Vector3(0.7f, 0.6f, 0.7f))
        .Add(ShapeBatch.Parts.Roof, new Vector3(0, -0.3f, 0), Color.White, new Vector3(0.7f, 0.6f, 0.7f), Rotations.FromEuler(180, 0, 0))
        .Build("Shrine Crystal");

    private static SceneObject Shrine(RpgDemoWorld world, string place, Color glow)
    {
        var shrine = world.Place(place);
        var stone = new SceneObject("Stone", shrine.Transform);
        var renderer = stone.AddComponent<MeshRenderer>();
        renderer.Mesh = Pedestal;
        renderer.Material = ShapeBatch.VertexColoured;
        var solid = stone.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.8f, 1.5f, 1.8f);
        solid.Center = new Vector3(0, 0.75f, 0);

        var crystal = new SceneObject("Crystal", shrine.Transform);
        crystal.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        var gem = crystal.AddComponent<MeshRenderer>();
        gem.Mesh = Gem;
        gem.Material = new Material(place + " Crystal", glow) { Emission = new Color(glow.R * 0.45f, glow.G * 0.45f, glow.B * 0.45f) };

        var volume = shrine.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(6f, 3f, 6f);
        volume.Center = new Vector3(0, 1.5f, 0);
        shrine.AddComponent<ActionTrigger>();
        var glowing = shrine.AddComponent<ShrineGlow>();
        glowing.Crystal = crystal.Transform;
        glowing.Material = gem.Material;
        return shrine;
    }

    private static void Finish(RpgDemoWorld world, SceneObject shrine, Func<SceneObject, bool> hasGift)
    {
        shrine.GetComponent<ShrineGlow>()!.IsSpent = () => !hasGift(shrine);
        UsableHint.Create(shrine.GetComponent<ActionTrigger>()!, world.Hints, 3.1f, () => hasGift(shrine));
    }
}

/// <summary>
/// Keeps a once-only gift and its savable token together: the gift taken destroys the token, which the
/// save then lists as gone; a token a load has hidden takes the gift off, so the shrine stays spent.
/// </summary>
public sealed class OnceOnlyGift : Behaviour
{
    public Component? Gift { get; set; }
    public SceneObject? Token { get; set; }

    protected override void OnFrame()
    {
        if (Gift is null || Token is null || !SceneObject.IsAlive(Token)) return;
        bool given = Gift.IsDestroyed;
        if (given && Token.ActiveSelf) Destroy(Token);
        else if (!given && !Token.ActiveSelf) Destroy(Gift);
    }
}

/// <summary>A shrine's crystal: it turns and floats while the shrine has something to give, and rests dark once spent.</summary>
public sealed class ShrineGlow : Behaviour
{
    private float _time;
    private bool _spent;

    public Transform? Crystal { get; set; }
    public Material? Material { get; set; }
    public Func<bool>? IsSpent { get; set; }

    protected override void OnFrame()
    {
        if (Crystal is null || _spent) return;
        if (IsSpent?.Invoke() == true)
        {
            _spent = true;
            Crystal.LocalPosition = new Vector3(0, 1.75f, 0);
            if (Material is not null)
            {
                Material.Color = Color.FromHex("6F6A74");
                Material.Emission = null;
            }
            return;
        }
        _time += Runtime.Time.DeltaTime;
        Crystal.LocalPosition = new Vector3(0, 2.1f + MathF.Sin(_time * 2f) * 0.12f, 0);
        Crystal.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _time * 0.9f);
    }
}
