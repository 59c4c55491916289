/*
 * Checks how the advert network's settings take overrides from environment variables and how they
 * report values out of range. FromEnvironment feeds WithEnvironment from a small map and collects
 * its warnings, so the machine's real environment plays no part. Problems is tested separately, on
 * settings built directly with one bad value each.
 */
using Trenchfire.Platform;

namespace Trenchfire.Tests.Platform;

public class LocalAdNetworkSettingsTests
{
    private static (LocalAdNetworkSettings s, List<string> warnings) FromEnvironment(params (string name, string value)[] vars)
    {
        // A variable not in the map reads as null, which stands for unset.
        var map = vars.ToDictionary(v => v.name, v => v.value);
        var warnings = new List<string>();
        // The starting values are set explicitly so that a test can tell an override from a value
        // left alone.
        var s = new LocalAdNetworkSettings { RewardedFillRate = 0.9, ConsentRequired = true }
            .WithEnvironment(n => map.GetValueOrDefault(n), warnings.Add);
        return (s, warnings);
    }

    [Fact]
    public void Fill_from_the_environment_sets_every_kind()
    {
        var (s, warnings) = FromEnvironment(("TRENCHFIRE_ADS_FILL", "0"));
        Assert.Empty(warnings);
        Assert.Equal(0, s.FillRate);
        // The rewarded rate of 0.9 has to be cleared as well; left in place, it would go on
        // overriding the general rate for that kind.
        Assert.Null(s.RewardedFillRate);
    }

    [Fact]
    public void Delay_from_the_environment_sets_every_delay()
    {
        var (s, _) = FromEnvironment(("TRENCHFIRE_ADS_DELAY", "0.25"));
        Assert.Equal(new[] { 0.25, 0.25, 0.25, 0.25 }, new[] { s.ConsentDelaySeconds, s.InitDelaySeconds, s.LoadDelaySeconds, s.EventDelaySeconds });
    }

    [Theory]
    [InlineData("TRENCHFIRE_ADS_REWARD_SECONDS", "2", "RewardSeconds=2")]
    [InlineData("TRENCHFIRE_ADS_CONSENT", "0", "ConsentRequired=False")]
    [InlineData("TRENCHFIRE_ADS_ERROR", "Offline.", "LoadError=Offline.")]
    public void Other_overrides(string name, string value, string expected)
    {
        var (s, _) = FromEnvironment((name, value));
        // The text before "=" names the property, which is read by reflection and formatted the
        // same way, so a boolean shows as "False".
        var field = expected.Split('=')[0];
        var actual = typeof(LocalAdNetworkSettings).GetProperty(field)!.GetValue(s);
        Assert.Equal(expected, $"{field}={actual}");
    }

    [Theory]
    [InlineData("TRENCHFIRE_ADS_FILL", "1.5")]
    [InlineData("TRENCHFIRE_ADS_FILL", "half")]
    [InlineData("TRENCHFIRE_ADS_DELAY", "-1")]
    [InlineData("TRENCHFIRE_ADS_CONSENT", "yes")]
    public void A_value_that_does_not_parse_is_reported_and_ignored(string name, string value)
    {
        var (s, warnings) = FromEnvironment((name, value));
        // Record equality compares the adapter list by reference, so the expected value borrows
        // the list from the result; the other properties are compared by value.
        Assert.Equal(new LocalAdNetworkSettings { RewardedFillRate = 0.9, ConsentRequired = true } with { MediationAdapters = s.MediationAdapters }, s);
        Assert.Single(warnings);
        Assert.StartsWith($"{name}='{value}'", warnings[0]);
    }

    /// <summary>
    /// Each row breaks one rule, and the expected name is in camel case, with an index for a list
    /// entry. NaN has a row of its own because it compares false with every number, so a check for
    /// "less than zero" alone would let it through.
    /// </summary>
    public static TheoryData<string, LocalAdNetworkSettings> OutOfRange => new()
    {
        { "fillRate", new() { FillRate = 1.01 } },
        { "bannerFillRate", new() { BannerFillRate = -0.1 } },
        { "loadDelaySeconds", new() { LoadDelaySeconds = double.NaN } },
        { "rewardSeconds", new() { RewardSeconds = -1 } },
        { "rewardAmount", new() { RewardAmount = double.PositiveInfinity } },
        { "mediationAdapters[0].name", new() { MediationAdapters = new[] { new MediationAdapterInfo { Name = "" } } } },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Values_out_of_range_are_problems(string field, LocalAdNetworkSettings s)
    {
        // The whole list is compared, so a second problem reported for the same settings fails
        // too.
        Assert.Equal(new[] { field }, s.Problems().Select(p => p.field));
    }

    /// <summary>
    /// The rows above rest on this: they change one default each, so the defaults must add no
    /// problem of their own.
    /// </summary>
    [Fact]
    public void The_defaults_have_no_problems() => Assert.Empty(new LocalAdNetworkSettings().Problems());
}
