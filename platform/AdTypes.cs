using System.Text.Json.Serialization;

namespace Trenchfire.Platform;

/// <summary>Where a banner sits in the window.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AdPosition>))]
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size; <see cref="SmartBanner"/> spans the window's width.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Full width, a fixed strip height (in reference pixels of a 1280×720 canvas).</summary>
    public static readonly AdSize SmartBanner = new(0, 64);
}

/// <summary>What an advert request carries: targeting keywords, nothing else.</summary>
public sealed class AdRequest
{
    public AdRequest(params string[] keywords) { Keywords = keywords; }
    public IReadOnlyList<string> Keywords { get; }
}

/// <summary>Options of a consent information update; the defaults are what the game uses.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>Treat the user as under the age of consent (no personalised adverts).</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}

/// <summary>A failure of the network: a numeric code and a message.</summary>
public class AdError
{
    public AdError(int code, string message) { Code = code; Message = message; }
    public int Code { get; }
    public string Message { get; }
    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>Why an advert did not load.</summary>
public sealed class LoadAdError : AdError
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
    public LoadAdError(int code, string message) : base(code, message) { }
}

/// <summary>A failure of the consent steps; callers show <see cref="AdError.Message"/>.</summary>
public sealed class FormError : AdError
{
    public FormError(int code, string message) : base(code, message) { }
}

/// <summary>What the user earned by watching a rewarded advert to its end.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Revenue an impression earned, in millionths of the currency.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode);

/// <summary>Which mediation adapter served an advert.</summary>
public sealed record ResponseInfo(string MediationAdapterClassName)
{
    public string GetMediationAdapterClassName() => MediationAdapterClassName;
}

public enum AdapterState { NotReady, Ready }

/// <summary>The start-up result: each mediation network's adapter class name with its state, in the network's order.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterState>> adapters) { AdapterStatusMap = adapters; }
    public IReadOnlyList<KeyValuePair<string, AdapterState>> AdapterStatusMap { get; }
}

/// <summary>Where the user's consent stands, as far as the network knows.</summary>
public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }
