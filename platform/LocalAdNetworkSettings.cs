using System.Globalization;

namespace Trenchfire.Platform;

/// <summary>One mediation network the local network reports at start-up.</summary>
public sealed record MediationAdapterInfo
{
    public required string Name { get; init; }
    public bool Ready { get; init; } = true;
}

/// <summary>How the local advertising network behaves: fill, failures, delays and the rewarded advert's length.
/// Read from the game's content, overridable by environment variables, and set freely by tests.</summary>
public sealed record LocalAdNetworkSettings
{
    /// <summary>Share of loads that return an advert, 0 to 1; the rest fail with "No fill.".</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Per-kind fill rates; absent means <see cref="FillRate"/>.</summary>
    public double? InterstitialFillRate { get; init; }
    public double? RewardedFillRate { get; init; }
    public double? BannerFillRate { get; init; }
    public double? AppOpenFillRate { get; init; }
    /// <summary>When set, every load fails with this message as a network error (the network is down).</summary>
    public string? LoadError { get; init; }

    /// <summary>Whether the user must answer the consent form before adverts are requested, when no answer is remembered.</summary>
    public bool ConsentRequired { get; init; } = true;
    /// <summary>When set, the consent information update fails with this message.</summary>
    public string? ConsentUpdateError { get; init; }
    /// <summary>When set, the consent form step fails with this message instead of showing the form.</summary>
    public string? ConsentFormError { get; init; }
    /// <summary>False makes the network refuse requests whatever the consent (a region where it does not serve).</summary>
    public bool MayRequestAds { get; init; } = true;

    /// <summary>Seconds before each kind of callback arrives, on a worker thread.</summary>
    public double ConsentDelaySeconds { get; init; } = 0.4;
    public double InitDelaySeconds { get; init; } = 0.6;
    public double LoadDelaySeconds { get; init; } = 1.2;
    /// <summary>Seconds between an advert's screen event (opened, closed) and its callbacks.</summary>
    public double EventDelaySeconds { get; init; } = 0.05;

    /// <summary>Seconds a rewarded advert must run before closing it pays.</summary>
    public float RewardSeconds { get; init; } = 5;
    public string RewardType { get; init; } = "coins";
    public double RewardAmount { get; init; } = 10;

    /// <summary>The mediation networks reported by start-up, in order.</summary>
    public IReadOnlyList<MediationAdapterInfo> MediationAdapters { get; init; } = new[] { new MediationAdapterInfo { Name = "LocalAdNetworkAdapter" } };
    /// <summary>The mediation adapter class name that loaded adverts report.</summary>
    public string ServingAdapter { get; init; } = "LocalAdNetworkAdapter";
    /// <summary>Seed of the fill rolls.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Settings that answer at once and never fail, for tests.</summary>
    public static LocalAdNetworkSettings Instant => new()
    {
        ConsentDelaySeconds = 0, InitDelaySeconds = 0, LoadDelaySeconds = 0, EventDelaySeconds = 0,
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
            s = s with { FillRate = fill, InterstitialFillRate = null, RewardedFillRate = null, BannerFillRate = null, AppOpenFillRate = null };
        if (Number(DelayVariable, 0, 60) is { } delay)
            s = s with { ConsentDelaySeconds = delay, InitDelaySeconds = delay, LoadDelaySeconds = delay, EventDelaySeconds = delay };
        if (Number(RewardSecondsVariable, 0, 600) is { } seconds) s = s with { RewardSeconds = (float)seconds };
        switch (getVariable(ConsentVariable))
        {
            case null or "": break;
            case "0": s = s with { ConsentRequired = false }; break;
            case "1": s = s with { ConsentRequired = true }; break;
            case var other: warn($"{ConsentVariable}='{other}' is not 0 or 1; ignored."); break;
        }
        if (getVariable(ErrorVariable) is { Length: > 0 } error) s = s with { LoadError = error };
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

    /// <summary>Every value out of its range, as (field, problem); fields are named as in the settings file.</summary>
    public IEnumerable<(string field, string problem)> Problems()
    {
        foreach (var (member, problem) in MemberProblems()) yield return (JsonName(member), problem);
    }

    /// <summary>A member path's name in the settings file: each .NET name with a lower-case first letter.</summary>
    public static string JsonName(string path) =>
        string.Join('.', path.Split('.').Select(static m => m.Length == 0 ? m : char.ToLowerInvariant(m[0]) + m[1..]));

    private IEnumerable<(string member, string problem)> MemberProblems()
    {
        foreach (var (field, v) in new (string, double?)[]
                 {
                     (nameof(FillRate), FillRate), (nameof(InterstitialFillRate), InterstitialFillRate), (nameof(RewardedFillRate), RewardedFillRate),
                     (nameof(BannerFillRate), BannerFillRate), (nameof(AppOpenFillRate), AppOpenFillRate),
                 })
            if (v is { } x && !(x >= 0 && x <= 1)) yield return (field, "must be from 0 to 1");
        foreach (var (field, v) in new (string, double)[]
                 {
                     (nameof(ConsentDelaySeconds), ConsentDelaySeconds), (nameof(InitDelaySeconds), InitDelaySeconds),
                     (nameof(LoadDelaySeconds), LoadDelaySeconds), (nameof(EventDelaySeconds), EventDelaySeconds), (nameof(RewardSeconds), RewardSeconds),
                 })
            if (!(v >= 0 && v <= 600)) yield return (field, "must be from 0 to 600 seconds");
        if (!double.IsFinite(RewardAmount)) yield return (nameof(RewardAmount), "must be a finite number");
        if (string.IsNullOrEmpty(RewardType)) yield return (nameof(RewardType), "must not be empty");
        if (string.IsNullOrEmpty(ServingAdapter)) yield return (nameof(ServingAdapter), "must not be empty");
        for (var i = 0; i < MediationAdapters.Count; i++)
            if (string.IsNullOrEmpty(MediationAdapters[i].Name)) yield return ($"{nameof(MediationAdapters)}[{i}].{nameof(MediationAdapterInfo.Name)}", "must not be empty");
    }
}
