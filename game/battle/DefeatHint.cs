using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>The defeat screen's advice: which enemy kind hurt our headquarters most, and which of our kinds beat it,
/// the ones not yet bought named as the shop's. Filled in as the match ends; hidden when no kind hit the headquarters.</summary>
public sealed class DefeatHint : Behaviour
{
    /// <summary>Kind titles by unitID, as the army bar shows them.</summary>
    public string[] titles = [];
    /// <summary>By enemy unitID: our kinds (unitIDs) that beat it, in the army bar's order.</summary>
    public int[][] counters = [];
    /// <summary>The army bar's buttons by unitID: whether a kind is owned is theirs to say.</summary>
    public List<Economy.unit> buttons = new();
    public GameObject box = null!;
    public Text headline = null!, advice = null!;

    /// <summary>Heard when the match ends, while the defeat screen (and so this component) still sleeps.</summary>
    public void Show(MatchStats s)
    {
        var worst = s.won ? -1 : s.MostDamagingToOurBase();
        if (worst < 0 || worst >= titles.Length) return;
        var owned = new List<string>();
        var toBuy = new List<string>();
        foreach (var id in worst < counters.Length ? counters[worst] : [])
            (Owns(id) ? owned : toBuy).Add(titles[id]);
        headline.Content = Headline(titles[worst]);
        advice.Content = Advice(owned, toBuy);
        box.SetActive(true);
    }

    private bool Owns(int unitID) => unitID < buttons.Count && buttons[unitID].purchased;

    public static string Headline(string enemyTitle) => $"Their {enemyTitle} did the most damage to our HQ.";

    /// <summary>What to answer with: the kinds owned first, then those still to buy in the shop; empty when none beats it.</summary>
    public static string Advice(IReadOnlyList<string> owned, IReadOnlyList<string> toBuy)
    {
        if (toBuy.Count == 0) return owned.Count == 0 ? "" : $"Counter them with {Either(owned)}.";
        if (owned.Count == 0) return $"Buy {Either(toBuy)} to counter them.";
        return $"Counter them with {Either(owned)}, or buy {Either(toBuy)}.";
    }

    private static string Either(IReadOnlyList<string> titles) =>
        titles.Count == 1 ? titles[0] : string.Join(", ", titles.Take(titles.Count - 1)) + " or " + titles[^1];
}
