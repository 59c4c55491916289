using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Frontend;

/// <summary>The shop's marks on the kinds that beat what the enemy fields in the player's next battle. The next
/// battle is read from the level records each time the shop comes into view, so a win or a new game shows at once.</summary>
public sealed class CounterBadges : Behaviour
{
    /// <summary>By story level (0 for battle 1), then by shop entry: whether the entry's kind beats one of the kinds
    /// the enemy fields there.</summary>
    public bool[][] good = [];
    /// <summary>By shop entry: its badge and the badge's words; null for an entry that is no unit kind.</summary>
    public GameObject?[] badges = [];
    public Text?[] captions = [];

    // The story level the captions name, or -1 before they first do.
    private int _shownLevel = -1;

    protected override void OnEnable()
    {
        if (good.Length == 0) return;
        var next = Level.NextStoryLevel(World.Game().Saves, good.Length);
        if (next != _shownLevel)
        {
            _shownLevel = next;
            var caption = "GOOD FOR BATTLE " + (next + 1).ToString(CultureInfo.InvariantCulture);
            foreach (var t in captions) if (t is not null) t.Content = caption;
        }
        for (var i = 0; i < badges.Length; i++)
            if (badges[i] is { } badge) badge.SetActive(i < good[next].Length && good[next][i]);
    }
}
