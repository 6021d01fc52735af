using System.Globalization;

namespace Tovlabrin.Platform.Ads;

/// <summary>A setting of the simulated ad network had a value it cannot work with.</summary>
public sealed class AdSettingsException : Exception
{
    public AdSettingsException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// How the simulated ad network behaves. The desktop host maps its command-line options onto these,
/// testers keep them in "ads.json" in the data directory, and tests set them in code.
/// </summary>
public sealed record AdSettings
{
    public static readonly AdSettings Default = new();

    /// <summary>Share of load requests that get an ad, 0..1; 0 plays a phone with no network.</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Real seconds between a load request and its answer.</summary>
    public double LoadLatencySeconds { get; init; } = 1;

    /// <summary>Share of show attempts that fail, 0..1.</summary>
    public double ShowFailureRate { get; init; }

    /// <summary>Real seconds an ad runs before it pays out and can be closed.</summary>
    public double CountdownSeconds { get; init; } = 5;

    /// <summary>What the network reports as earned for one completed view.</summary>
    public decimal RevenuePerView { get; init; } = 0.01m;

    /// <summary>ISO 4217 code of <see cref="RevenuePerView"/>.</summary>
    public string RevenueCurrency { get; init; } = "USD";

    /// <summary>The names <see cref="WithValue"/> and "ads.json" use.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "fillRate", "loadLatencySeconds", "showFailureRate", "countdownSeconds", "revenuePerView", "revenueCurrency" };

    /// <summary>
    /// These settings with one changed from text, as a command line gives it: <paramref name="name"/> is
    /// the field's name in "ads.json". A bad name or value is an <see cref="AdSettingsException"/>.
    /// </summary>
    public AdSettings WithValue(string name, string text, string source = "ad settings")
    {
        ArgumentNullException.ThrowIfNull(text);
        var changed = name switch
        {
            "fillRate" => this with { FillRate = Number(name, text, source) },
            "loadLatencySeconds" => this with { LoadLatencySeconds = Number(name, text, source) },
            "showFailureRate" => this with { ShowFailureRate = Number(name, text, source) },
            "countdownSeconds" => this with { CountdownSeconds = Number(name, text, source) },
            "revenuePerView" => this with { RevenuePerView = decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : throw NotANumber(name, text, source) },
            "revenueCurrency" => this with { RevenueCurrency = text },
            _ => throw new AdSettingsException($"{source}: there is no ad setting '{name}' (known: {string.Join(", ", Names)})."),
        };
        return changed.Validated(source);
    }

    private static double Number(string name, string text, string source) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw NotANumber(name, text, source);

    private static AdSettingsException NotANumber(string name, string text, string source) =>
        new($"{source}: {name} must be a number such as 0.5 (got '{text}').");

    /// <summary>Throws <see cref="AdSettingsException"/> naming the first bad value; <paramref name="source"/> says where it came from.</summary>
    public AdSettings Validated(string source = "ad settings")
    {
        Share(FillRate, "fillRate");
        Share(ShowFailureRate, "showFailureRate");
        Seconds(LoadLatencySeconds, "loadLatencySeconds", allowZero: true);
        Seconds(CountdownSeconds, "countdownSeconds", allowZero: false);
        if (RevenuePerView < 0) Fail("revenuePerView", RevenuePerView.ToString(CultureInfo.InvariantCulture), "must be zero or more");
        if (RevenueCurrency is null || RevenueCurrency.Length != 3 || !RevenueCurrency.All(char.IsAsciiLetterUpper))
            Fail("revenueCurrency", RevenueCurrency ?? "null", "must be a three-letter upper-case currency code such as USD");
        return this;

        void Share(double v, string name)
        {
            if (!(v >= 0 && v <= 1)) Fail(name, Text(v), "must be between 0 and 1");
        }

        void Seconds(double v, string name, bool allowZero)
        {
            // an hour is far past anything a tester wants and keeps a typo from freezing the game
            bool ok = allowZero ? v >= 0 : v > 0;
            if (!ok || !(v <= 3600)) Fail(name, Text(v), allowZero ? "must be between 0 and 3600 seconds" : "must be more than 0 and at most 3600 seconds");
        }

        void Fail(string name, string value, string rule) => throw new AdSettingsException($"{source}: {name} {rule} (got {value}).");
    }

    private static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
