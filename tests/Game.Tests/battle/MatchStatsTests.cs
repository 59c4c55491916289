/*
 * Tests how a match is counted, remembered and reported. PlayToTheEnd plays a scripted battle and
 * notes every unit it sees, and the tests compare MatchStats, the report's table and the stored
 * MatchRecord with those notes. Further classes cover which of two matches is the better, how the
 * best one is kept per level, the sentence the report shows about it, and damage to our
 * headquarters by enemy kind. The scripted tests rely on a fixed seed and a fixed frame, and on
 * reading the numbers only once the match has ended.
 */
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Progress;
using Trenchfire.Scenes;
using static Trenchfire.Library.unitType;

namespace Trenchfire.Tests.Battle;

/// <summary>The match report's numbers against what the test itself watched happen in a scripted match.</summary>
public sealed class MatchStatsTests : IDisposable
{
    /// <summary>
    /// The same step drives the kit and the test's own clock, so the two times can be compared.
    /// </summary>
    private const float Frame = 0.02f;
    /// <summary>
    /// The seed is fixed so that the match plays out alike on each run. The checks need losses on
    /// both sides.
    /// </summary>
    private readonly GameTestKit kit = new(seed: 3);

    public void Dispose() => kit.Dispose();

    private sealed class Seen
    {
        /// <summary>
        /// Sets, because a unit is met again in every frame it spends on the field and must be
        /// counted once.
        /// </summary>
        public readonly HashSet<battle_ai> ours = new(), theirs = new(), oursDead = new(), theirsDead = new();
        public float fighting;
    }

    // Plays the first level's army against its commander: buys a rifleman whenever it can, takes one back once,
    // calls one air strike, and watches every unit on the field each frame.
    private (Manager m, MatchStats s, Seen seen, int startMoney) PlayToTheEnd(float ourBase, float theirBase, int buys = int.MaxValue, float limit = 400)
    {
        kit.OpenShopOnce();
        var m = kit.LoadBattle(GameTestKit.Setup(ourBase, theirBase));
        kit.Tick(Frame);
        var stats = m.GetComponent<MatchStats>()!;
        var queue = m.GetComponent<GlobalUnitQueue>()!;
        var rifles = queue.unitButtons[0];
        // Taken before the first purchase, as the starting point of the money balance checked
        // later.
        var startMoney = m.money;
        // More than enough gems, so the strike waits for its cooldown and not for its price.
        m.gem = 1000;
        Manager.gameEnded = false; // the briefing dismissed

        var seen = new Seen();
        var cancelled = false;
        var struck = false;
        for (var t = 0f; t < limit && !Manager.gameEnded; t += Frame)
        {
            // Money and room are checked first, so that buys goes down for purchases that can go
            // through. The default limit is too large to be reached.
            if (buys > 0 && m.money >= rifles.price && m.population + rifles.popSpace <= m.maxPopulation) { rifles.buy(); buys--; }
            // Waits until the card counts two, so that taking one back leaves another in place.
            if (!cancelled && rifles.UnitCount >= 2) { rifles.cancel(); cancelled = true; }
            var strike = m.GetComponent<air_strike>()!;
            if (!struck && strike.timer >= strike.cooldownTime && m.gem >= strike.gemPrice)
            {
                strike.strike(false);
                struck = true;
            }
            kit.Tick(Frame);
            // The frame in which the match ends is left out, so this clock may differ from the
            // match's own by about a frame. The comparison allows 0.05 s, two and a half frames.
            if (!Manager.gameEnded) seen.fighting += Frame;
            // The field is walked after the tick, in the last frame as well, so units that fell in
            // the deciding frame are still noted.
            foreach (var go in kit.world.Objects)
            {
                if (go.GetComponent<battle_ai>() is not { } u) continue;
                var friendly = u.type == Library.unitType.friendly;
                (friendly ? seen.ours : seen.theirs).Add(u);
                if (u.died) (friendly ? seen.oursDead : seen.theirsDead).Add(u);
            }
        }
        Assert.True(Manager.gameEnded, "the match did not end");
        // Without a cancelled purchase and a strike, the checks on money and on kills without a
        // kind would pass while proving nothing.
        Assert.True(cancelled && struck, "the script did not cancel or strike");
        return (m, stats, seen, startMoney);
    }

