using System.Globalization;
using Trenchfire.Battle;

namespace Trenchfire.Progress;

/// <summary>The best match played on one level, kept beside its level record: a win beats a defeat, more stars beat
/// fewer, then the quicker win; between defeats, the one that hurt the enemy headquarters most.</summary>
public sealed record MatchRecord(bool won, int stars, int seconds, int unitsBuilt, int unitsLost, int kills,
    int baseDamage, int moneyEarned, int moneySpent, int strikes)
{
    /// <summary>The record's root for a level's root ("2" gives "match-2").</summary>
    public static string RootOf(string levelRoot) => Prefix + levelRoot;

    public static MatchRecord Of(MatchStats s, bool won, int stars) => new(won, stars, (int)MathF.Round(s.seconds), s.unitsBuilt, s.unitsLost,
        s.kills, (int)MathF.Round(s.damageToEnemyBase), s.moneyEarned, s.moneySpent, s.strikesCalled);

    public bool IsBetterThan(MatchRecord? other)
    {
        if (other is null) return true;
        if (won != other.won) return won;
        if (won) return stars != other.stars ? stars > other.stars : seconds < other.seconds;
        return baseDamage > other.baseDamage;
    }

    /// <summary>The stored best, or none when the level has none yet or it cannot be read.</summary>
    public static MatchRecord? Read(SaveStore store, string levelRoot)
    {
        try
        {
            bool won = false;
            int stars = 0, seconds = 0, built = 0, lost = 0, kills = 0, damage = 0, earned = 0, spent = 0, strikes = 0;
            store.OpenReader(RootOf(levelRoot))
                .ReadBool("won", v => won = v).ReadInt("stars", v => stars = v).ReadInt("seconds", v => seconds = v)
                .ReadInt("built", v => built = v).ReadInt("lost", v => lost = v).ReadInt("kills", v => kills = v)
                .ReadInt("baseDamage", v => damage = v).ReadInt("earned", v => earned = v).ReadInt("spent", v => spent = v)
                .ReadInt("strikes", v => strikes = v);
            return new MatchRecord(won, stars, seconds, built, lost, kills, damage, earned, spent, strikes);
        }
        catch (SaveStoreException e)
        {
            // A best that parses but has lost a key is not lost for good when the next best replaces it.
            if (e.Key is not null) store.KeepAsideBeforeNextWrite(RootOf(levelRoot), e.Describe());
            return null;
        }
    }

    /// <summary>Keeps this match when it beats the stored best. True when it is the new best (on a disk that refuses
    /// writes it lives on for the run, as every record does).</summary>
    public bool KeepIfBest(SaveStore store, string levelRoot, out MatchRecord? previous)
    {
        previous = Read(store, levelRoot);
        if (!IsBetterThan(previous)) return false;
        try
        {
            store.OpenWriter(RootOf(levelRoot))
                .Write("won", won).Write("stars", stars).Write("seconds", seconds)
                .Write("built", unitsBuilt).Write("lost", unitsLost).Write("kills", kills)
                .Write("baseDamage", baseDamage).Write("earned", moneyEarned).Write("spent", moneySpent)
                .Write("strikes", strikes)
                .CommitForTheRun();
        }
        catch (SaveStoreException e)
        {
            // A damaged record file that could not be read is kept aside by the store; the match still counts here.
            store.Log.Warning($"Best match of level {levelRoot} not kept ({e.Message}).");
        }
        return true;
    }

    /// <summary>Forgets every level's best, for a new game: a match is compared with the game it belongs to.</summary>
    public static void ForgetAll(SaveStore store)
    {
        var forgotten = 0;
        foreach (var root in store.Roots())
            if (root.StartsWith(Prefix, StringComparison.Ordinal) && store.Remove(root)) forgotten++;
        if (forgotten > 0) store.Log.Info($"Forgot the best matches of {forgotten} level(s) of the last game.");
    }

    private const string Prefix = "match-";

    /// <summary>"2:05" for 125 seconds.</summary>
    public static string Clock(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
}
