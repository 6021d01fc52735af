namespace Tovlabrin.Game.Economy;

/// <summary>
/// The chances the game publishes for a draw, from the very weights the draw uses: whole percentages
/// that add up to exactly 100, so the player never reads a table that sums to 99 or 101.
/// </summary>
public static class DrawOdds
{
    /// <summary>
    /// Each weight's share in whole percent by the largest remainder: every share is first rounded
    /// down, then the points still missing to 100 go to the largest remainders (the earlier entry on a
    /// tie). A weight that is negative, not a number or infinite counts as 0; with no weight at all
    /// every share is 0.
    /// </summary>
    public static int[] Percentages(IReadOnlyList<double> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var clean = weights.Select(w => double.IsFinite(w) && w > 0 ? w : 0).ToArray();
        double total = clean.Sum();
        var shares = new int[clean.Length];
        if (total <= 0) return shares;
        var remainders = new double[clean.Length];
        int given = 0;
        for (int i = 0; i < clean.Length; i++)
        {
            double exact = clean[i] * 100 / total;
            shares[i] = (int)Math.Floor(exact);
            remainders[i] = exact - shares[i];
            given += shares[i];
        }
        foreach (int i in Enumerable.Range(0, clean.Length).OrderByDescending(i => remainders[i]).ThenBy(i => i).Take(100 - given))
            shares[i]++;
        return shares;
    }

    /// <summary>"17%".</summary>
    public static string Text(int percent) => percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
