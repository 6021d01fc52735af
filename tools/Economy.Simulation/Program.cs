using System.Globalization;
using Tovlabrin.Tools.Economy;

// A new player's first rounds on the shipped content: the balances after each, and whether the
// economy ever leaves them stuck. dotnet run --project tools/Economy.Simulation -- [rounds] [seeds]
int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
int seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
int stuck = 0;
for (int seed = 1; seed <= seeds; seed++)
{
    var result = new EconomySimulation(seed).Run(rounds);
    Console.WriteLine($"Seed {seed}");
    Console.WriteLine(RoundReport.Header);
    foreach (var row in result.Rounds) Console.WriteLine(row);
    string levels = string.Join(", ", result.RoundReachingLevel.Where(p => p.Key is 2 or 5 or 6 or 7).Select(p => $"level {p.Key} in round {p.Value}"));
    Console.WriteLine(result.DeadEnd is null
        ? $"No dead end; {(result.CanEnterEveryGame ? "every game" : "not every game")} can be entered after round {rounds}. {levels}."
        : "DEAD END " + result.DeadEnd);
    Console.WriteLine();
    if (result.DeadEnd is not null) stuck++;
}
return stuck == 0 ? 0 : 1;
