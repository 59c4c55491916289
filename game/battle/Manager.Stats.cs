using Trenchfire.Progress;

namespace Trenchfire.Battle;

public sealed partial class Manager
{
    /// <summary>The match's count, on the manager's object; the battle's parts report to it. None in a bare test scene.</summary>
    public MatchStats? stats;
    /// <summary>The level's best match before this one, once the match has ended.</summary>
    public MatchRecord? bestBefore;
    public bool newBest;

    // Closes the count when a base falls and keeps it if it is the level's best.
    private void FinishStats(bool won)
    {
        if (stats is null || stats.finished) return;
        var record = MatchRecord.Of(stats, won, won ? stars : 0);
        try { newBest = record.KeepIfBest(World.Game().Saves, levelRoot, out bestBefore); }
        catch (Exception e) { World.Log.Warning($"Best match not kept ({e.Message})."); }
        stats.Finish(won, won ? stars : 0);
    }
}
