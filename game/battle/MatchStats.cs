using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>Counts one match from what happens in it: units built and lost, kills, damage to the headquarters, money
/// earned and spent, air strikes, and the army strength of both sides every few seconds. The battle's parts report
/// to it as things happen; nothing here looks at the field.</summary>
public sealed class MatchStats : Behaviour
{
    /// <summary>Seconds of fighting between two samples of the army strength.</summary>
    public const float SampleInterval = 3f;
    /// <summary>Samples kept; a longer match keeps every other one, so the chart always spans the whole match.</summary>
    public const int MaxSamples = 240;

    /// <summary>Kind titles by unitID, for the report.</summary>
    public string[] kindTitles = Array.Empty<string>();

    /// <summary>Per kind (by unitID) and side: built, lost.</summary>
    public int[] builtOurs = Array.Empty<int>(), lostOurs = Array.Empty<int>(), builtTheirs = Array.Empty<int>(), lostTheirs = Array.Empty<int>();
    /// <summary>Enemy units killed by each of our kinds (the kind that fired the last shot); strikes count in <see cref="kills"/> only.</summary>
    public int[] killsByOurs = Array.Empty<int>();
    public int unitsBuilt, unitsLost, kills, enemyUnitsBuilt;
    public int moneyEarned, moneySpent;
    public float damageToEnemyBase, damageToOurBase;
    /// <summary>Damage to our headquarters by the kind (unitID) that fired it; shots of no kind count only in the sum.</summary>
    public float[] damageToOurBaseBy = Array.Empty<float>();
    public int strikesCalled, enemyStrikesCalled;
    /// <summary>Seconds of fighting: the briefing, the pauses and the end do not count.</summary>
    public float seconds;
    /// <summary>Population places of each side's units alive now.</summary>
    public int strengthOurs, strengthTheirs;
    /// <summary>Army strength of both sides, oldest first; <see cref="sampleSeconds"/> apart.</summary>
    public readonly List<(int ours, int theirs)> samples = new();
    public float sampleSeconds = SampleInterval;
    public bool finished;
    public bool won;
    public int stars;

    private readonly List<Action<MatchStats>> _finished = new();

    /// <summary>Heard once when the match ends, after the last sample.</summary>
    public void AddFinishedListener(Action<MatchStats> listener) => _finished.Add(listener);

    private float _sinceSample;

    public void SetKinds(IReadOnlyList<(int unitID, string title)> kinds)
    {
        var n = 0;
        foreach (var k in kinds) n = Math.Max(n, k.unitID + 1);
        kindTitles = new string[n];
        foreach (var k in kinds) kindTitles[k.unitID] = k.title;
        builtOurs = new int[n]; lostOurs = new int[n]; builtTheirs = new int[n]; lostTheirs = new int[n]; killsByOurs = new int[n];
        damageToOurBaseBy = new float[n];
    }

    protected override void Start() => samples.Add((0, 0));

    protected override void Update()
    {
        if (finished || Manager.gameEnded || Manager.paused) return;
        var dt = World.Time.DeltaTime;
        seconds += dt;
        _sinceSample += dt;
        if (_sinceSample >= sampleSeconds)
        {
            _sinceSample -= sampleSeconds;
            Sample();
        }
    }

    private void Sample()
    {
        samples.Add((strengthOurs, strengthTheirs));
        if (samples.Count <= MaxSamples) return;
        // Halve the resolution: keep every other sample, the first and the latest among them.
        var kept = new List<(int, int)>(samples.Count / 2 + 1);
        for (var i = 0; i < samples.Count; i += 2) kept.Add(samples[i]);
        samples.Clear();
        samples.AddRange(kept);
        sampleSeconds *= 2;
    }

    public void UnitBuilt(Library.unitType side, int unitID, int popSpace)
    {
        if (finished) return;
        if (side == Library.unitType.friendly) { unitsBuilt++; strengthOurs += popSpace; Count(builtOurs, unitID); }
        else { enemyUnitsBuilt++; strengthTheirs += popSpace; Count(builtTheirs, unitID); }
    }

    /// <summary>A unit of <paramref name="side"/> died; the other side killed it, with a last shot of the kind
    /// <paramref name="killedBy"/> (a unitID, or -1: an aircraft's, or none).</summary>
    public void UnitDied(Library.unitType side, int unitID, int popSpace, int killedBy = -1)
    {
        if (finished) return;
        if (side == Library.unitType.friendly) { unitsLost++; strengthOurs = Math.Max(0, strengthOurs - popSpace); Count(lostOurs, unitID); }
        else { kills++; strengthTheirs = Math.Max(0, strengthTheirs - popSpace); Count(lostTheirs, unitID); Count(killsByOurs, killedBy); }
    }

    /// <summary>A headquarters of <paramref name="side"/> lost <paramref name="damage"/> of its <paramref name="healthBefore"/>
    /// to a shot of the kind <paramref name="firedBy"/> (a unitID, or -1); what a shot takes beyond zero is not damage dealt.</summary>
    public void BaseDamaged(Library.unitType side, float damage, float healthBefore, int firedBy = -1)
    {
        if (finished || damage <= 0) return;
        var dealt = Math.Clamp(damage, 0, Math.Max(0, healthBefore));
        if (side == Library.unitType.enemy) damageToEnemyBase += dealt;
        else
        {
            damageToOurBase += dealt;
            if ((uint)firedBy < (uint)damageToOurBaseBy.Length) damageToOurBaseBy[firedBy] += dealt;
        }
    }

    /// <summary>The enemy kind (unitID) that did our headquarters the most damage, the first in the army bar's order
    /// on a tie; -1 when no kind did any.</summary>
    public int MostDamagingToOurBase()
    {
        var most = -1;
        for (var i = 0; i < damageToOurBaseBy.Length; i++)
            if (damageToOurBaseBy[i] > 0 && (most < 0 || damageToOurBaseBy[i] > damageToOurBaseBy[most])) most = i;
        return most;
    }

    public void MoneyEarned(int amount) { if (!finished && amount > 0) moneyEarned = Economy.Purse.Add(moneyEarned, amount); }
    public void MoneySpent(int amount) { if (!finished && amount > 0) moneySpent = Economy.Purse.Add(moneySpent, amount); }
    /// <summary>A queued unit was cancelled and paid back: that money was never spent.</summary>
    public void MoneyRefunded(int amount) { if (!finished && amount > 0) moneySpent = Math.Max(0, moneySpent - amount); }

    public void StrikeCalled(Library.unitType side)
    {
        if (finished) return;
        if (side == Library.unitType.friendly) strikesCalled++;
        else enemyStrikesCalled++;
    }

    /// <summary>Closes the count with the match's last sample; later reports change nothing.</summary>
    public void Finish(bool won, int stars)
    {
        if (finished) return;
        samples.Add((strengthOurs, strengthTheirs));
        this.won = won;
        this.stars = stars;
        finished = true;
        foreach (var l in _finished)
        {
            try { l(this); }
            catch (Exception e) { World.ReportFault(this, "finished", e); }
        }
    }

    private static void Count(int[] byKind, int unitID)
    {
        if ((uint)unitID < (uint)byKind.Length) byKind[unitID]++;
    }
}
