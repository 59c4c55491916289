using System.Globalization;
using System.Text;
using Trenchfire.Content;

namespace Trenchfire.Tools;

/// <summary>The players' figures as markdown: the summary, the targets checked, every model × difficulty × level, and
/// every campaign's path.</summary>
internal static class BalanceTable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A level counts as won by a model when it wins at least this share of its seeds (4 of 5).</summary>
    private static bool Won(IEnumerable<MatchResult> seeds)
    {
        var rs = seeds.ToList();
        return rs.Count > 0 && rs.Count(r => r.won) * 5 >= rs.Count * 4;
    }

    private static float Median(IEnumerable<float> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return float.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static string Time(float s) => float.IsNaN(s) ? "–" : Progress.MatchRecord.Clock((int)s);

    private static string Short(string d) => d[..1];

    private static List<string> Models(IEnumerable<MatchResult> results) =>
        PlayerModel.All.Select(m => m.Name).Where(n => results.Any(r => r.strategy == n)).ToList();

    private static List<string> Present(IEnumerable<MatchResult> results) =>
        Balance.Difficulties.Where(d => results.Any(r => r.difficulty == d)).ToList();

    /// <summary>Each campaign: its matches in order, by model, difficulty and seed.</summary>
    private static IEnumerable<IGrouping<(string model, string difficulty, int seed), MatchResult>> Campaigns(IEnumerable<MatchResult> all) =>
        all.Where(r => r.job == "campaign").GroupBy(r => (r.strategy, r.difficulty, r.seed))
            .OrderBy(g => Array.FindIndex(PlayerModel.All, m => m.Name == g.Key.Item1))
            .ThenBy(g => Array.IndexOf(Balance.Difficulties, g.Key.Item2)).ThenBy(g => g.Key.Item3);

    /// <summary>The highest level a campaign won in a row from level 1, and the most tries any level took.</summary>
    private static (int reached, int mostTries, bool finished) Path(IEnumerable<MatchResult> campaign, int levels)
    {
        var rs = campaign.ToList();
        var wonLevels = rs.Where(r => r.won).Select(r => r.level).ToHashSet();
        var reached = 0;
        while (wonLevels.Contains(reached + 1)) reached++;
        var tries = rs.Count == 0 ? 0 : rs.Max(r => r.attempt);
        return (reached, tries, reached == levels);
    }

    private static float StarsOf(IEnumerable<MatchResult> seeds) => Median(seeds.Select(r => (float)(r.won ? r.stars : 0)));

    public static string Summary(IReadOnlyList<MatchResult> all, GameContent content)
    {
        var sb = new StringBuilder();
        var levels = content.Levels.Levels.Count;
        var diffs = Present(all);
        var cells = all.Where(r => r.job == "cell").ToList();
        sb.AppendLine("Levels won from the profile the model has on reaching each (at least 4 of the seeds), and its campaigns");
        sb.AppendLine("(finished of played; the most tries a level took; where an unfinished one stopped):");
        sb.AppendLine();
        sb.AppendLine("| Model | " + string.Join(" | ", diffs.Select(d => $"{d} levels")) + " | " + string.Join(" | ", diffs.Select(d => $"{d} campaigns")) + " |");
        sb.AppendLine("|---|" + string.Concat(diffs.Select(_ => "---|")) + string.Concat(diffs.Select(_ => "---|")));
        foreach (var m in Models(all))
        {
            sb.Append("| ").Append(m);
            foreach (var d in diffs)
            {
                var rs = cells.Where(r => r.strategy == m && r.difficulty == d).GroupBy(r => r.level).ToList();
                sb.Append(rs.Count == 0 ? " | –" : $" | {rs.Count(g => Won(g))}/{rs.Count}");
            }
            foreach (var d in diffs)
            {
                var cs = Campaigns(all).Where(g => g.Key.model == m && g.Key.difficulty == d).Select(g => Path(g, levels)).ToList();
                if (cs.Count == 0) { sb.Append(" | –"); continue; }
                var stops = cs.Where(c => !c.finished).Select(c => c.reached + 1).ToList();
                sb.Append($" | {cs.Count(c => c.finished)}/{cs.Count}, tries ≤ {cs.Max(c => c.mostTries)}{(stops.Count > 0 ? ", stopped at " + string.Join(", ", stops) : "")}");
            }
            sb.AppendLine(" |");
        }
        sb.AppendLine();
        var spam = all.Where(r => r.job == "spam").ToList();
        if (spam.Count > 0)
        {
            sb.AppendLine("Single-kind spam, every kind owned at level 0, General levels won (plain; holding until the cap, then pushing):");
            sb.AppendLine();
            sb.AppendLine("| Kind | Plain | Held |");
            sb.AppendLine("|---|---|---|");
            foreach (var k in content.Units.Kinds)
            {
                string Of(string name) => spam.Where(r => r.strategy == name).GroupBy(r => r.level) is var g && g.Any() ? $"{g.Count(x => Won(x))}/{g.Count()}" : "–";
                sb.AppendLine($"| {k.Name} | {Of(k.Name + " spam")} | {Of(k.Name + " spam, held")} |");
            }
            sb.AppendLine();
        }
        sb.AppendLine("Median match length (briefing's Start to the fall of a base) over every model's cells, and stars of the wins:");
        sb.AppendLine();
        sb.AppendLine("| Difficulty | Median | Longest | Stars 3/2/1 | Lost |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var d in diffs)
        {
            var rs = cells.Where(r => r.difficulty == d).ToList();
            if (rs.Count == 0) continue;
            sb.AppendLine($"| {d} | {Time(Median(rs.Select(r => r.seconds)))} | {Time(rs.Max(r => r.seconds))} | " +
                $"{rs.Count(r => r.won && r.stars == 3)}/{rs.Count(r => r.won && r.stars == 2)}/{rs.Count(r => r.won && r.stars == 1)} | {rs.Count(r => !r.won)} of {rs.Count} |");
        }
        return sb.ToString();
    }

    /// <summary>Each target with its figures and whether it holds.</summary>
    public static string Targets(IReadOnlyList<MatchResult> all, GameContent content)
    {
        var levels = content.Levels.Levels.Count;
        var cells = all.Where(r => r.job == "cell").ToList();
        var models = Models(all);
        var sb = new StringBuilder();
        void Line(bool ok, string text) => sb.AppendLine($"- {(ok ? "holds" : "**misses**")}: {text}");
        string List(IEnumerable<string> xs, string none = "none") => xs.Any() ? string.Join("; ", xs) : none;

        var idle = all.Where(r => r.job == "idle").ToList();
        if (idle.Count > 0) Line(idle.All(r => !r.won), $"idle never wins ({idle.Count(r => r.won)} wins of {idle.Count}).");

        var campaigns = Campaigns(all).Select(g => (g.Key, path: Path(g, levels))).ToList();
        if (campaigns.Count > 0)
        {
            var priv = campaigns.Where(c => c.Key.difficulty == "Private").ToList();
            var bad = priv.Where(c => !c.path.finished || c.path.mostTries > 1).Select(c => $"{c.Key.model} seed {c.Key.seed}: {(c.path.finished ? $"{c.path.mostTries} tries" : $"stopped at {c.path.reached + 1}")}");
            if (priv.Count > 0) Line(!bad.Any(), $"every model finishes the Private campaign with no retry ({priv.Count(c => c.path.finished && c.path.mostTries == 1)} of {priv.Count}; misses: {List(bad)}).");
            var corp = campaigns.Where(c => c.Key.difficulty == "Corporal").ToList();
            bad = corp.Where(c => !c.path.finished).Select(c => $"{c.Key.model} seed {c.Key.seed} stopped at {c.path.reached + 1}");
            if (corp.Count > 0) Line(!bad.Any(), $"every model finishes the Corporal campaign with at most 3 tries a level ({corp.Count(c => c.path.finished)} of {corp.Count}; most tries {corp.Max(c => c.path.mostTries)}; misses: {List(bad)}).");
            var gen = campaigns.Where(c => c.Key.difficulty == "General").ToList();
            if (gen.Count > 0)
            {
                bad = gen.Where(c => c.path.reached < 5).Select(c => $"{c.Key.model} seed {c.Key.seed} stopped at {c.path.reached + 1}");
                Line(!bad.Any(), $"on General every model wins at least levels 1–5 (lowest reached: {gen.Min(c => c.path.reached)}; misses: {List(bad)}).");
                var best = gen.GroupBy(c => c.Key.model).Select(g => (model: g.Key, done: g.Count(c => c.path.finished), of: g.Count())).OrderByDescending(x => (float)x.done / x.of).First();
                Line(best.done == best.of, $"on General the best model finishes: {best.model} finishes {best.done} of {best.of} " +
                    $"(finished by every model: {string.Join(", ", gen.GroupBy(c => c.Key.model).Select(g => $"{g.Key} {g.Count(c => c.path.finished)}/{g.Count()}"))}).");
            }
        }

        foreach (var d in new[] { "Private", "Corporal" })
        {
            var rs = cells.Where(r => r.difficulty == d).ToList();
            if (rs.Count == 0) continue;
            var lost = rs.GroupBy(r => (r.strategy, r.level)).Where(g => !Won(g)).OrderBy(g => g.Key.strategy).ThenBy(g => g.Key.level)
                .Select(g => $"{g.Key.strategy} level {g.Key.level} {g.Count(r => r.won)}/{g.Count()}");
            Line(!lost.Any(), $"every model wins every {d} level from the profile it has on reaching it (misses: {List(lost)}).");
        }
        {
            var rs = cells.Where(r => r.difficulty == "General").ToList();
            if (rs.Count > 0)
            {
                var perModel = models.Select(m => (m, won: rs.Where(r => r.strategy == m).GroupBy(r => r.level).Count(g => Won(g)),
                    of: rs.Where(r => r.strategy == m).Select(r => r.level).Distinct().Count())).Where(x => x.of > 0).ToList();
                var need = (int)Math.Ceiling(0.7 * levels);
                Line(perModel.All(x => x.won >= need * x.of / levels), $"every model wins at least {need} of {levels} General levels ({string.Join(", ", perModel.Select(x => $"{x.m} {x.won}/{x.of}"))}).");
            }
        }
        {
            var spam = all.Where(r => r.job == "spam").GroupBy(r => r.strategy).ToList();
            if (spam.Count > 0)
            {
                var won = spam.Select(g => (g.Key, won: g.GroupBy(r => r.level).Count(x => Won(x)), of: g.Select(r => r.level).Distinct().Count())).ToList();
                var worst = won.MaxBy(x => x.won);
                Line(won.All(x => x.won * levels <= 3 * x.of), $"no single-kind spam wins more than 3 of {levels} General levels (most: {worst.Key} {worst.won}/{worst.of}; " +
                    $"{string.Join(", ", won.Where(x => x.won > 0).Select(x => $"{x.Key} {x.won}"))}).");
            }
        }
        {
            var played = all.Where(r => r.job is "cell" or "campaign").ToList();
            var longest = played.Count == 0 ? 0 : played.Max(r => r.seconds);
            var stuck = played.Where(r => r.timedOut).Select(r => $"{r.strategy} {Short(r.difficulty)} level {r.level} seed {r.seed}").ToList();
            Line(stuck.Count == 0, $"no match of any model lasts more than {BalanceBot.TimeLimit / 60:0} minutes (longest {Time(longest)}; stalemates: {List(stuck)}).");
        }
        {
            var rising = new List<string>();
            foreach (var m in models)
                for (var l = 1; l <= levels; l++)
                {
                    var stars = Balance.Difficulties.Select(d => cells.Where(r => r.strategy == m && r.level == l && r.difficulty == d).ToList())
                        .Where(g => g.Count > 0).Select(StarsOf).ToList();
                    for (var i = 1; i < stars.Count; i++)
                        if (stars[i] > stars[i - 1]) { rising.Add($"{m} level {l} ({string.Join("/", stars)})"); break; }
                }
            Line(rising.Count == 0, $"stars do not rise with difficulty on any level, for any model (median stars of its seeds, a loss 0; rising: {List(rising)}).");
        }
        {
            var corp = Median(cells.Where(r => r.difficulty == "Corporal").Select(r => r.seconds));
            var gen = Median(cells.Where(r => r.difficulty == "General").Select(r => r.seconds));
            if (!float.IsNaN(corp)) Line(corp is >= 120 and <= 300, $"a Corporal match lasts {Time(corp)} (median of every model's; 2–5 minutes wanted).");
            if (!float.IsNaN(gen)) Line(gen <= 420, $"a General match lasts {Time(gen)} (median of every model's; at most 7 minutes wanted).");
        }
        return sb.ToString();
    }

    /// <summary>Per difficulty, model × level: wins of the seeds, median stars, median length.</summary>
    private static void Cells(StringBuilder sb, IReadOnlyList<MatchResult> all, GameContent content)
    {
        var levels = content.Levels.Levels.Count;
        var cells = all.Where(r => r.job is "cell" or "spam").ToList();
        foreach (var d in Present(cells))
        {
            sb.AppendLine($"### {d}");
            sb.AppendLine();
            var present = Enumerable.Range(1, levels).Where(l => cells.Any(r => r.difficulty == d && r.level == l)).ToList();
            sb.AppendLine("| Model | " + string.Join(" | ", present.Select(l => l.ToString(Inv))) + " |");
            sb.AppendLine("|---|" + string.Concat(present.Select(_ => "---|")));
            var rows = Models(cells).Concat(cells.Where(r => r.job == "spam").Select(r => r.strategy).Distinct().OrderBy(s => s, StringComparer.Ordinal));
            foreach (var m in rows)
            {
                var rs = cells.Where(r => r.strategy == m && r.difficulty == d).ToList();
                if (rs.Count == 0) continue;
                sb.Append("| ").Append(m);
                foreach (var l in present)
                {
                    var g = rs.Where(r => r.level == l).ToList();
                    if (g.Count == 0) { sb.Append(" | "); continue; }
                    var wins = g.Count(r => r.won);
                    var text = $"{wins}/{g.Count} {StarsOf(g):0.#}★ {Time(Median(g.Select(r => r.seconds)))}";
                    sb.Append(" | ").Append(Won(g) ? text : $"**{text}**");
                }
                sb.AppendLine(" |");
            }
            sb.AppendLine();
        }
    }

    /// <summary>Every campaign, level by level: tries, stars of the win, money before and after the shop visit before it.</summary>
    private static void Paths(StringBuilder sb, IReadOnlyList<MatchResult> all, GameContent content)
    {
        var levels = content.Levels.Levels.Count;
        sb.AppendLine("Each level as *level: tries, stars of the win (✗ lost), money before → after the shop*. The shop column is");
        sb.AppendLine("what the campaign owned when it played its last level.");
        sb.AppendLine();
        sb.AppendLine("| Model | Diff | Seed | Path | Owned at the end |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var g in Campaigns(all))
        {
            var steps = g.GroupBy(r => r.level).OrderBy(x => x.Key).Select(x =>
            {
                var tries = x.OrderBy(r => r.attempt).ToList();
                var last = tries[^1];
                var first = tries[0];
                return $"{x.Key}: {tries.Count}, {(last.won ? last.stars + "★" : "✗")}, {first.moneyBefore}→{first.moneyAfter}";
            });
            var path = Path(g, levels);
            sb.AppendLine($"| {g.Key.model} | {Short(g.Key.difficulty)} | {g.Key.seed} | {string.Join(" · ", steps)}{(path.finished ? "" : " · stops")} | {g.MaxBy(r => (r.level, r.attempt))!.shop} |");
        }
        sb.AppendLine();
    }

    public static string Write(IReadOnlyList<MatchResult> all, GameContent content, TimeSpan took)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Balance: the players' table");
        sb.AppendLine();
        sb.AppendLine("Written by `dotnet run -c Release --project tools -- balance`; do not edit by hand (`--models a,b`,");
        sb.AppendLine("`--only campaign|cell`, `--difficulty`, `--levels` rerun a part of it into `--out FILE`). Scripted players");
        sb.AppendLine("play the game's own scenes headless in fixed 0.02 s frames, pressing with the pointer what a player presses:");
        sb.AppendLine("the main menu's new game and difficulty, the shop entries' buttons, the level cards, the briefing's Start,");
        sb.AppendLine("the army bar, the strike button and the army order (a press a button refuses does nothing). A match still");
        sb.AppendLine($"fought after {BalanceBot.TimeLimit / 60:0} minutes is a stalemate and counts as lost. {all.Count} matches in {took.TotalMinutes:0.0} minutes.");
        sb.AppendLine();
        sb.AppendLine("Every model fights as a mixed army of what it owns: a share of its spending per kind (rifles, machine guns,");
        sb.AppendLine("grenadiers, a sniper and tanks; more rifles and few tanks against rockets, bazookas against tanks, read from");
        sb.AppendLine("the briefing), buying the kind furthest below its share, saving for it while its line holds and buying what");
        sb.AppendLine("it can afford when outnumbered; a model that answers what it sees moves its shares halfway toward the kinds");
        sb.AppendLine("that beat what the enemy has fielded. Strikes are called on four or more enemies. Each model plays:");
        sb.AppendLine($"- **campaigns**: a new game from the menu, the levels in order, up to 3 tries each, the rewards spent in the shop by its order before every match, no replays for money ({Balance.CampaignSeeds} seeds);");
        sb.AppendLine($"- **cells**: every level alone, from the profile it has on reaching it: a new game plus the whole first-win reward of every level before, spent by its order ({Balance.CellSeeds} seeds; a level is won at 4 of 5).");
        sb.AppendLine();
        sb.AppendLine("| Model | Plays |");
        sb.AppendLine("|---|---|");
        foreach (var m in PlayerModel.All) sb.AppendLine($"| {m.Name} | {m.Describe()} |");
        sb.AppendLine();
        sb.AppendLine("**Spam** owns every kind at level 0 and presses only one, every 0.1 s, with strikes, plain or holding until");
        sb.AppendLine("the cap and then pushing; **idle** presses nothing.");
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
        sb.AppendLine("Wins of the seeds, median stars (a loss 0) and median length; a level the model does not win (fewer than 4");
        sb.AppendLine("of 5) in bold.");
        sb.AppendLine();
        Cells(sb, all, content);
        sb.AppendLine("## Every campaign");
        sb.AppendLine();
        Paths(sb, all, content);
        return sb.ToString();
    }
}
