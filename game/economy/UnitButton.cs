using System.Globalization;
using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;
using Trenchfire.Ui;

namespace Trenchfire.Economy;

/// <summary>A unit button of the battle screen: buys one unit of its kind into the production queue, and its cancel
/// icon takes one back out with a full refund. Its object's name is the kind's shop record.</summary>
public sealed class unit : Behaviour
{
    private static readonly Vector3 Covered = new(1, 1, 1), Revealed = new(1, 0, 1);

    public Units units = null!;
    /// <summary>Build-progress overlay: vertical scale 1 covers the button, 0 reveals it.</summary>
    public Image panel = null!;
    public GameObject cancelIcon = null!;
    public Text unitCount = null!;
    /// <summary>Entries of this kind in the queue.</summary>
    public int UnitCount;
    public Template prefab = null!;
    public int unitID;
    public int price;
    public int popSpace;
    public float creationTime;
    public bool purchased;
    public int level;
    public Button button = null!;
    public GameObject lockImage = null!;
    public Text text = null!;
    public Manager manager = null!;
    public GlobalUnitQueue queue = null!;
    /// <summary>Says why a press did nothing; none in a scene without one.</summary>
    public Toast? toast;
    /// <summary>What the Armoury asks for this kind; 0 when not known.</summary>
    public int shopPrice;

    /// <summary>Where a kind not yet owned is got, and for how much.</summary>
    public static string LockedLine(int shopPrice) =>
        shopPrice > 0 ? "Buy in the Armoury · " + shopPrice.ToString("N0", CultureInfo.InvariantCulture) : "Buy in the Armoury";

    private int _shownCount = int.MinValue;

    /// <summary>Reads the kind's shop record, which the shop writes; one that can't be read leaves the kind locked at level 0.</summary>
    public void load()
    {
        try
        {
            World.Game().Saves.OpenReader(GameObject.Name)
                .ReadBool("purchased", v => purchased = v)
                .ReadInt("level", v => level = v);
        }
        catch (SaveStoreException e)
        {
            purchased = false;
            level = 0;
            World.Log.Write(e.Severity, $"Shop record '{GameObject.Name}' not read ({e.Message}); the kind stays locked.");
        }
    }

    protected override void Start()
    {
        load();
        var managerGo = World.Objects.FindWithTag("manager");
        queue = managerGo?.GetComponent<GlobalUnitQueue>()!;
        unitID = units.unitID;
        price = units.price;
        popSpace = units.popSpace;
        creationTime = units.creationTime;
        text = GameObject.GetComponentInChildren<Text>()!;
        text.Content = price.ToString(CultureInfo.InvariantCulture);
        button = GetComponent<Button>()!;
        manager = managerGo?.GetComponent<Manager>()!;
        if (!purchased) lockImage.SetActive(true);
    }

    // Runs in a pause and after the end too, so the button always shows what a press would do.
    protected override void Update()
    {
        if (purchased)
        {
            var queued = UnitCount != 0;
            if (cancelIcon.ActiveSelf != queued) cancelIcon.SetActive(queued);
            if (UnitCount != _shownCount)
            {
                _shownCount = UnitCount;
                unitCount.Content = UnitCount < 2 ? "" : UnitCount.ToString(CultureInfo.InvariantCulture);
            }
            button.Interactable = affordable;
        }
        else
        {
            if (!lockImage.ActiveSelf) lockImage.SetActive(true);
            button.Interactable = false;
        }
    }

    private bool affordable => manager.money >= price && manager.population + popSpace <= manager.maxPopulation;

    /// <summary>Bound to the button: a buy, as the battle's command.</summary>
    public void pressBuy() => manager.Send(Replays.Command.Buy, buy, unitID);

    /// <summary>Bound to the cancel icon: a take-back, as the battle's command.</summary>
    public void pressCancel() => manager.Send(Replays.Command.Cancel, cancel, unitID);

    /// <summary>Pays for one unit and queues it with the kind's upgraded numbers.</summary>
    public void buy()
    {
        if (Manager.gameEnded) return;
        // The button's state is a frame old, and a press from a key or a script may not have passed it at all:
        // money and room are checked again here, so no press ever buys what the card would refuse.
        if (!purchased || !affordable)
        {
            refused();
            return;
        }
        var entry = new Unit
        {
            price = price,
            popSpcae = popSpace,
            prefab = prefab,
            creationTime = creationTime,
            unitID = unitID,
            prize = units.prize,
        };
        entry.health = Units.AtLevel(units.health, level);
        entry.damage = Units.AtLevel(units.damage, level);
        entry.fireRate = Units.AtLevel(units.fireRate, level);
        queue.Queue(entry);
    }

    /// <summary>Bound to a press that the button turned away: says why, and buys nothing.</summary>
    public void refused()
    {
        if (Manager.gameEnded || toast is null) return;
        if (!purchased) toast.Show(LockedLine(shopPrice));
        else if (manager.money < price) toast.Show("Not enough money");
        else if (manager.population + popSpace > manager.maxPopulation)
            toast.Show("No room: " + manager.population.ToString(CultureInfo.InvariantCulture) + "/" + manager.maxPopulation.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The entry of this kind nearest the head leaves the queue, paid back in full.</summary>
    public void cancel()
    {
        if (Manager.gameEnded) return;
        // The icon can still be on screen for a frame after the last entry left; a press then has nothing to refund.
        if (UnitCount <= 0) return;
        var entry = new Unit { price = price, popSpcae = popSpace, prefab = prefab, creationTime = creationTime, unitID = unitID };
        if (UnitCount == 1 && queue.globalQueue.TryPeek(out var head) && head.unitID == unitID) queue.timer = 0;
        queue.cancelUnit(entry);
        panel.Transform.LocalScale = Revealed;
        UnitCount -= 1;
        manager.money = Purse.Add(manager.money, price);
        manager.population -= popSpace;
        if (UnitCount > 0) panel.Transform.LocalScale = Covered;
    }
}