    [Fact]
    public void A_won_match_counts_what_happened_on_the_field()
    {
        var (m, s, seen, startMoney) = PlayToTheEnd(ourBase: 4000, theirBase: 400);
        Assert.True(m.enemyBaseHealth <= 0, "the script should have won");

        Assert.True(s.finished);
        Assert.True(s.won);
        Assert.Equal(m.stars, s.stars);
        Assert.Equal(seen.ours.Count, s.unitsBuilt);
        Assert.Equal(seen.oursDead.Count, s.unitsLost);
        Assert.Equal(seen.theirsDead.Count, s.kills);
        Assert.Equal(seen.theirs.Count, s.enemyUnitsBuilt);
        // The script buys only from the first card, so every unit of ours has to be in slot 0.
        Assert.Equal(seen.ours.Count, s.builtOurs[0]);
        Assert.Equal(seen.oursDead.Count, s.lostOurs.Sum());
        // Losses are indexed by unitID, so each group of dead is compared with the slot of its own
        // kind.
        foreach (var g in seen.theirsDead.GroupBy(u => u.unit.unitID)) Assert.Equal(g.Count(), s.lostTheirs[g.Key]);
        Assert.True(s.kills > 0 && s.unitsLost > 0, "a match with no fighting proves little");
        // A kill is the kind's whose shot hit last; the strike's kills are the enemy's losses but no kind's.
        Assert.Equal(seen.theirsDead.Count(u => u.lastHitBy == 0), s.killsByOurs[0]);
        // A lastHitBy below zero means that no kind made the kill. With 10 kills, 2 of them by the
        // strike, the kinds' kills add up to 8.
        Assert.Equal(s.kills, s.killsByOurs.Sum() + seen.theirsDead.Count(u => u.lastHitBy < 0));
        Assert.True(s.killsByOurs[0] > 0, "the rifles killed nothing");
        // The report shows our kinds' kills in their rows and the enemy's losses by kind in a column of its own.
        var report = kit.world.Objects.FindObjectOfType<MatchReportView>(includeInactive: true)!;
        // Hidden rows are skipped. In the others column 3 holds our kind's kills and column 4 the
        // enemy's losses of that kind.
        for (var i = 0; i < report.rows.Length; i++)
            if (report.rowObjects[i].ActiveSelf)
                Assert.Equal((s.killsByOurs[i].ToString(), s.lostTheirs[i].ToString()), (report.rows[i][3].Content, report.rows[i][4].Content));
        Assert.Equal(s.kills.ToString(), report.total[4].Content);

        // Every coin that moved went through an event: what is left is the start plus earned less spent.
        Assert.Equal(m.money, startMoney + s.moneyEarned - s.moneySpent);
        Assert.Equal(1, s.strikesCalled);
        // The headquarters is counted to its last point, not the overkill of the shot that took it.
        Assert.Equal(400f, s.damageToEnemyBase, 0.01f);
        Assert.Equal(seen.fighting, s.seconds, 0.05f);

        Assert.Equal((0, 0), s.samples[0]);
        // One sample for each whole interval, plus the one at the start and the one at the end.
        // With 5 s between samples, a match of 47 s would give 9 + 2 = 11.
        Assert.Equal((int)(s.seconds / s.sampleSeconds) + 2, s.samples.Count);
        // Samples hold the population in use and not the number of units, so a living unit that
        // takes two places adds 2.
        var aliveOurs = seen.ours.Where(u => !u.died).Sum(u => u.popSpace);
        var aliveTheirs = seen.theirs.Where(u => !u.died).Sum(u => u.popSpace);
        Assert.Equal((aliveOurs, aliveTheirs), s.samples[^1]);

        var kept = MatchRecord.Read(kit.store, "2")!;
        // The record stores whole seconds, rounded, and the full 400 points of the enemy's
        // headquarters. The last number is the one strike.
        Assert.Equal(new MatchRecord(true, m.stars, (int)MathF.Round(s.seconds), s.unitsBuilt, s.unitsLost, s.kills, 400,
            s.moneyEarned, s.moneySpent, 1), kept);
        // The store held no earlier match for this level, so this one is the best.
        Assert.True(m.newBest);
    }

