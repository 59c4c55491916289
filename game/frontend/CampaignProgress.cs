using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Frontend;

/// <summary>The level select's footer: how many battles are won, and the campaign shown complete once all are.</summary>
public sealed class CampaignProgress : Behaviour
{
    public Level[] levels = Array.Empty<Level>();
    public Text counter = null!;
    /// <summary>Shown only while every level is won.</summary>
    public GameObject completeBanner = null!;

    private int _shownWon = -1;

    public int won
    {
        get
        {
            var n = 0;
            foreach (var l in levels) if (l.completed) n++;
            return n;
        }
    }

    public bool complete => levels.Length > 0 && won == levels.Length;

    // The levels reread their records before the first frame and after a new game; the footer follows them.
    protected override void Update()
    {
        var n = won;
        if (n == _shownWon) return;
        _shownWon = n;
        counter.Content = string.Create(CultureInfo.InvariantCulture, $"Battles won: {n} of {levels.Length}");
        completeBanner.SetActive(complete);
        counter.GameObject.SetActive(!complete);
    }
}
