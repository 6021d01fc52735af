using System.Globalization;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Tools.SaveFuzz;

// Feeds damaged save files to the save file reader and to whole checkpoints:
//   dotnet run -c Release --project tools/SaveFuzz -- [--count N] [--seed S]
// Exits 1 when any file crashed the reader (an error other than the save format's) or hung it.
int count = 10_000, seed = 1;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--count" when i + 1 < args.Length: count = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: SaveFuzz [--count N] [--seed S]");
            return 2;
    }
}

var cipher = SaveCipher.LoadShipped();
var report = SaveFuzzer.Run(count, seed, cipher);
Console.WriteLine(report);
var checkpoints = SaveFuzzer.RunCheckpoints(Math.Max(1, count / 50), seed, cipher);
Console.WriteLine(checkpoints);
return report.Crashes + report.Hangs + checkpoints.Crashes + checkpoints.Hangs + checkpoints.Accepted == 0 ? 0 : 1;