    [Fact]
    public void A_lost_match_is_counted_too_and_nothing_after_the_end_changes_it()
    {
        // Three purchases and a weak base against a huge one make sure that ours is the one to
        // fall.
        var (m, s, seen, _) = PlayToTheEnd(ourBase: 150, theirBase: 100_000, buys: 3);
        Assert.True(m.friendlyBaseHealth <= 0);
        Assert.True(s.finished);
        Assert.False(s.won);
        Assert.Equal(0, s.stars);
        Assert.Equal(seen.ours.Count, s.unitsBuilt);
        // The numbers are copied into a tuple at the end of the match, to be compared after ten
        // more seconds of running.
        var count = (s.unitsLost, s.kills, s.samples.Count, s.seconds);

        kit.Run(10); // units still dying and shots still flying after the fall
        Assert.Equal(count, (s.unitsLost, s.kills, s.samples.Count, s.seconds));
    }

    [Fact]
    public void A_long_match_keeps_a_bounded_chart_that_still_spans_it()
    {
        using var f = new Field();
        var s = f.manager.stats!;
        // Reports a population of 3 to the counter without putting a unit on the field, so nothing
        // can die and the last sample has to be (3, 0).
        s.UnitBuilt(Library.unitType.friendly, 0, 3);
        // Ten intervals more than the chart can hold, so it has to be thinned once on the way.
        f.kit.Run(MatchStats.SampleInterval * (MatchStats.MaxSamples + 10), dt: 0.1f);
        s.Finish(won: true, stars: 3);

        Assert.InRange(s.samples.Count, MatchStats.MaxSamples / 2, MatchStats.MaxSamples + 1);
        // Thinning doubles the time between samples, so fewer of them still cover the whole match
        // from its first sample to its last.
        Assert.Equal(MatchStats.SampleInterval * 2, s.sampleSeconds);
        Assert.Equal((0, 0), s.samples[0]);
        Assert.Equal((3, 0), s.samples[^1]);
    }

    /// <summary>
    /// With 200 samples on 60 columns, column 30 shows 30 × 199 / 59 = 101.2, so sample 101. Ten
    /// samples use only ten columns, one each. A single sample leaves one column, where the span to
    /// divide by is zero and the answer must be 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 60, 0)]
    [InlineData(9, 10, 60, 9)]
    [InlineData(0, 1, 1, 0)]
    [InlineData(30, 200, 60, 101)]
    public void The_chart_spreads_its_samples_over_its_columns_first_and_last_always_shown(int column, int count, int columns, int sample) =>
        Assert.Equal(sample, MatchReportView.SampleFor(column, Math.Min(columns, count), count));
}

/// <summary>The best match per level: what beats what, and that it is kept only when beaten.</summary>
public sealed class MatchRecordTests : IDisposable
{
    private readonly GameTestKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Only the four values that decide between two matches can be chosen. The rest are fixed, so
    /// they cannot tip a comparison.
    /// </summary>
    private static MatchRecord R(bool won, int stars = 0, int seconds = 100, int damage = 0) => new(won, stars, seconds, 5, 2, 7, damage, 300, 250, 0);

