using System.Globalization;
using Trenchfire.Engine;

namespace Trenchfire.Replays;

/// <summary>The replays kept in the data folder: each battle scene's last one and its best one (most stars, then
/// shortest), as <c>replays/N-last.json</c> and <c>replays/N-best.json</c> for build index N.</summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";

    private readonly Log log;
    private bool _warned;

    public ReplayStore(string dataFolder, Log log)
    {
        this.log = log;
        Folder = Path.GetFullPath(Path.Combine(dataFolder, FolderName));
        // A write killed before its rename leaves its temporary file; the replay itself is whole.
        var removed = AtomicFile.RemoveAbandonedTempFiles(Folder, n => n.EndsWith(".json", StringComparison.Ordinal));
        if (removed > 0) log.Info($"Removed {removed} temporary file(s) left in {Folder} by replay writes that were interrupted.");
    }

    public string Folder { get; }

    public string LastPath(int scene) => Path.Combine(Folder, scene.ToString(CultureInfo.InvariantCulture) + "-last.json");
    public string BestPath(int scene) => Path.Combine(Folder, scene.ToString(CultureInfo.InvariantCulture) + "-best.json");

    /// <summary>Keeps <paramref name="r"/> as its scene's last replay, and as its best when it beats the one kept. A
    /// kept best that cannot be read is moved aside first; a disk that takes nothing costs a warning, once.</summary>
    public void Keep(Replay r)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var text = ReplayFile.Write(r);
            AtomicFile.WriteAllText(LastPath(r.scene), text);
            if (BeatsKeptBest(r)) AtomicFile.WriteAllText(BestPath(r.scene), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) log.Debug($"Replay not kept: {e.Message}");
            else log.Warning($"The replay could not be kept in {Folder}: {e.Message}");
            _warned = true;
        }
    }

    /// <summary>The kept best of <paramref name="scene"/>, or null when there is none or it cannot be played.</summary>
    public Replay? Best(int scene)
    {
        try { return TryRead(BestPath(scene)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private bool BeatsKeptBest(Replay r)
    {
        var path = BestPath(r.scene);
        if (!File.Exists(path)) return true;
        var kept = TryRead(path);
        return kept is null || r.BeatsAsBest(kept);
    }

    // A damaged file is moved aside, byte for byte, before a new one may take its place.
    private Replay? TryRead(string path)
    {
        if (!File.Exists(path)) return null;
        try { return ReplayFile.Read(path); }
        catch (ReplayFileException e)
        {
            try
            {
                var aside = SafeFile.KeepAsideBeside(path);
                log.Warning($"The replay {path} cannot be played: {e.Message}. It was kept aside as {aside}.");
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The replay {path} cannot be played: {e.Message}; it could not be kept aside ({io.Message}).");
                throw;
            }
            return null;
        }
    }
}
