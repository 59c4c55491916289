/*
 * Builds the panel that sums up a battle and returns the MatchReportView that holds its parts.
 * Build makes the figures empty and the chart's bars without size, and stores them in the view's
 * fields; Fact, Row and Legend make one figure, one table line and one chart key. If the manager
 * has match statistics, the view's Show is registered as a listener for the finish, as the last
 * step, when the fields set here are all in place.
 */
using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The result screens' match report: what was built, lost and killed, the money, the headquarters damage,
/// the strikes, both armies' strength over the match, and how it stands against the level's best.</summary>
public static class MatchReport
{
    public const float Width = 520, Height = 540;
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

        // Offsets go to the centre, so this is the table's top at 176 plus half its height; the
        // height holds eight lines of 22.
        var table = panel.AddNode("Units", new(0.5f, 0), new(0, 176 + 88), new(480, 176));
        // Our kinds' own figures, and beside them what the enemy lost of each kind.
        Row(table, "Header", 0, "Unit", "Built", "Lost", "Kills", UiKit.Brass, enemyLost: "Enemy lost");
        // Without statistics the count is 0: the table gets only its header and total, and no
        // listener is added at the end.
        var kinds = m.stats?.kindTitles.Length ?? 0;
        v.rows = new Text[kinds][];
        v.rowObjects = new GameObject[kinds];
        // Row puts each line at the table's top, so these rows overlap the header and the total
        // until they are moved. The view is given the row objects and the table.
        for (var i = 0; i < kinds; i++) v.rows[i] = Row(table, "Kind" + i, 1, "", "", "", "", UiKit.Cream, v.rowObjects, i);
        v.total = Row(table, "Total", 1, "Total", "", "", "", UiKit.Gold);
        v.table = table;

        UiKit.Label(panel, "ChartTitle", "Army strength", 18, new(0, 0), new(20 + 90, 372), new(180, 22), TextAlign.Left, bold: true, color: UiKit.Brass);
        v.legendOurs = Legend(panel, "LegendOurs", "Ours", 270, dash: false);
        v.legendTheirs = Legend(panel, "LegendTheirs", "Enemy", 380, dash: true);
        // The frame is 12 larger than the plot each way, a border of 6. Its centre is 392 + 48 + 6
        // = 446, so it runs from 392 to 500 and stays above the line for the best.
        var chart = panel.AddNode("Chart", new(0.5f, 0), new(0, 392 + ChartHeight / 2 + 6), new(ChartWidth + 12, ChartHeight + 12));
        var back = chart.AddComponent<Image>();
        back.Shape = ImageShape.Rounded;
        back.Radius = 6;
        back.Color = new Color(14, 18, 12, 220);
        v.chart = chart.AddNode("Plot", new(0.5f, 0.5f), Vector2.Zero, new(ChartWidth, ChartHeight));
        v.peak = UiKit.Label(chart, "Peak", "", 14, new(0, 0), new(30, 10), new(56, 16), TextAlign.Left, color: UiKit.Cream.WithAlpha((byte)170));
        v.ours = new Image[MatchReportView.ChartColumns];
        v.theirs = new Image[MatchReportView.ChartColumns];
        for (var c = 0; c < MatchReportView.ChartColumns; c++)
        {
            // Both bars are anchored to the plot's bottom left corner and stay invisible until
            // they are given a size. Theirs is added second, so it lies over ours in the same
            // column.
            v.ours[c] = v.chart.AddNode("Ours" + c, new(0, 1), Vector2.Zero, Vector2.Zero).AddComponent<Image>();
            v.theirs[c] = v.chart.AddNode("Theirs" + c, new(0, 1), Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        }
        v.best = UiKit.Label(panel, "Best", "", 18, new(0.5f, 1), new(0, -22), new(480, 26), TextAlign.Center, color: UiKit.Gold);
        m.stats?.AddFinishedListener(v.Show);
        return v;
    }

    private static Text Fact(GameObject panel, string name, string caption, int column, int row)
    {
        // The caption takes 160 from x and the value the next 80, which leaves 10 before the
        // second column. Column 1, row 2 gives x = 270 and y = 132.
        var x = 20 + column * 250f;
        var y = 76 + row * 28f;
        UiKit.Label(panel, name + "Caption", caption, 18, new(0, 0), new(x + 80, y), new(160, 26), TextAlign.Left);
        return UiKit.Label(panel, name, "", 20, new(0, 0), new(x + 200, y), new(80, 26), TextAlign.Right, bold: true);
    }

    private static Text[] Row(GameObject table, string name, int kind, string a, string b, string c, string d, Color color,
        GameObject[]? keep = null, int index = 0, string enemyLost = "")
    {
        var row = table.AddNode(name, new(0.5f, 0), new(0, 11), new(480, 22));
        // The header and the total pass no array, so nothing is stored for them.
        keep?.SetValue(row, index);
        var bold = kind == 0 || name == "Total";
        // The order is a contract with the code that fills a row by index: name 0, built 1, lost
        // 2, kills 3, enemy lost 4.
        return new[]
        {
            UiKit.Label(row, "Name", a, 17, new(0, 0.5f), new(85, 0), new(170, 22), TextAlign.Left, bold, color),
            UiKit.Label(row, "Built", b, 17, new(0, 0.5f), new(225, 0), new(60, 22), TextAlign.Right, bold, color),
            UiKit.Label(row, "Lost", c, 17, new(0, 0.5f), new(290, 0), new(60, 22), TextAlign.Right, bold, color),
            UiKit.Label(row, "Kills", d, 17, new(0, 0.5f), new(355, 0), new(60, 22), TextAlign.Right, bold, color),
            UiKit.Label(row, "EnemyLost", enemyLost, 17, new(0, 0.5f), new(430, 0), new(100, 22), TextAlign.Right, bold, color),
        };
    }

    private static Image Legend(GameObject panel, string name, string caption, float x, bool dash)
    {
        // The shape tells the sides apart as well as any colour: a flat dash of 18 by 4 or an
        // upright bar of 8 by 16.
        var swatch = panel.AddNode(name, new(0, 0), new(x, 372), dash ? new(18, 4) : new(8, 16)).AddComponent<Image>();
        UiKit.Label(panel, name + "Caption", caption, 16, new(0, 0), new(x + 50, 372), new(76, 22), TextAlign.Left);
        return swatch;
    }
}
