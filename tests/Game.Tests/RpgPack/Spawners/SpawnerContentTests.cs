/*
 * Loads the spawner content that ships with the game and checks the values the camp and the den
 * rely on, then breaks that same text one value at a time. Each bad value must raise a
 * ContentException that names the file and the exact field. The cases search the shipped text for
 * literal snippets, so editing that file can mean editing them too.
 */
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Platform.Content;

namespace Tovlabrin.Game.Tests.RpgPack.Spawners;

public sealed class SpawnerContentTests
{
    [Fact]
    public void The_shipped_camp_sends_three_waves_of_two_for_its_quest_and_the_woods_den_fills_on_entry_without_one()
    {
        var content = SpawnerContent.LoadDefault();

        var camp = content.Spawners.Single(s => s.Marker == "WolfCamp");
        // The per-wave figure is summed over the camp's templates, so splitting the two wolves
        // between templates would still pass.
        Assert.Equal((3, 2, true), (camp.Waves, camp.Templates.Sum(t => t.PerWave), camp.WaitTillCurrentWaveDestroyed));
        Assert.True(camp.Quest >= 200);
        // A quest of -1 marks a spawner without one, and Single requires that there is just one
        // such spawner.
        var den = content.Spawners.Single(s => s.Quest == -1);
        Assert.True(den.SpawnOnEnterRegion);
        // The content gives the layer separately from the constant in code; this keeps the two in
        // step.
        Assert.All(content.Spawners.SelectMany(s => s.Templates), t => Assert.Equal(Tovlabrin.Game.RpgPack.Creatures.Wolves.DeathLayer, t.DeadAnimationLayer));
    }

    private static readonly string Valid = File.ReadAllText(SpawnerContent.ShippedPath);

    /// <summary>
    /// The last case spans several lines to reach the first spawner's template, so it depends on
    /// the line ends and indentation of the shipped file.
    /// </summary>
    [Theory]
    [InlineData("\"waves\": 3", "\"waves\": 0", "spawners[0].waves", "1 to 1000")]
    [InlineData("\"perWave\": 2", "\"perWave\": \"two\"", "spawners[0].templates[0].perWave", "")]
    [InlineData("\"maxSpawnTime\": 2.5", "\"maxSpawnTime\": 0.5", "spawners[0].templates[0].maxSpawnTime", "minSpawnTime")]
    [InlineData("\"region\": [26, 10, 26]", "\"region\": [26, 10]", "spawners[0].region", "3 numbers")]
    [InlineData("\"spawnOnEnterRegion\": true", "\"spawnOnEnterRegion\": 1", "spawners[0].spawnOnEnterRegion", "true or false")]
    [InlineData("\"name\": \"WoodsDenSpawner\"", "\"name\": \"WolfCampSpawner\"", "spawners[1].name", "earlier spawner")]
    [InlineData("\"spawnPoints\": [[-5, -4]", "\"spawnPoints\": [[-5]", "spawners[0].templates[0].spawnPoints[0]", "2 numbers")]
    [InlineData("\"waitAfterDeath\": 1.2,\n          \"spawnAtWave\": 0,\n          \"lastWave\": 0,\n          \"spawnPoints\": [[-5",
                "\"waitAfterDeath\": 1.2,\n          \"spawnAtWave\": 0,\n          \"lastwave\": 0,\n          \"spawnPoints\": [[-5", "spawners[0].templates[0].lastwave", "unknown field")]
    public void A_bad_spawner_value_is_reported_with_its_file_and_field(string good, string bad, string field, string says)
    {
        // Replace returns the text unchanged when the snippet is absent, so without this check an
        // outdated case would fail only with a puzzling missing exception.
        Assert.Contains(good, Valid);
        var problem = Assert.Throws<ContentException>(() => SpawnerContent.Parse(Valid.Replace(good, bad), "spawners.json"));

        // Other problems may be reported beside the expected one, as Replace changes every
        // occurrence of the snippet.
        Assert.Contains(problem.Problems, p => p.File == "spawners.json" && p.Field == field && p.Message.Contains(says));
    }
}