    /// <summary>
    /// Each row gives the match, the best so far and whether the match beats it. Anything beats no
    /// record, and three stars in 300 s beat two stars in 100 s because time counts only between
    /// equal stars. An exact tie does not count as better, so the older record stays.
    /// </summary>
    public static TheoryData<MatchRecord, MatchRecord?, bool> Orders => new()
    {
        { R(false, damage: 10), null, true },
        { R(true, 1, 300), R(false, damage: 999), true },
        { R(false, damage: 999), R(true, 1, 300), false },
        { R(true, 3, 300), R(true, 2, 100), true },
        { R(true, 2, 100), R(true, 3, 300), false },
        { R(true, 3, 99), R(true, 3, 100), true },
        { R(true, 3, 100), R(true, 3, 100), false },
        { R(false, damage: 51), R(false, damage: 50), true },
        { R(false, damage: 50), R(false, damage: 50), false },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_win_beats_a_defeat_then_more_stars_then_the_quicker_win_then_more_damage(MatchRecord match, MatchRecord? best, bool better) =>
        Assert.Equal(better, match.IsBetterThan(best));

    [Fact]
    public void The_level_keeps_its_best_match_and_a_worse_one_leaves_it_alone()
    {
        Assert.True(R(true, 2, 200).KeepIfBest(kit.store, "2", out var before));
        // The out value is the best before this call, which is null for the first match of a
        // level.
        Assert.Null(before);
        Assert.Equal("""{"won":true,"stars":2,"seconds":200,"built":5,"lost":2,"kills":7,"baseDamage":0,"earned":300,"spent":250,"strikes":0}""", kit.SaveFile("match-2"));

        // One star loses to two however quick the win was. The call still hands back the record
        // that stands.
        Assert.False(R(true, 1, 50).KeepIfBest(kit.store, "2", out before));
        Assert.Equal(R(true, 2, 200), before);
        Assert.True(R(true, 3, 400).KeepIfBest(kit.store, "2", out _));
        Assert.Equal(R(true, 3, 400), MatchRecord.Read(kit.store, "2"));
        // Records are kept by level, so another level has none yet.
        Assert.Null(MatchRecord.Read(kit.store, "3"));
    }

    [Fact]
    public void On_a_disk_that_refuses_writes_the_best_lives_on_for_the_run()
    {
        var file = Path.Combine(kit.dataDir, "saves", "match-4.json");
        // A folder of that name makes writing the record fail on disk.
        Directory.CreateDirectory(file); // a folder where the record's file should be

        // The call still reports a new best, and the read below gets it back from what the store
        // holds in memory. The weaker match after it is measured against that same record.
        Assert.True(R(true, 2).KeepIfBest(kit.store, "4", out _));
        Assert.Equal(R(true, 2), MatchRecord.Read(kit.store, "4"));
        Assert.False(R(true, 1).KeepIfBest(kit.store, "4", out _));
    }

    [Fact]
    public void A_damaged_best_is_replaced_by_the_next_match_and_the_file_is_kept_aside()
    {
        Directory.CreateDirectory(Path.Combine(kit.dataDir, "saves"));
        File.WriteAllText(Path.Combine(kit.dataDir, "saves", "match-5.json"), "{not json");

        // Text that cannot be parsed reads as no record at all, so even a defeat with 1 damage
        // becomes the new best.
        Assert.Null(MatchRecord.Read(kit.store, "5"));
        Assert.True(R(false, damage: 1).KeepIfBest(kit.store, "5", out _));
        Assert.Equal(R(false, damage: 1), MatchRecord.Read(kit.store, "5"));
    }
}

/// <summary>
/// Checks the one sentence that compares a match with the level's best, a pure function of three
/// inputs that needs no scene.
/// </summary>
public sealed class MatchReportLineTests
{
    private static MatchRecord R(bool won, int stars = 0, int seconds = 100, int damage = 0) => new(won, stars, seconds, 5, 2, 7, damage, 300, 250, 0);

