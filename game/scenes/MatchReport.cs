/*
 * Builds the result screen's report panel once, with empty texts, and fills it when the match
 * statistics are finished. MatchReport.Build creates the labels, table rows and chart images,
 * stores them in a MatchReportView and registers the view's Show as a finished listener on the
 * manager's stats. Show then writes the facts, packs the table down to the unit kinds that took
 * part, draws the chart from the samples and adds the line about the level's best. The manager's
 * stats must therefore exist before Build, and its best-result fields must be set before Show
 * runs.
 */
using System.Globalization;
using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Looks;
using Trenchfire.Progress;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The result screens' match report: what was built, lost and killed, the money, the headquarters damage,
/// the strikes, both armies' strength over the match, and how it stands against the level's best.</summary>
public static class MatchReport
{
    public const float Width = 520, Height = 540;
    public const int ChartColumns = 60;
    /// <summary>
    /// MatchReportView.Chart repeats these two as the literals 480 and 96, so a change here must be
    /// made there too.
    /// </summary>
    private const float ChartWidth = 480, ChartHeight = 96;

    public static MatchReportView Build(GameObject canvas, Manager m, Vector2 offset)
    {
        var panel = canvas.AddNode("MatchReport", new(0.5f, 0.5f), offset, new(Width, Height));
        UiKit.Panel(panel);
        var v = panel.AddComponent<MatchReportView>();
        v.manager = m;
        UiKit.Label(panel, "Title", "MATCH REPORT", 28, new(0.5f, 0), new(0, 32), new(480, 36), TextAlign.Center, bold: true, color: UiKit.Brass);

        v.time = Fact(panel, "Time", "Match time", 0, 0);
        v.kills = Fact(panel, "Kills", "Kills", 0, 1);
        v.strikes = Fact(panel, "Strikes", "Air strikes called", 0, 2);
        v.baseDamage = Fact(panel, "BaseDamage", "Enemy HQ damage", 1, 0);
        v.earned = Fact(panel, "Earned", "Money earned", 1, 1);
        v.spent = Fact(panel, "Spent", "Money spent", 1, 2);

        // The table is 176 high, which holds eight lines of 22: the header, up to six unit kinds
        // and the total. More kinds in one match would run into the chart's title below.
        var table = panel.AddNode("Units", new(0.5f, 0), new(0, 176 + 88), new(480, 176));
        Row(table, "Header", 0, "Unit", "Built", "Lost", "Kills", UiKit.Brass);
        // One row is made per kind known to the stats, used or not, because Show can only fill and
        // hide rows that exist. Without stats there are no rows, and no listener is added below.
        var kinds = m.stats?.kindTitles.Length ?? 0;
        v.rows = new Text[kinds][];
        v.rowObjects = new GameObject[kinds];
        // The row's object is kept beside its texts, as Show has to move it and switch it on or
        // off. Names stay empty until then.
        for (var i = 0; i < kinds; i++) v.rows[i] = Row(table, "Kind" + i, 1, "", "", "", "", UiKit.Cream, v.rowObjects, i);
        v.total = Row(table, "Total", 1, "Total", "", "", "", UiKit.Gold);
        v.table = table;

        UiKit.Label(panel, "ChartTitle", "Army strength", 18, new(0, 0), new(20 + 90, 372), new(180, 22), TextAlign.Left, bold: true, color: UiKit.Brass);
        v.legendOurs = Legend(panel, "LegendOurs", "Ours", 270, dash: false);
        v.legendTheirs = Legend(panel, "LegendTheirs", "Enemy", 380, dash: true);
        var chart = panel.AddNode("Chart", new(0.5f, 0), new(0, 392 + ChartHeight / 2 + 6), new(ChartWidth + 12, ChartHeight + 12));
        var back = chart.AddComponent<Image>();
        back.Shape = ImageShape.Rounded;
        back.Radius = 6;
        back.Color = new Color(14, 18, 12, 220);
        v.chart = chart.AddNode("Plot", new(0.5f, 0.5f), Vector2.Zero, new(ChartWidth, ChartHeight));
        v.peak = UiKit.Label(chart, "Peak", "", 14, new(0, 0), new(30, 10), new(56, 16), TextAlign.Left, color: UiKit.Cream.WithAlpha((byte)170));
        // The chart's images are made once at their full number and with no size; Chart places
        // those it needs and hides the others.
        v.ours = new Image[ChartColumns];
        v.theirs = new Image[ChartColumns];
        for (var c = 0; c < ChartColumns; c++)
        {
            v.ours[c] = v.chart.AddNode("Ours" + c, new(0, 1), Vector2.Zero, Vector2.Zero).AddComponent<Image>();
            v.theirs[c] = v.chart.AddNode("Theirs" + c, new(0, 1), Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        }
        v.best = UiKit.Label(panel, "Best", "", 18, new(0.5f, 1), new(0, -22), new(480, 26), TextAlign.Center, color: UiKit.Gold);
        // Show runs through this listener, so the report stays blank until the stats report the
        // end of the match.
        m.stats?.AddFinishedListener(v.Show);
        return v;
    }

    private static Text Fact(GameObject panel, string name, string caption, int column, int row)
    {
        // A column is 240 wide: the caption takes the first 160 and the right-aligned value the
        // last 80. Column 1 starts at 270 and ends at 510, just inside the panel's 520.
        var x = 20 + column * 250f;
        var y = 76 + row * 28f;
        UiKit.Label(panel, name + "Caption", caption, 18, new(0, 0), new(x + 80, y), new(160, 26), TextAlign.Left);
        return UiKit.Label(panel, name, "", 20, new(0, 0), new(x + 200, y), new(80, 26), TextAlign.Right, bold: true);
    }

    /// <summary>
    /// Adds one line of four labels and returns them in the order name, built, lost, kills, which
    /// Fill relies on. The kind only tells the header (0) from the rest, for bold text. With keep
    /// given, the row's object is stored at index.
    /// </summary>
    private static Text[] Row(GameObject table, string name, int kind, string a, string b, string c, string d, Color color, GameObject[]? keep = null, int index = 0)
    {
        // Rows are created on the header's line; Show moves the others down once it knows which
        // are used.
        var row = table.AddNode(name, new(0.5f, 0), new(0, 11), new(480, 22));
        keep?.SetValue(row, index);
        var bold = kind == 0 || name == "Total";
        return new[]
        {
            UiKit.Label(row, "Name", a, 17, new(0, 0.5f), new(100, 0), new(200, 22), TextAlign.Left, bold, color),
            UiKit.Label(row, "Built", b, 17, new(0, 0.5f), new(270, 0), new(70, 22), TextAlign.Right, bold, color),
            UiKit.Label(row, "Lost", c, 17, new(0, 0.5f), new(350, 0), new(70, 22), TextAlign.Right, bold, color),
            UiKit.Label(row, "Kills", d, 17, new(0, 0.5f), new(430, 0), new(70, 22), TextAlign.Right, bold, color),
        };
    }

    private static Image Legend(GameObject panel, string name, string caption, float x, bool dash)
    {
        // The swatch has the shape of its side's mark in the chart, a flat dash or an upright bar.
        // Its colour is set later, in Chart.
        var swatch = panel.AddNode(name, new(0, 0), new(x, 372), dash ? new(18, 4) : new(8, 16)).AddComponent<Image>();
        UiKit.Label(panel, name + "Caption", caption, 16, new(0, 0), new(x + 50, 372), new(76, 22), TextAlign.Left);
        return swatch;
    }

    /// <summary>The column of the chart that shows sample <c>i</c> of <paramref name="count"/> when there are
    /// <paramref name="columns"/> columns: the samples are spread evenly, first and last always shown.</summary>
    public static int SampleFor(int column, int columns, int count) =>
        columns <= 1 || count <= 1 ? count - 1 : (int)MathF.Round(column * (count - 1) / (float)(columns - 1));

    /// <summary>
    /// Groups thousands the same way in any system language: 12345 becomes "12,345".
    /// </summary>
    internal static string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>Fills the match report once the count is closed.</summary>
public sealed class MatchReportView : Behaviour
{
    public Manager manager = null!;
    public Text time = null!, kills = null!, strikes = null!, baseDamage = null!, earned = null!, spent = null!, best = null!, peak = null!;
    public Text[][] rows = Array.Empty<Text[]>();
    public GameObject[] rowObjects = Array.Empty<GameObject>();
    public Text[] total = Array.Empty<Text>();
    public GameObject table = null!, chart = null!;
    public Image[] ours = Array.Empty<Image>(), theirs = Array.Empty<Image>();
    public Image legendOurs = null!, legendTheirs = null!;

    /// <summary>
    /// Fills the report from finished stats. The arrays per kind must be at least as long as rows,
    /// which was sized from the kind titles in Build.
    /// </summary>
    public void Show(MatchStats s)
    {
        time.Content = MatchRecord.Clock((int)MathF.Round(s.seconds));
        kills.Content = MatchReport.N(s.kills);
        strikes.Content = MatchReport.N(s.strikesCalled);
        baseDamage.Content = MatchReport.N((int)MathF.Round(s.damageToEnemyBase));
        earned.Content = MatchReport.N(s.moneyEarned);
        spent.Content = MatchReport.N(s.moneySpent);

        // Only the kinds that took part, in the army bar's order; the total closes the table.
        var shown = 0;
        for (var i = 0; i < rows.Length; i++)
        {
            // A kind counts as used if either side's figures show it, so an enemy kind that was
            // killed gets a row even if the player never built one.
            var used = s.builtOurs[i] + s.lostOurs[i] + s.lostTheirs[i] > 0;
            rowObjects[i].SetActive(used);
            if (!used) continue;
            shown++;
            // Places by the count of rows shown, not by i, so hidden kinds leave no gap: if only
            // kinds 0 and 2 are used they sit at 33 and 55, and the total follows at 77.
            rowObjects[i].GetComponent<RectTransform>()!.Place(new(0.5f, 0), new(0, 11 + shown * 22), new(480, 22));
            Fill(rows[i], s.kindTitles[i] ?? "", s.builtOurs[i], s.lostOurs[i], s.lostTheirs[i]);
        }
        // The total's row object was not kept, so it is reached as the parent of its first label.
        total[0].Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(new(0.5f, 0), new(0, 11 + (shown + 1) * 22), new(480, 22));
        Fill(total, "Total", s.unitsBuilt, s.unitsLost, s.kills);

        Chart(s);
        best.Content = BestLine(manager.newBest, manager.bestBefore, Progress.SaveManager.gameType == Library.gameType.sandbox);
    }

    private static void Fill(Text[] row, string name, int built, int lost, int killed)
    {
        row[0].Content = name;
        row[1].Content = MatchReport.N(built);
        row[2].Content = MatchReport.N(lost);
        row[3].Content = MatchReport.N(killed);
    }

    /// <summary>
    /// Draws both armies' strength on one shared scale, with at most ChartColumns columns. Fewer
    /// samples give fewer, wider columns that still fill the plot.
    /// </summary>
    private void Chart(MatchStats s)
    {
        legendOurs.Color = SideColours.Ours;
        legendTheirs.Color = SideColours.Theirs;
        var n = s.samples.Count;
        // Starts at 1 so that a match with no samples, or with both armies at zero throughout,
        // does not divide by zero below.
        var peakValue = 1;
        foreach (var (a, b) in s.samples) peakValue = Math.Max(peakValue, Math.Max(a, b));
        peak.Content = "max " + MatchReport.N(peakValue);
        var columns = Math.Min(MatchReport.ChartColumns, n);
        var step = 480f / MatchReport.ChartColumns;
        for (var c = 0; c < MatchReport.ChartColumns; c++)
        {
            var on = c < columns;
            ours[c].GameObject.SetActive(on);
            theirs[c].GameObject.SetActive(on);
            // Also guards the divisions by columns: with no samples columns is 0 and every pass
            // stops here.
            if (!on) continue;
            // Up to 60 samples map one to one. Beyond that some are skipped: with 100, column 1
            // shows sample 2 (1.68 rounded) and column 59 shows sample 99, the last.
            var (a, b) = s.samples[MatchReport.SampleFor(c, columns, n)];
            // The middle of the column, with the plot's width shared among those in use: 20
            // samples give columns 24 wide, centred at 12, 36 and so on.
            var x = (c + 0.5f) * step * MatchReport.ChartColumns / columns;
            // Ours as solid columns, theirs as a dashed line across them: two shapes, not only two colours.
            var h = 96f * a / peakValue;
            // The anchor is the plot's bottom left and y grows downward, so a centre at -h / 2
            // stands the bar on the bottom edge. A value of 30 against a peak of 120 gives a bar
            // 24 high, centred at -12.
            ours[c].Transform.GameObject.GetComponent<RectTransform>()!.Place(new(0, 1), new(x, -h / 2), new(MathF.Max(2, step * MatchReport.ChartColumns / columns * 0.55f), h));
            ours[c].Color = SideColours.Ours;
            var y = 96f * b / peakValue;
            // The dash is 4 high and its lower edge marks the value. At the peak it reaches 4
            // above the plot, within the 6 of border that the chart's backing leaves.
            theirs[c].Transform.GameObject.GetComponent<RectTransform>()!.Place(new(0, 1), new(x, -y - 2), new(MathF.Max(3, step * MatchReport.ChartColumns / columns * 0.8f), 4));
            theirs[c].Color = SideColours.Theirs;
        }
    }

    /// <summary>
    /// Words the last line of the report. A new best wins over the other cases, in the sandbox too;
    /// with no new best and no earlier record the line is empty.
    /// </summary>
    public static string BestLine(bool newBest, MatchRecord? before, bool sandbox = false)
    {
        if (newBest) return before is null ? "First result kept for this level" : "New best for this level!";
        if (before is null) return "";
        // The sandbox's headquarters never falls: its matches are measured by the damage done.
        if (sandbox) return $"Best: {MatchReport.N(before.baseDamage)} damage to the enemy HQ, {MatchReport.N(before.kills)} kills";
        return before.won
            ? $"Best: won with {before.stars} star{(before.stars == 1 ? "" : "s")} in {MatchRecord.Clock(before.seconds)}"
            : $"Best: lost, after {MatchReport.N(before.baseDamage)} damage to the enemy HQ";
    }
}
