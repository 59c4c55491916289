/*
 * Pins the arithmetic of the purse at its edges, where a plain int addition would wrap around and
 * a plain cast from float would not round.
 */
using Trenchfire.Economy;

namespace Trenchfire.Tests.Economy;

public sealed class PurseTests
{
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(10, -3, 7)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MinValue, int.MaxValue, -1)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    public void A_sum_stops_at_the_int_limits_instead_of_wrapping(int amount, int gain, int expected) =>
        Assert.Equal(expected, Purse.Add(amount, gain));

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Figures beyond the int
    /// range, infinity included, stop at the nearest limit, and NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NaN, 0)]
    public void A_rounded_figure_is_banker_rounded_and_held_within_range(float amount, int expected) =>
        Assert.Equal(expected, Purse.Round(amount));
}
