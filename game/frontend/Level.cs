using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Frontend;

/// <summary>A level button: its best stars, a lock until the level before it is won, and a press that starts it in story mode.</summary>
public sealed class Level : Behaviour
{
    /// <summary>Build index of the first story level, which is never locked.</summary>
    public const int FirstLevelID = 2;

    public int levelID;
    public GameObject[] starsGO = Array.Empty<GameObject>();
    public GameObject Lock = null!;
    public bool completed;
    public int stars;
    public bool previousLevelCompleted;

    private string ownRoot => levelID.ToString(CultureInfo.InvariantCulture);
    private string previousRoot => (levelID - 1).ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        updateStars();
        // The previous record exists now, so this read succeeds.
        World.Game().Saves.OpenReader(previousRoot).ReadBool("completed", v => previousLevelCompleted = v);
        applyLock();
    }

    /// <summary>Rereads this level's record and the previous one's, creating what is missing, and redraws.</summary>
    public void updateStars()
    {
        var store = World.Game().Saves;
        try
        {
            store.OpenReader(ownRoot)
                .ReadBool("completed", v => completed = v)
                .ReadInt("stars", v => stars = v);
        }
        catch (Exception)
        {
            SaveManager.saveWinForTheRun(store, ownRoot, 0, false);
        }
        try
        {
            store.OpenReader(previousRoot).ReadBool("completed", v => previousLevelCompleted = v);
        }
        catch (Exception)
        {
            store.OpenWriter(previousRoot).Write("completed", false).CommitForTheRun();
        }
        applyLock();
        foreach (var star in starsGO) star.SetActive(false);
        // A hand-edited record may claim more stars than there are images.
        for (var i = 0; i < Math.Min(stars, starsGO.Length); i++) starsGO[i].SetActive(true);
    }

    /// <summary>The story level the player fights next (0 for the first of <paramref name="count"/>): the first one
    /// not yet won, which is always open, or the last once all are won. A record that is missing or cannot be read
    /// counts as not won.</summary>
    public static int NextStoryLevel(SaveStore saves, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var won = false;
            try { saves.OpenReader((FirstLevelID + i).ToString(CultureInfo.InvariantCulture)).ReadBool("completed", v => won = v); }
            catch (SaveStoreException) { }
            if (!won) return i;
        }
        return Math.Max(0, count - 1);
    }

    private void applyLock() => Lock.SetActive(!(previousLevelCompleted || levelID == FirstLevelID));

    public void playLevel()
    {
        SaveManager.gameType = Library.gameType.story;
        World.Scenes.LoadScene(levelID);
    }
}
