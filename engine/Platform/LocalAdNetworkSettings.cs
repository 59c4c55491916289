using System.Globalization;

namespace Trenchfire.Engine.Platform;

/// <summary>One mediation network the local network reports at start-up.</summary>
public sealed record MediationAdapterInfo
{
    public required string name { get; init; }
    public bool ready { get; init; } = true;
}

/// <summary>How the local advertising network behaves: fill, failures, delays and the rewarded advert's length.
/// Read from the game's content, overridable by environment variables, and set freely by tests.</summary>
public sealed record LocalAdNetworkSettings
{
    /// <summary>Share of loads that return an advert, 0 to 1; the rest fail with "No fill.".</summary>
    public double fillRate { get; init; } = 1.0;
    /// <summary>Per-kind fill rates; absent means <see cref="fillRate"/>.</summary>
    public double? interstitialFillRate { get; init; }
    public double? rewardedFillRate { get; init; }
    public double? bannerFillRate { get; init; }
    public double? appOpenFillRate { get; init; }
    /// <summary>When set, every load fails with this message as a network error (the network is down).</summary>
    public string? loadError { get; init; }

    /// <summary>Whether the user must answer the consent form before adverts are requested, when no answer is remembered.</summary>
    public bool consentRequired { get; init; } = true;
    /// <summary>When set, the consent information update fails with this message.</summary>
    public string? consentUpdateError { get; init; }
    /// <summary>When set, the consent form step fails with this message instead of showing the form.</summary>
    public string? consentFormError { get; init; }
    /// <summary>False makes the network refuse requests whatever the consent (a region where it does not serve).</summary>
    public bool mayRequestAds { get; init; } = true;

    /// <summary>Seconds before each kind of callback arrives, on a worker thread.</summary>
    public double consentDelaySeconds { get; init; } = 0.4;
    public double initDelaySeconds { get; init; } = 0.6;
    public double loadDelaySeconds { get; init; } = 1.2;
    /// <summary>Seconds between an advert's screen event (opened, closed) and its callbacks.</summary>
    public double eventDelaySeconds { get; init; } = 0.05;

    /// <summary>Seconds a rewarded advert must run before closing it pays.</summary>
    public float rewardSeconds { get; init; } = 5;
    public string rewardType { get; init; } = "coins";
    public double rewardAmount { get; init; } = 10;

    /// <summary>The mediation networks reported by start-up, in order.</summary>
    public IReadOnlyList<MediationAdapterInfo> mediationAdapters { get; init; } = new[] { new MediationAdapterInfo { name = "LocalAdNetworkAdapter" } };
    /// <summary>The mediation adapter class name that loaded adverts report.</summary>
    public string servingAdapter { get; init; } = "LocalAdNetworkAdapter";
    /// <summary>Seed of the fill rolls.</summary>
    public int seed { get; init; } = 1;

    /// <summary>Settings that answer at once and never fail, for tests.</summary>
    public static LocalAdNetworkSettings Instant => new()
    {
        consentDelaySeconds = 0, initDelaySeconds = 0, loadDelaySeconds = 0, eventDelaySeconds = 0,
    };

    public const string FillVariable = "TRENCHFIRE_ADS_FILL";
    public const string DelayVariable = "TRENCHFIRE_ADS_DELAY";
    public const string RewardSecondsVariable = "TRENCHFIRE_ADS_REWARD_SECONDS";
    public const string ConsentVariable = "TRENCHFIRE_ADS_CONSENT";
    public const string ErrorVariable = "TRENCHFIRE_ADS_ERROR";

    /// <summary>These settings with the environment's overrides: TRENCHFIRE_ADS_FILL (0 to 1, every kind),
    /// TRENCHFIRE_ADS_DELAY (seconds, every delay), TRENCHFIRE_ADS_REWARD_SECONDS, TRENCHFIRE_ADS_CONSENT (0 or 1)
    /// and TRENCHFIRE_ADS_ERROR (a load error message). A value that does not parse is reported and ignored.</summary>
    public LocalAdNetworkSettings WithEnvironment(Func<string, string?> getVariable, Action<string> warn)
    {
        var s = this;
        if (Number(FillVariable, 0, 1) is { } fill)
            s = s with { fillRate = fill, interstitialFillRate = null, rewardedFillRate = null, bannerFillRate = null, appOpenFillRate = null };
        if (Number(DelayVariable, 0, 60) is { } delay)
            s = s with { consentDelaySeconds = delay, initDelaySeconds = delay, loadDelaySeconds = delay, eventDelaySeconds = delay };
        if (Number(RewardSecondsVariable, 0, 600) is { } seconds) s = s with { rewardSeconds = (float)seconds };
        switch (getVariable(ConsentVariable))
        {
            case null or "": break;
            case "0": s = s with { consentRequired = false }; break;
            case "1": s = s with { consentRequired = true }; break;
            case var other: warn($"{ConsentVariable}='{other}' is not 0 or 1; ignored."); break;
        }
        if (getVariable(ErrorVariable) is { Length: > 0 } error) s = s with { loadError = error };
        return s;

        double? Number(string name, double min, double max)
        {
            var text = getVariable(name);
            if (string.IsNullOrEmpty(text)) return null;
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
            warn($"{name}='{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; ignored.");
            return null;
        }
    }

    /// <summary>Every value out of its range, as (field, problem).</summary>
    public IEnumerable<(string field, string problem)> Problems()
    {
        foreach (var (field, v) in new (string, double?)[]
                 {
                     (nameof(fillRate), fillRate), (nameof(interstitialFillRate), interstitialFillRate), (nameof(rewardedFillRate), rewardedFillRate),
                     (nameof(bannerFillRate), bannerFillRate), (nameof(appOpenFillRate), appOpenFillRate),
                 })
            if (v is { } x && !(x >= 0 && x <= 1)) yield return (field, "must be from 0 to 1");
        foreach (var (field, v) in new (string, double)[]
                 {
                     (nameof(consentDelaySeconds), consentDelaySeconds), (nameof(initDelaySeconds), initDelaySeconds),
                     (nameof(loadDelaySeconds), loadDelaySeconds), (nameof(eventDelaySeconds), eventDelaySeconds), (nameof(rewardSeconds), rewardSeconds),
                 })
            if (!(v >= 0 && v <= 600)) yield return (field, "must be from 0 to 600 seconds");
        if (!double.IsFinite(rewardAmount)) yield return (nameof(rewardAmount), "must be a finite number");
        if (string.IsNullOrEmpty(rewardType)) yield return (nameof(rewardType), "must not be empty");
        if (string.IsNullOrEmpty(servingAdapter)) yield return (nameof(servingAdapter), "must not be empty");
        for (var i = 0; i < mediationAdapters.Count; i++)
            if (string.IsNullOrEmpty(mediationAdapters[i].name)) yield return ($"{nameof(mediationAdapters)}[{i}].name", "must not be empty");
    }
}
