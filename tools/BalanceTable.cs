using System.Globalization;
using System.Text;
using Trenchfire.Content;

namespace Trenchfire.Tools;

/// <summary>The balance bot's figures as markdown: the summary, the targets checked, and one row per strategy, level
/// and difficulty.</summary>
internal static class BalanceTable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static string Short(string kind) => kind switch
    {
        "infantry" => "inf",
        "machineGunner" => "mg",
        "sniper" => "sn",
        "grenadier" => "gr",
        "antiTank" => "at",
        "tank" => "tk",
        _ => kind,
    };

    private static float Median(IEnumerable<float> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return float.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static float Mean(IEnumerable<float> values)
    {
        var v = values.ToArray();
        return v.Length == 0 ? float.NaN : v.Average();
    }

    private static string Time(float s) => float.IsNaN(s) ? "–" : $"{(int)s / 60}:{(int)s % 60:00}";

    private static string Pct(float share) => float.IsNaN(share) ? "–" : (share * 100).ToString("0", Inv) + " %";

    /// <summary>Strategies in the order the table shows them.</summary>
    private static List<string> Strategies(IEnumerable<MatchResult> results, GameContent content)
    {
        var order = new List<string> { "idle", "mixed", "campaign" };
        order.AddRange(content.Units.Kinds.Select(k => k.Name + " spam"));
        var present = results.Select(r => r.strategy).ToHashSet();
        return order.Where(present.Contains).ToList();
    }

    /// <summary>The campaign's last attempt at each level it reached: the one that counts.</summary>
    private static IEnumerable<MatchResult> Counting(IEnumerable<MatchResult> results) =>
        results.Where(r => r.strategy != "campaign")
            .Concat(results.Where(r => r.strategy == "campaign").GroupBy(r => (r.difficulty, r.seed, r.level)).Select(g => g.MaxBy(r => r.attempt)!));

    public static string Summary(IReadOnlyList<MatchResult> all, GameContent content)
    {
        var sb = new StringBuilder();
        var results = Counting(all).ToList();
        var levels = content.Levels.Levels.Count;
        sb.AppendLine("Wins (matches won of played; for the campaign, levels won of levels):");
        sb.AppendLine();
        sb.AppendLine("| Strategy | " + string.Join(" | ", Balance.Difficulties) + " |");
        sb.AppendLine("|---|" + string.Concat(Balance.Difficulties.Select(_ => "---|")));
        foreach (var st in Strategies(results, content))
        {
            sb.Append("| ").Append(st);
            foreach (var d in Balance.Difficulties)
            {
                var rs = results.Where(r => r.strategy == st && r.difficulty == d).ToList();
                if (st == "campaign")
                {
                    var seeds = all.Where(r => r.strategy == st && r.difficulty == d).Select(r => r.seed).Distinct().Count();
                    var retries = all.Count(r => r.strategy == st && r.difficulty == d && r.attempt > 1);
                    sb.Append($" | {rs.Count(r => r.won)}/{seeds * levels} ({retries} retries)");
                }
                else
                {
                    var levelsWon = rs.GroupBy(r => r.level).Count(g => g.Count(r => r.won) * 2 > g.Count());
                    sb.Append($" | {rs.Count(r => r.won)}/{rs.Count} ({levelsWon}/{levels} levels)");
                }
            }
            sb.AppendLine(" |");
        }
        sb.AppendLine();
        sb.AppendLine("A level counts as won by a strategy when it wins most of that level's seeds.");
        sb.AppendLine();
        sb.AppendLine("Median match length (briefing's Start to the fall of a base), and the stars of the wins:");
        sb.AppendLine();
        sb.AppendLine("| Difficulty | mixed | campaign | every match but idle | mixed stars 3/2/1 | campaign stars 3/2/1 | mixed base left (mean of wins) |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var d in Balance.Difficulties)
        {
            var mixed = results.Where(r => r.strategy == "mixed" && r.difficulty == d).ToList();
            var camp = results.Where(r => r.strategy == "campaign" && r.difficulty == d).ToList();
            var notIdle = results.Where(r => r.strategy != "idle" && r.difficulty == d);
            sb.AppendLine($"| {d} | {Time(Median(mixed.Select(r => r.seconds)))} | {Time(Median(camp.Select(r => r.seconds)))} | {Time(Median(notIdle.Select(r => r.seconds)))} " +
                $"| {Stars(mixed)} | {Stars(camp)} | {Pct(Mean(mixed.Where(r => r.won).Select(r => r.ourBase)))} |");
        }
        return sb.ToString();
    }

    private static string Stars(List<MatchResult> rs) =>
        $"{rs.Count(r => r.stars == 3)}/{rs.Count(r => r.stars == 2)}/{rs.Count(r => r.stars == 1)}";

    /// <summary>Each target of the balance with its figures and whether it holds.</summary>
    public static string Targets(IReadOnlyList<MatchResult> all, GameContent content)
    {
        var results = Counting(all).ToList();
        var levels = content.Levels.Levels;
        var sb = new StringBuilder();
        void Line(bool ok, string text) => sb.AppendLine($"- {(ok ? "holds" : "**misses**")}: {text}");

        var idleWins = results.Count(r => r.strategy == "idle" && r.won);
        Line(idleWins == 0, $"idle never wins ({idleWins} wins of {results.Count(r => r.strategy == "idle")}).");

        foreach (var d in new[] { "Private", "Corporal" })
        {
            var lost = results.Where(r => r.strategy == "mixed" && r.difficulty == d && !r.won).Select(r => $"{r.level}/{r.seed}").ToList();
            Line(lost.Count == 0, $"the mixed army wins every level on {d} ({(lost.Count == 0 ? "no losses" : "lost level/seed " + string.Join(", ", lost))}).");
        }
        {
            var camp = results.Where(r => r.strategy == "campaign" && r.difficulty == "General").ToList();
            var seeds = all.Where(r => r.strategy == "campaign" && r.difficulty == "General").Select(r => r.seed).Distinct().ToList();
            var finished = seeds.Count(s => camp.Count(r => r.seed == s && r.won) == levels.Count);
            var mixedGeneral = results.Where(r => r.strategy == "mixed" && r.difficulty == "General").GroupBy(r => r.level).Count(g => g.Count(r => r.won) * 2 > g.Count());
            Line(seeds.Count > 0 && finished == seeds.Count, $"on General the campaign player, with the upgrades its rewards buy, wins every level ({finished} of {seeds.Count} campaigns finished; " +
                $"without upgrades the mixed army wins {mixedGeneral} of {levels.Count} General levels).");
        }
        foreach (var kind in content.Units.Kinds)
        {
            var rs = results.Where(r => r.strategy == kind.Name + " spam" && r.difficulty == "General").ToList();
            var won = rs.GroupBy(r => r.level).Count(g => g.Count(r => r.won) * 2 > g.Count());
            Line(won * 3 <= levels.Count, $"{kind.Name} spam wins {won} of {levels.Count} General levels (at most a third).");
        }
        {
            var corporal = results.Where(r => r.difficulty == "Corporal" && (r.strategy == "mixed" || r.strategy == "campaign")).ToList();
            var m = Median(corporal.Select(r => r.seconds));
            Line(m is >= 120 and <= 300, $"a Corporal match of the mixed and campaign players lasts {Time(m)} (median; 2–5 minutes wanted).");
        }
        {
            // Means, not medians: most wins keep the whole base, and the median hides the close ones.
            var byDiff = Balance.Difficulties.Select(d => (d, Mean(results.Where(r => r.strategy == "mixed" && r.difficulty == d && r.won).Select(r => r.ourBase)),
                results.Where(r => r.strategy == "mixed" && r.difficulty == d && r.won).Select(r => (float)r.stars).DefaultIfEmpty(0).Average())).ToList();
            var falling = byDiff[0].Item2 >= byDiff[1].Item2 && byDiff[1].Item2 >= byDiff[2].Item2;
            Line(falling, "harder difficulties leave the mixed army less of its base (mean of wins): " +
                string.Join(", ", byDiff.Select(x => $"{x.d} {Pct(x.Item2)} (stars {x.Item3:0.0})")) + ".");
            var early = results.Where(r => r.strategy == "mixed" && r.won && r.level <= 5).Select(r => r.ourBase);
            var late = results.Where(r => r.strategy == "mixed" && r.won && r.level > 5).Select(r => r.ourBase);
            var (e, l) = (Mean(early), Mean(late));
            Line(e >= l, $"later levels leave the mixed army less of its base: levels 1–5 {Pct(e)}, levels 6–10 {Pct(l)} (mean of wins, every difficulty).");
        }
        {
            var striking = levels.Select((lv, i) => (lv, i)).Where(x => x.lv.Enemy.AirStrikeCount > 0).ToList();
            var without = striking.Where(x => !results.Any(r => r.strategy is "mixed" or "campaign" && r.level == x.i + 1 && r.enemyStrikes > 0)).Select(x => x.i + 1).ToList();
            Line(without.Count == 0, "the enemy calls its air strike on every level that gives it one, against the mixed or campaign player " +
                (without.Count == 0 ? "(all of them)." : $"(never on level {string.Join(", ", without)})."));
            var missing = new List<string>();
            for (var i = 0; i < levels.Count; i++)
            {
                var fielded = results.Where(r => r.strategy is "mixed" or "campaign" && r.level == i + 1).SelectMany(r => r.enemyFielded.Keys).ToHashSet();
                foreach (var k in levels[i].Enemy.AvailableUnits)
                    if (!fielded.Contains("enemy_" + k)) missing.Add($"{k} on level {i + 1}");
            }
            Line(missing.Count == 0, "the enemy fields every kind it is given against the mixed or campaign player " +
                (missing.Count == 0 ? "(all of them)." : $"(never {string.Join(", ", missing)})."));
        }
        return sb.ToString();
    }

    public static string Write(IReadOnlyList<MatchResult> all, GameContent content, int seeds, TimeSpan took, int jobs)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Balance: the bot's table");
        sb.AppendLine();
        sb.AppendLine("Written by `dotnet run -c Release --project tools -- balance`; do not edit by hand. The bot plays every");
        sb.AppendLine("story level on every difficulty headless, in fixed 0.02 s frames, pressing the briefing's Start, the army");
        sb.AppendLine("bar's buttons and the strike button with the pointer as a player does (a press the button refuses buys");
        sb.AppendLine("nothing), and in the campaign the level cards and the shop entries' buttons. The player's decisions come");
        sb.AppendLine($"every {BalanceBot.Think} s; a match not over in {BalanceBot.TimeLimit / 60:0} minutes counts as lost. {seeds} seeds a cell; {all.Count} matches in {took.TotalMinutes:0.0} minutes.");
        sb.AppendLine();
        sb.AppendLine("Strategies: **idle** presses nothing; **mixed** owns every kind at level 0 and keeps its spending near a share");
        sb.AppendLine("per kind (rifles, machine guns, grenadiers, a sniper and tanks; more rifles and few tanks against rockets,");
        sb.AppendLine("anti-tank teams against tanks), moving the shares halfway toward the answers to what the enemy has fielded;");
        sb.AppendLine("it buys the kind furthest below its share, saves up for it while its line holds, and buys what it can afford");
        sb.AppendLine("when the enemy has more units in the field. **campaign** starts a new game at the difficulty from the main");
        sb.AppendLine("menu (rifles and the mine owned), plays the levels in order from their cards, up to three attempts each, and");
        sb.AppendLine("spends its rewards in the shop on a fixed wish list between matches (saving for the next wish rather than");
        sb.AppendLine("skipping it), then plays as the mixed player with what it owns; **<kind> spam** owns every kind and presses");
        sb.AppendLine("only that one. All but idle call an air strike on four or more enemies when the button allows (a profile");
        sb.AppendLine("starts with 50 gems).");
        sb.AppendLine();
        sb.AppendLine("## Summary");
        sb.AppendLine();
        sb.Append(Summary(all, content));
        sb.AppendLine();
        sb.AppendLine("## Targets");
        sb.AppendLine();
        sb.Append(Targets(all, content));
        sb.AppendLine();
        sb.AppendLine("## Every cell");
        sb.AppendLine();
        sb.AppendLine("Medians over the seeds. *Base* is the share of our headquarters' health left (over the wins where there are");
        sb.AppendLine("any, else over all); *theirs* the enemy's left; *units* the units bought by kind; *enemy* the kinds it fielded");
        sb.AppendLine("(units a match) and its strikes used of those given. Campaign rows are its last attempt at the level.");
        sb.AppendLine();
        var results = Counting(all).ToList();
        foreach (var st in Strategies(results, content))
        {
            sb.AppendLine($"### {st}");
            sb.AppendLine();
            sb.AppendLine("| Level | Diff | Wins | Length | Stars | Spent | Units | Base | Theirs | Enemy | Strikes (ours, theirs) |" + (st == "campaign" ? " Shop before |" : ""));
            sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|" + (st == "campaign" ? "---|" : ""));
            foreach (var g in results.Where(r => r.strategy == st).GroupBy(r => (r.level, r.difficulty))
                         .OrderBy(g => g.Key.level).ThenBy(g => Array.IndexOf(Balance.Difficulties, g.Key.difficulty)))
            {
                var rs = g.OrderBy(r => r.seed).ToList();
                var wins = rs.Where(r => r.won).ToList();
                var baseOf = wins.Count > 0 ? wins : rs;
                var units = string.Join(" ", content.Units.Kinds.Select(k => k.Name)
                    .Select(k => (k, Median(rs.Select(r => (float)r.bought.GetValueOrDefault(k)))))
                    .Where(x => x.Item2 > 0).Select(x => $"{Short(x.k)} {x.Item2:0.#}"));
                var enemyKinds = rs.SelectMany(r => r.enemyFielded.Keys).Distinct().OrderBy(k => k)
                    .Select(k => $"{Short(k["enemy_".Length..])} {Median(rs.Select(r => (float)r.enemyFielded.GetValueOrDefault(k))):0.#}");
                var attempts = st == "campaign" ? $" (try {string.Join(",", all.Where(r => r.strategy == st && r.level == g.Key.level && r.difficulty == g.Key.difficulty && r.won).OrderBy(r => r.seed).Select(r => r.attempt))})" : "";
                sb.Append($"| {g.Key.level} | {g.Key.difficulty[0]} | {wins.Count}/{rs.Count}{attempts} | {Time(Median(rs.Select(r => r.seconds)))} ");
                sb.Append($"| {(wins.Count > 0 ? string.Join(",", wins.Select(r => r.stars)) : "–")} | {Median(rs.Select(r => (float)r.spent)):0} | {units} ");
                sb.Append($"| {Pct(Median(baseOf.Select(r => r.ourBase)))} | {Pct(Median(rs.Select(r => r.theirBase)))} | {string.Join(" ", enemyKinds)} ");
                sb.Append($"| {Median(rs.Select(r => (float)r.strikes)):0.#}, {Median(rs.Select(r => (float)r.enemyStrikes)):0.#}/{rs[0].enemyStrikesGiven} |");
                if (st == "campaign") sb.Append($" {rs[0].shop} |");
                sb.AppendLine();
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
