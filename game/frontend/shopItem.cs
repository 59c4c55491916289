using System.Globalization;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;

namespace Trenchfire.Frontend;

/// <summary>One entry of the shop: a unit kind or the gold mine, bought once and then upgraded level by level with
/// the profile's money. Its record (root = the object's name) is what the battle's unit button and mine read.</summary>
public sealed class shopItem : Behaviour
{
    public Slider healthSlider = null!;
    public Slider damageSlider = null!;
    public Slider fireRateSlider = null!;
    /// <summary>The entry's one button: buys it when not owned, upgrades it when owned.</summary>
    public Button button = null!;
    public int price;
    /// <summary>The money from each level to the next; its length is the top level.</summary>
    public int[] upgradePrice = [];
    public GameObject buyImage = null!;
    public GameObject upgradeImage = null!;
    public GameObject maxLevelImage = null!;
    public GameObject maxLevelText = null!;
    public bool purchased;
    /// <summary>The record has been read at least once.</summary>
    public bool loaded;
    public Units unit = null!;
    public Text buttonText = null!;
    public float health, damage, fireRate;
    /// <summary>−1 until a level has been stored: the entry then takes its first-start defaults.</summary>
    public int level = -1;

    private int _shownRow = -1, _shownPrice = int.MinValue;

    /// <summary>Writes a shop record as the shop stores it.</summary>
    public static void Store(SaveStore store, string root, bool purchased, int level) => Record(store, root, purchased, level).Commit();

    /// <summary><see cref="Store"/> where the game goes on whatever the disk does: a record the disk refuses lives
    /// on in memory for the run, and the store has said why.</summary>
    private static void StoreForTheRun(SaveStore store, string root, bool purchased, int level) =>
        Record(store, root, purchased, level).CommitForTheRun();

    private static SaveWriter Record(SaveStore store, string root, bool purchased, int level) =>
        store.OpenWriter(root).Write("purchased", purchased).Write("level", level);

    private SaveStore store => World.Game().Saves;

    /// <summary>Stores the entry's record, for the run when the disk refuses it, then reads it back.</summary>
    public void save()
    {
        if (level == -1) level = 0;
        StoreForTheRun(store, GameObject.Name, purchased, level);
        load();
    }

    /// <summary>Reads the entry's record and recomputes its values; a record that can't be read leaves them as they are.</summary>
    public void load()
    {
        loaded = true;
        try
        {
            store.OpenReader(GameObject.Name)
                .ReadBool("purchased", v => purchased = v)
                .ReadInt("level", v => level = v);
        }
        catch (SaveStoreException e)
        {
            World.Log.Write(e.Severity, $"Shop record '{GameObject.Name}' not read ({e.Message}); the entry shows what it had.");
            return;
        }
        Recompute();
    }

    /// <summary>Bound to the button while the entry is not owned.</summary>
    public void buy()
    {
        if (purchased) return;
        // The button is not interactable while the money is short.
        var (money, was) = (SaveManager.savedMoney, (purchased, level));
        SaveManager.savedMoney -= price;
        purchased = true;
        Commit(money, was, "purchase");
    }

    /// <summary>Bound to the button while the entry is owned.</summary>
    public void upgrade()
    {
        if (!purchased || level >= upgradePrice.Length || level < 0) return;
        var (money, was) = (SaveManager.savedMoney, (purchased, level));
        SaveManager.savedMoney -= upgradePrice[level];
        level += 1;
        Recompute();
        Commit(money, was, "upgrade");
    }

    // Stores the entry, then the profile. A disk that refuses them keeps both in memory for the run, as a won reward
    // is kept; only a record the store will not take at all puts the money and the entry back.
    private void Commit(int moneyBefore, (bool purchased, int level) before, string what)
    {
        var unsaved = store.TakeUnsavedSnapshot();
        try
        {
            save();
            SaveManager.SaveForTheRun(store);
            LogDataFolder();
        }
        catch (SaveStoreException e)
        {
            SaveManager.savedMoney = moneyBefore;
            (purchased, level) = before;
            try { Store(store, GameObject.Name, purchased, level); } catch (SaveStoreException) { }
            store.PutBackUnsaved(unsaved);
            Recompute();
            World.Log.Error($"The {what} of '{GameObject.Name}' could not be stored ({e.Message}); nothing was spent.");
        }
    }

    private void LogDataFolder() => World.Log.Debug("Persistent data folder: " + World.App.PersistentDataPath);

    private void Recompute()
    {
        health = Units.AtLevel(unit.health, level);
        damage = Units.AtLevel(unit.damage, level);
        fireRate = Units.AtLevel(unit.fireRate, level);
        healthSlider.Value = health;
        damageSlider.Value = damage;
        fireRateSlider.Value = fireRate;
    }

    protected override void Awake()
    {
        var missing = false;
        try { store.OpenReader(GameObject.Name); }
        catch (Exception) { missing = true; }
        try
        {
            if (missing)
            {
                var firstOwned = GameObject.Name is "infantry" or goldMine.Root;
                if (level == -1 && firstOwned && !purchased)
                {
                    purchased = true;
                    level = 0;
                    save();
                    LogDataFolder();
                }
                else save();
            }
            load();
        }
        catch (SaveStoreException e)
        {
            World.Log.Warning($"Shop record '{GameObject.Name}' could not be stored ({e.Message}); the entry shows its defaults.");
        }
        buttonText = button.GameObject.GetComponentInChildren<Text>()!;
    }

    protected override void Update()
    {
        if (level == -1)
        {
            level = 0;
            World.Log.Debug("Creating save for " + GameObject.Name);
            try { save(); }
            catch (SaveStoreException e) { World.Log.Warning($"Shop record '{GameObject.Name}' could not be stored ({e.Message})."); }
        }
        if (!loaded) load();
        Show();
    }

    // The first of these states that applies: at the top level, not owned, owned. Widgets change only when the state or the price does.
    private void Show()
    {
        var money = SaveManager.savedMoney;
        var top = upgradePrice.Length;
        int row, shownPrice;
        if (level >= top) (row, shownPrice) = (0, int.MinValue);
        else if (!purchased) (row, shownPrice) = (1, price);
        else (row, shownPrice) = (2, upgradePrice[Math.Max(0, level)]);
        button.Interactable = row != 0 && money >= shownPrice;
        if (row == _shownRow && shownPrice == _shownPrice) return;
        _shownRow = row;
        _shownPrice = shownPrice;
        if (buttonText is not null) buttonText.Content = row == 0 ? "" : shownPrice.ToString(CultureInfo.InvariantCulture);
        buyImage.SetActive(row == 1);
        upgradeImage.SetActive(row == 2);
        maxLevelImage.SetActive(row == 0);
        maxLevelText.SetActive(row == 0);
    }
}
