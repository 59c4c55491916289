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

    /// <summary>Set by the game's start-up: the profile is process-wide, so its store and log are too.
    /// Without a log of its own the profile writes to the store's.</summary>
    public static SaveStore Store;
    public static Log? Log;

    public Text MoneyText;
    public Text GemText;

    /// <summary>Puts the profile back to its start values and points it at a test's own store and log.</summary>
    public static void ResetForTests(SaveStore? store, Log? log)
    {
        savedMoney = 0;
        savedGem = 0;
        saved = false;
        Difficulty = Library.difficulty.Private;
        gameType = Library.gameType.sandbox;
        Store = store!;
        Log = log;
    }

    public static void Save()
    {
        // Every save that finds no game started is a profile's first save, and that grants the starting gems.
        if (!saved)
        {
            saved = true;
            savedGem = FirstSaveGems;
        }
        RequireStore().OpenWriter(StatsRoot)
            .Write("money", savedMoney)
            .Write("gem", savedGem)
            .Write("saved", saved)
            .Write("difficulty", Difficulty)
            .Commit();
        Load();
    }

    /// <summary>Reads "stats"; when it is missing the error reaches the caller and <see cref="saved"/> stays false.</summary>
    public static void Load()
    {
        saved = false;
        var store = RequireStore();
        store.OpenReader(StatsRoot)
            .ReadInt("money", v => savedMoney = v)
            .ReadInt("gem", v => savedGem = v)
            .ReadBool("saved", v => saved = v)
            .ReadDifficulty("difficulty", v => Difficulty = v);
        (Log ?? store.log).Info("Gems: " + savedGem.ToString(CultureInfo.InvariantCulture) + " Money: " + savedMoney.ToString(CultureInfo.InvariantCulture));
    }

    public static void saveWin(string level, int stars, bool completed)
    {
        RequireStore().OpenWriter(level)
            .Write("completed", completed)
            .Write("stars", stars)
            .Commit();
    }

    public void updateUI()
    {
        MoneyText.Content = savedMoney.ToString(CultureInfo.InvariantCulture);
        GemText.Content = savedGem.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake() => Load();

    protected override void Start()
    {
        if (World.Scenes.BuildIndex == 0)
        {
            (Log ?? World.Log).Debug("Static Texts are assigned!");
            updateUI();
        }
        updateUI();
    }

    // Only the main menu's labels follow the profile; a battle's are set once.
    protected override void Update()
    {
        if (World.Scenes.BuildIndex == 0) updateUI();
    }

    private static SaveStore RequireStore() =>
        (SaveStore?)Store ?? throw new InvalidOperationException("SaveManager.Store is not set; the game's start-up sets it.");
}
