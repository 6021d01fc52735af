using System.Numerics;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// "PlayGroundScene": the outdoor world with coins all over the clearing. After the countdown the
/// player has three minutes to walk the creature into as many as they can; at time up the result
/// popup shows the coins earned, offers the ad that doubles them, and leads home.
/// </summary>
public static class PlaygroundScene
{
    public const string Name = Shell.Data.scene_play_ground;
    public const string Hint = "Walk into the coins with W A S D!";

    public static void Build(Runtime runtime)
    {
        var world = OutdoorWorld.Build(runtime);
        var game = TimedGameHud.Build(runtime, world, PlaygroundDatabase.Games[PlaygroundDatabase.Playground], "bgm_play", Hint);
        var coins = game.Economy.Handler.CoinReference;

        var manager = SceneKit.Configure<PlaygroundUiManager>(new SceneObject("PlaygroundUiManager"), m =>
        {
            m.PlayResultTemplate = game.ResultTemplate;
            m.CoinReference = coins;
            m.collectItemRenderer = game.Renderer;
            // no parent: the result opens on its own layer, over the pause button and the respawn
        });
        game.Timer.OnTimeUp.AddListener(manager.OnTimeUp);

        SceneKit.Configure<CoinField>(new SceneObject("Coins"), f =>
        {
            f.settings = PlaygroundDatabase.Of(runtime).CoinField;
            f.centre = OutdoorTerrain.Centre;
            f.ground = world.Terrain.GetComponent<TerrainCollider>();
            f.CoinReference = coins;
            f.timer = game.Timer;
            f.collectItemRenderer = game.Renderer;
            f.treats = Treats(game, PlaygroundDatabase.Of(runtime).Playgrounds[PlaygroundDatabase.Playground]);
        });
    }

    /// <summary>
    /// The playground's rewards as things lying in the field, so what the entry popup promises can be
    /// found: each looks as the same item does among the loot.
    /// </summary>
    private static IReadOnlyList<Template> Treats(TimedGameParts game, PlaygroundConfig config)
    {
        var catalogue = game.Economy.Content.Items;
        var loot = LootContent.LoadDefault(catalogue);
        var looks = loot.Chest.Concat(loot.Dig).Select(e => e.Loot).OfType<LootObjectDefinition>().ToList();
        var definitions = config.RewardCatalogItemIds
            .Select(id => looks.FirstOrDefault(l => l.Items.Count == 1 && l.Items[0].id == id) is { } look
                ? look with { Name = "Treat " + look.Name, Items = new[] { new ItemRef(id, 1) } }
                : null)
            .OfType<LootObjectDefinition>()
            .ToList();
        return LootObjects.Patterns("Treat Patterns", definitions, catalogue, collectable: true);
    }
}
