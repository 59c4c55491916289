using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Replays;

/// <summary>How one battle scene is played: fought by the player (recording) or played back from a replay. Made by
/// <see cref="ReplayService.Begin"/> before anything of the scene is built.</summary>
public sealed class BattleSession
{
    internal BattleSession(int seed, IReadOnlyDictionary<string, string> saves, SaveManager.Profile profile, Replay? playing,
        SaveStore? realSaves, SaveManager.Profile realProfile, string? tempFolder)
    {
        this.seed = seed;
        this.saves = saves;
        this.profile = profile;
        _realProfile = realProfile;
        this.playing = playing;
        _realSaves = realSaves;
        _tempFolder = tempFolder;
    }

    public int seed { get; }
    /// <summary>The player's records as the battle found them.</summary>
    public IReadOnlyDictionary<string, string> saves { get; }
    /// <summary>The profile as the run held it when the battle began.</summary>
    public SaveManager.Profile profile { get; }
    /// <summary>The replay being played, or null in a battle the player fights.</summary>
    public Replay? playing { get; }
    internal readonly SaveStore? _realSaves;
    internal readonly SaveManager.Profile _realProfile;
    internal readonly string? _tempFolder;
    internal bool ended;
}

/// <summary>The game's replays: the one to play at the next battle, the last one recorded, and the kept files.
/// A replay plays on a copy of the records it was recorded with, so it can neither read nor pay into the player's own.</summary>
public sealed class ReplayService(GameServices services, string dataFolder)
{
    public ReplayStore Store { get; } = new(dataFolder, services.Log);
    /// <summary>Played by the next battle scene that loads, if it is the replay's own.</summary>
    public Replay? Pending { get; set; }
    /// <summary>The last battle recorded in this run.</summary>
    public Replay? Last { get; private set; }

    /// <summary>Why <paramref name="r"/> cannot be played in this game, or null when it can: a replay recorded with
    /// other data would not play out as it was fought, so it is not played at all.</summary>
    public static string? WhyNotPlayable(Replay r, string contentFingerprint, SceneManager scenes)
    {
        if (r.scene >= scenes.SceneCount || scenes.NameOf(r.scene) != r.sceneName)
            return $"its battle '{r.sceneName}' is not in this game";
        if (r.content != contentFingerprint)
            return $"it was recorded with other game data (data {r.content}, this game's {contentFingerprint}), so it would not play out as it was fought";
        return null;
    }

    /// <summary>Starts a battle scene: with a pending replay of this scene, its records take the place of the
    /// player's until <see cref="End"/>, and its seed is used; otherwise the battle is fought on a seed of its own.</summary>
    public BattleSession Begin(World w)
    {
        var replay = Pending;
        Pending = null;
        if (replay is null || replay.scene != w.Scenes.BuildIndex)
        {
            // The world's numbers pick the seed, so a run's seed still makes the run repeatable.
            var seed = w.Random.Range(0, int.MaxValue);
            return new BattleSession(seed, services.Saves.Snapshot(), SaveManager.Current, null, null, default, null);
        }
        var folder = Path.Combine(Path.GetTempPath(), $"trenchfire-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var copy = new SaveStore(folder, services.Log);
        try
        {
            Directory.CreateDirectory(copy.Folder);
            foreach (var (root, text) in replay.saves) AtomicFile.WriteAllText(copy.PathOf(root), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            services.Log.Warning($"The replay's records could not be laid out in {folder}: {e.Message}");
        }
        var realProfile = SaveManager.Current;
        SaveManager.Restore(replay.profile);
        var real = services.UseSaves(copy);
        services.Log.Info($"Playing a replay of {replay.sceneName} recorded {replay.recorded:yyyy-MM-dd HH:mm}.");
        return new BattleSession(replay.seed, replay.saves, replay.profile, replay, real, realProfile, folder);
    }

    /// <summary>Ends a battle scene: the player's own records come back after a replay.</summary>
    public void End(BattleSession s)
    {
        if (s.ended) return;
        s.ended = true;
        if (s._realSaves is not { } real) return;
        services.UseSaves(real);
        // What the replay won or spent was never the player's.
        SaveManager.Restore(s._realProfile);
        try { if (s._tempFolder is { } t) Directory.Delete(t, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { services.Log.Debug($"Replay folder left behind: {e.Message}"); }
    }

    /// <summary>Takes a battle the player has just finished: kept as its scene's last replay (and best, if it is).</summary>
    public void Recorded(Replay r)
    {
        Last = r;
        Store.Keep(r);
    }
}
