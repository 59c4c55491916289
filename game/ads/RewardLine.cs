using System.Globalization;
using Trenchfire.Engine;

namespace Trenchfire.Ads;

/// <summary>The player's line for a watched advert's reward: the coins the game added, since the network's own
/// reward amount is nominal and not what the purse gets.</summary>
public static class RewardLine
{
    public static void Paid(Log log, int purseBefore, int purseAfter) =>
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Advert reward: {(long)purseAfter - purseBefore} coins added; {purseAfter} in the purse."));
}
