using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Looks;
using Trenchfire.Progress;

namespace Trenchfire.Battle;

/// <summary>Fills the match report once the count is closed.</summary>
public sealed class MatchReportView : Behaviour
{
    public const int ChartColumns = 60;

    public Manager manager = null!;
    public Text time = null!, kills = null!, strikes = null!, baseDamage = null!, earned = null!, spent = null!, best = null!, peak = null!;
    public Text[][] rows = Array.Empty<Text[]>();
    public GameObject[] rowObjects = Array.Empty<GameObject>();
    public Text[] total = Array.Empty<Text>();
    public GameObject table = null!, chart = null!;
    public Image[] ours = Array.Empty<Image>(), theirs = Array.Empty<Image>();
    public Image legendOurs = null!, legendTheirs = null!;
    /// <summary>The result panel beside the report, which takes the middle of the screen once the report is closed.</summary>
    public RectTransform? centreOnClose;

    /// <summary>Bound to the report's close control.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        if (centreOnClose is { } panel) panel.Place(new(0.5f, 0.5f), System.Numerics.Vector2.Zero, panel.OffsetMax - panel.OffsetMin);
    }

    public void Show(MatchStats s)
    {
        time.Content = MatchRecord.Clock((int)MathF.Round(s.seconds));
        kills.Content = N(s.kills);
        strikes.Content = N(s.strikesCalled);
        baseDamage.Content = N((int)MathF.Round(s.damageToEnemyBase));
        earned.Content = N(s.moneyEarned);
        spent.Content = N(s.moneySpent);

        // Only the kinds that took part, in the army bar's order; the total closes the table.
        var shown = 0;
        for (var i = 0; i < rows.Length; i++)
        {
            var used = s.builtOurs[i] + s.lostOurs[i] + s.lostTheirs[i] + s.killsByOurs[i] > 0;
            rowObjects[i].SetActive(used);
            if (!used) continue;
            shown++;
            rowObjects[i].GetComponent<RectTransform>()!.Place(new(0.5f, 0), new(0, 11 + shown * 22), new(480, 22));
            Fill(rows[i], s.kindTitles[i] ?? "", s.builtOurs[i], s.lostOurs[i], s.killsByOurs[i], s.lostTheirs[i]);
        }
        total[0].Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(new(0.5f, 0), new(0, 11 + (shown + 1) * 22), new(480, 22));
        // The kinds' kills leave out what the air strikes killed; the enemy's losses count everything.
        Fill(total, "Total", s.unitsBuilt, s.unitsLost, s.killsByOurs.Sum(), s.kills);

        Chart(s);
        best.Content = BestLine(manager.newBest, manager.bestBefore, SaveManager.gameType == Library.gameType.sandbox);
    }

    private static void Fill(Text[] row, string name, int built, int lost, int killed, int enemyLost)
    {
        row[0].Content = name;
        row[1].Content = N(built);
        row[2].Content = N(lost);
        row[3].Content = N(killed);
        row[4].Content = N(enemyLost);
    }

    private void Chart(MatchStats s)
    {
        var sides = SideColours.Of(World);
        legendOurs.Color = sides.Ours;
        legendTheirs.Color = sides.Theirs;
        var n = s.samples.Count;
        var peakValue = 1;
        foreach (var (a, b) in s.samples) peakValue = Math.Max(peakValue, Math.Max(a, b));
        peak.Content = "max " + N(peakValue);
        var columns = Math.Min(ChartColumns, n);
        var step = 480f / ChartColumns;
        for (var c = 0; c < ChartColumns; c++)
        {
            var on = c < columns;
            ours[c].GameObject.SetActive(on);
            theirs[c].GameObject.SetActive(on);
            if (!on) continue;
            var (a, b) = s.samples[SampleFor(c, columns, n)];
            var x = (c + 0.5f) * step * ChartColumns / columns;
            // Ours as solid columns, theirs as a dashed line across them: two shapes, not only two colours.
            var h = 96f * a / peakValue;
            ours[c].Transform.GameObject.GetComponent<RectTransform>()!.Place(new(0, 1), new(x, -h / 2), new(MathF.Max(2, step * ChartColumns / columns * 0.55f), h));
            ours[c].Color = sides.Ours;
            var y = 96f * b / peakValue;
            theirs[c].Transform.GameObject.GetComponent<RectTransform>()!.Place(new(0, 1), new(x, -y - 2), new(MathF.Max(3, step * ChartColumns / columns * 0.8f), 4));
            theirs[c].Color = sides.Theirs;
        }
    }

    public static string BestLine(bool newBest, MatchRecord? before, bool sandbox = false)
    {
        if (newBest) return before is null ? "First result kept for this level" : "New best for this level!";
        if (before is null) return "";
        // The sandbox's headquarters never falls: its matches are measured by the damage done.
        if (sandbox) return $"Best: {N(before.baseDamage)} damage to the enemy HQ, {N(before.kills)} kills";
        return before.won
            ? $"Best: won with {before.stars} star{(before.stars == 1 ? "" : "s")} in {MatchRecord.Clock(before.seconds)}"
            : $"Best: lost, after {N(before.baseDamage)} damage to the enemy HQ";
    }

    /// <summary>The column of the chart that shows sample <c>i</c> of <paramref name="count"/> when there are
    /// <paramref name="columns"/> columns: the samples are spread evenly, first and last always shown.</summary>
    public static int SampleFor(int column, int columns, int count) =>
        columns <= 1 || count <= 1 ? count - 1 : (int)MathF.Round(column * (count - 1) / (float)(columns - 1));

    internal static string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);
}
