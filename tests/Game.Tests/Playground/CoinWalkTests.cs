using System.Numerics;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Tests.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Game.Tests.Playground;

public sealed class CoinWalkTests
{
    [Theory]
    // straight through, under the body, under a wing tip; and clear of the wing, where nothing is touched
    [InlineData(0f, true)]
    [InlineData(0.6f, true)]
    [InlineData(1.05f, true)]
    [InlineData(1.6f, false)]
    public void Walking_through_a_coin_in_the_playground_takes_it_as_far_as_the_dragon_reaches(float aside, bool taken)
    {
        using var game = new GameWorld();
        game.Load(PlaygroundScene.Name);
        game.Runtime.StepSeconds(6);
        var field = game.Runtime.Scenes.FindObjectOfType<CoinField>()!;
        var creature = PlayerCreatures.Find(game.Runtime)!;
        var forward = Vector3.Normalize(creature.Forward with { Y = 0 });
        var side = Vector3.Cross(Vector3.UnitY, forward);
        // the path ahead is kept clear of the other coins, so only this one can be met
        foreach (var other in field.coins) other.Transform.Position = creature.Position - forward * 30;
        var coin = field.coins[0];
        coin.Transform.Position = creature.Position + forward * 3 + side * aside;

        game.Runtime.Input.BeginFrame();
        game.Runtime.Input.SetKey(Key.W, true);
        for (int i = 0; i < 120; i++) game.Runtime.Step();
        game.Runtime.Input.SetKey(Key.W, false);
        game.Runtime.Step();

        Assert.True(Vector3.Dot(creature.Position - coin.Transform.Position, forward) > 0, "the creature did not walk past the coin");
        Assert.Equal(taken, !coin.SceneObject.ActiveSelf);
        Assert.Equal(taken ? 1 : 0, field.Taken);
    }
}
