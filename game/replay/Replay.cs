using Trenchfire.Progress;

namespace Trenchfire.Replays;

/// <summary>How a recorded battle ended, to check a replay against: who won, on which tick, with how many stars, and
/// a fingerprint of the field at that moment.</summary>
public sealed record ReplayResult(string winner, int ticks, int stars, string fingerprint);

/// <summary>One recorded battle: everything a battle depends on (its scene, the game type, the seed of its rolls, the
/// player's records as the battle found them and the profile as the run held it, the data it was played from) and
/// the player's commands, tick by tick.</summary>
public sealed record Replay(
    int scene,
    string sceneName,
    SaveManager.Profile profile,
    int seed,
    string content,
    string version,
    DateTime recorded,
    IReadOnlyDictionary<string, string> saves,
    IReadOnlyList<PlayerAction> actions,
    ReplayResult result)
{
    public Library.gameType gameType => profile.gameType;

    /// <summary>Better for keeping as a level's best: more stars, then a shorter battle.</summary>
    public bool BeatsAsBest(Replay other) =>
        result.stars != other.result.stars ? result.stars > other.result.stars : result.ticks < other.result.ticks;
}
