using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Progress;

/// <summary>The player profile, shared by every scene, stored under "stats"; as a component it shows money and gems.</summary>
public class SaveManager : Behaviour
{
    public const string StatsRoot = "stats";
    public const int FirstSaveGems = 50;

    public static int savedMoney;
    public static int savedGem;
    public static bool saved;
    public static Library.difficulty Difficulty = Library.difficulty.Private;
    public static Library.gameType gameType = Library.gameType.sandbox;

    public Text MoneyText = null!;
    public Text GemText = null!;

    /// <summary>The profile as this run holds it: what a battle starts from when its record cannot be read.</summary>
    public readonly record struct Profile(int money, int gem, bool saved, Library.difficulty difficulty, Library.gameType gameType);

    public static Profile Current => new(savedMoney, savedGem, saved, Difficulty, gameType);

    public static void Restore(Profile p) =>
        (savedMoney, savedGem, saved, Difficulty, gameType) = (p.money, p.gem, p.saved, p.difficulty, p.gameType);

    /// <summary>Puts the profile back to its start values, as at process start.</summary>
    internal static void ResetProfile()
    {
        savedMoney = 0;
        savedGem = 0;
        saved = false;
        Difficulty = Library.difficulty.Private;
        gameType = Library.gameType.sandbox;
    }

    public static void Save(SaveStore store)
    {
        // Every save that finds no game started is a profile's first save, and that grants the starting gems.
        if (!saved)
        {
            saved = true;
            savedGem = FirstSaveGems;
        }
        store.OpenWriter(StatsRoot)
            .Write("money", savedMoney)
            .Write("gem", savedGem)
            .Write("saved", saved)
            .Write("difficulty", Difficulty)
            .Commit();
        Load(store);
    }

    /// <summary><see cref="Save"/> where the game must go on whatever the disk does: a profile the disk refuses lives
    /// on in memory for the run. False when it was not written.</summary>
    public static bool SaveForTheRun(SaveStore store)
    {
        try
        {
            Save(store);
            return true;
        }
        catch (SaveStoreException e) when (e.Message == SaveStoreException.FailedToWrite)
        {
            Load(store);
            return false;
        }
    }

    /// <summary>Reads "stats"; when it is missing the error reaches the caller and <see cref="saved"/> stays false.</summary>
    public static void Load(SaveStore store)
    {
        saved = false;
        try
        {
            store.OpenReader(StatsRoot)
                .ReadInt("money", v => savedMoney = v)
                .ReadInt("gem", v => savedGem = v)
                .ReadBool("saved", v => saved = v)
                .ReadDifficulty("difficulty", v => Difficulty = v);
        }
        catch (SaveStoreException e) when (e.Key is not null)
        {
            // A damaged name loses a key though the file parses: the next save would replace it with nothing kept.
            store.KeepAsideBeforeNextWrite(StatsRoot, e.Describe());
            throw;
        }
        if (savedMoney < 0 || savedGem < 0)
        {
            var reason = savedMoney < 0 && savedGem < 0 ? "money and gems" : savedMoney < 0 ? "money" : "gems";
            if (store.KeepAsideBeforeNextWrite(StatsRoot, $"has {reason} below 0"))
                store.Log.Warning($"The saved profile {store.PathOf(StatsRoot)} has {reason} below 0 (money {savedMoney.ToString(CultureInfo.InvariantCulture)}, gems {savedGem.ToString(CultureInfo.InvariantCulture)}); playing with 0 instead, and the file is kept aside before the next save replaces it.");
            savedMoney = Math.Max(0, savedMoney);
            savedGem = Math.Max(0, savedGem);
        }
        store.Log.Info("Gems: " + savedGem.ToString(CultureInfo.InvariantCulture) + " Money: " + savedMoney.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary><see cref="saveWin"/> that keeps the record in memory for the run when the disk refuses it.</summary>
    public static bool saveWinForTheRun(SaveStore store, string level, int stars, bool completed) =>
        WinRecord(store, level, stars, completed).CommitForTheRun();

    public static void saveWin(SaveStore store, string level, int stars, bool completed) =>
        WinRecord(store, level, stars, completed).Commit();

    private static SaveWriter WinRecord(SaveStore store, string level, int stars, bool completed) =>
        store.OpenWriter(level).Write("completed", completed).Write("stars", stars);

    // The menu refreshes the labels every frame; their text is rebuilt only when a number changes.
    private int _shownMoney = int.MinValue, _shownGem = int.MinValue;

    public void updateUI()
    {
        if (savedMoney != _shownMoney)
        {
            _shownMoney = savedMoney;
            MoneyText.Content = savedMoney.ToString(CultureInfo.InvariantCulture);
        }
        if (savedGem != _shownGem)
        {
            _shownGem = savedGem;
            GemText.Content = savedGem.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Awake()
    {
        // Until a game is started there is no profile: asked first, so that an ordinary start throws nothing.
        if (!World.Game().Saves.Exists(StatsRoot))
        {
            World.Log.Info("No saved profile yet; a new game will create one.");
            return;
        }
        try { Load(World.Game().Saves); }
        catch (SaveStoreException e) when (e.Message == SaveStoreException.RootDoesNotExist)
        {
            // A first run has no profile yet: not a fault, and the profile keeps its start values.
            World.Log.Info("No saved profile yet; a new game will create one.");
        }
        catch (SaveStoreException e) when (e.Message is SaveStoreException.DeserialisationFailed or SaveStoreException.KeyDoesNotExist)
        {
            // The store keeps the damaged file aside before anything replaces it.
            World.Log.Warning($"The saved profile {World.Game().Saves.PathOf(StatsRoot)} cannot be used ({e.Message}); playing on a new profile until the next save, which keeps the old file aside first.");
        }
    }

    protected override void Start()
    {
        if (World.Scenes.BuildIndex == 0)
        {
            World.Log.Debug("Static Texts are assigned!");
            updateUI();
        }
        updateUI();
    }

    // Only the main menu's labels follow the profile; a battle's are set once.
    protected override void Update()
    {
        if (World.Scenes.BuildIndex == 0) updateUI();
    }
}