    /// <summary>
    /// Each row gives whether the match is a new best, the record before it, whether this is the
    /// sandbox, and the sentence. For a new best, the earlier record only decides between "first"
    /// and "new". Otherwise that record is described: 125 s becomes 2:05 with the seconds padded to
    /// two digits, one star stays singular, and the sandbox names damage and kills instead of a win
    /// or a loss. No record gives an empty line.
    /// </summary>
    public static TheoryData<bool, MatchRecord?, bool, string> Lines => new()
    {
        { true, null, false, "First result kept for this level" },
        { true, R(true, 2), false, "New best for this level!" },
        { false, R(true, 3, 125), false, "Best: won with 3 stars in 2:05" },
        { false, R(true, 1, 59), false, "Best: won with 1 star in 0:59" },
        { false, R(false, damage: 1234), false, "Best: lost, after 1,234 damage to the enemy HQ" },
        { false, R(false, damage: 1234), true, "Best: 1,234 damage to the enemy HQ, 7 kills" },
        { false, null, false, "" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_report_says_how_the_match_stands_against_the_level_s_best(bool newBest, MatchRecord? before, bool sandbox, string line) =>
        Assert.Equal(line, MatchReportView.BestLine(newBest, before, sandbox));
}

/// <summary>Damage to our headquarters counted by the enemy kind whose shot did it, which the defeat screen's advice reads.</summary>
public sealed class OurBaseDamageByKindTests
{
    // The shipped kinds by unitID.
    private const int Rifles = 0, Mg = 1, Sniper = 2, Grenades = 3, AntiTank = 4, Tank = 5;
    /// <summary>Where an enemy unit stands with our headquarters in range, its shots flying into it.</summary>
    private const float BeforeOurBase = -Ground.FieldHalfWidth + 11;

    [Fact]
    public void Each_shot_that_hits_our_headquarters_counts_for_the_kind_that_fired_it()
    {
        using var f = new Field(friendlyBase: 1000);
        var stats = f.manager.stats!;
        // Both units stand on the same spot and differ in kind, rate and damage, so their shots
        // can only be told apart by the kind they carry.
        f.Unit(enemy, BeforeOurBase, range: 14, fireRate: 60, damage: 30, unitID: Grenades);
        f.Unit(enemy, BeforeOurBase, range: 14, fireRate: 120, damage: 4, unitID: Mg);
        f.Run(3);
        // A shot of no kind counts in the sum, never for a kind.
        f.Fire(enemy, BeforeOurBase, damage: 7, west: true);
        f.Run(1);

        // The loss is read from the base itself and then compared with the counter. With 1000
        // health the base survives, so no damage is cut off.
        var lost = 1000 - f.manager.friendlyBaseHealth;
        Assert.Equal(lost, stats.damageToOurBase, 0.01f);
        Assert.True(stats.damageToOurBaseBy[Grenades] > 60, $"grenades: {stats.damageToOurBaseBy[Grenades]}");
        Assert.True(stats.damageToOurBaseBy[Mg] > 8, $"MG: {stats.damageToOurBaseBy[Mg]}");
        // The single shot of 7 was fired without a kind, so the sum over the kinds falls short of
        // the whole by exactly that much.
        Assert.Equal(lost - 7, stats.damageToOurBaseBy.Sum(), 0.01f);
        Assert.All(new[] { Rifles, Sniper, AntiTank, Tank }, id => Assert.Equal(0, stats.damageToOurBaseBy[id]));
        // The machine gun has the higher rate but does 4 a shot against 30, so the grenades must
        // come out ahead.
        Assert.Equal(Grenades, stats.MostDamagingToOurBase());
    }

    [Fact]
    public void The_shot_that_levels_our_headquarters_counts_only_the_health_it_had_left()
    {
        using var f = new Field(friendlyBase: 20);
        // The kind is set right after the shot is made, before any step can let it hit. Of its 50
        // damage only the 20 the base had left may be counted.
        f.Fire(enemy, BeforeOurBase, damage: 50, west: true).firedBy = Tank;
        f.Run(1);
        Assert.Equal(20, f.manager.stats!.damageToOurBaseBy[Tank], 0.001f);
    }

    /// <summary>
    /// With nothing above zero, or no kinds at all, the answer is −1. In the last row index 1
    /// reaches 30 first and index 2 only equals it, so 1 stays. 90.5 against 90 shows that
    /// fractions count.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 0 }, -1)]
    [InlineData(new float[] { }, -1)]
    [InlineData(new float[] { 0, 5, 0 }, 1)]
    [InlineData(new float[] { 40, 90, 90.5f }, 2)]
    [InlineData(new float[] { 12, 30, 30 }, 1)] // a tie goes to the first in the army bar's order
    public void The_kind_that_did_the_most_damage_is_named(float[] byKind, int expected)
    {
        // No battle is needed here, because the answer depends only on this array.
        var s = new MatchStats { damageToOurBaseBy = byKind };
        Assert.Equal(expected, s.MostDamagingToOurBase());
    }
}
