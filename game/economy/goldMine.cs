using System.Globalization;
using Trenchfire.Battle;
using Trenchfire.Enemy;
using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Economy;

/// <summary>A gold mine: pays its side at a fixed interval for the whole battle, with a "+amount" pop-up. The player's
/// mine grows by a tenth in payout and frequency per upgrade level; the enemy's pays its own values.</summary>
public sealed class goldMine : Behaviour
{
    public const string Root = "mine";

    public float generatedMoney;
    /// <summary>The payout at the mine's level; the player's mine pays this.</summary>
    public float fixedMoney;
    /// <summary>Payouts per four minutes.</summary>
    public float frequency;
    public Library.unitType type;
    public Template moneyPrefab = null!;
    public GameObject mineGO = null!;
    public int mineLevel;
    /// <summary>Seconds since the last payout.</summary>
    public float timer;
    /// <summary>Seconds between payouts.</summary>
    public float time;
    public Manager manager = null!;
    public enemy_ai ai = null!;

    protected override void Awake()
    {
        var managerGo = World.Objects.FindWithTag("manager");
        manager = managerGo?.GetComponent<Manager>()!;
        ai = managerGo?.GetComponent<enemy_ai>()!;
        try
        {
            World.Game().Saves.OpenReader(Root).ReadInt("level", v => mineLevel = v);
        }
        catch (SaveStoreException e)
        {
            mineLevel = 0;
            // The enemy's mine pays its own values whatever the level, so only the player's says so.
            if (type == Library.unitType.friendly)
                World.Log.Write(e.Severity, $"Shop record '{Root}' not read ({e.Message}); the mine works at level 0.");
        }
    }

    protected override void Start()
    {
        fixedMoney = PayoutAt(generatedMoney, mineLevel);
        if (type == Library.unitType.friendly) frequency = FrequencyAt(frequency, mineLevel);
        time = Interval(frequency);
    }

    /// <summary>The payout of a mine at a shop level: a tenth more each level.</summary>
    public static float PayoutAt(float generatedMoney, int level) => generatedMoney * (100 + 10 * level) / 100;

    /// <summary>Payouts per four minutes at a shop level: a tenth more often each level.</summary>
    public static float FrequencyAt(float frequency, int level) => frequency * (100 + 10 * level) / 100;

    /// <summary>Seconds between payouts; a frequency of 0 makes it endless: the mine never pays.</summary>
    public static float Interval(float frequency) => 60 / frequency * 4;

    protected override void Update()
    {
        if (Manager.gameEnded || Manager.paused) return;
        timer += World.Time.DeltaTime;
        if (Time.Reached(timer, time)) payOut();
    }

    private void payOut()
    {
        timer = 0;
        float shown;
        if (type == Library.unitType.enemy)
        {
            ai.money_AI += generatedMoney;
            shown = generatedMoney;
        }
        else
        {
            manager.money = Purse.Add(manager.money, Purse.Round(fixedMoney));
            manager.stats?.MoneyEarned(Purse.Round(fixedMoney));
            shown = fixedMoney;
        }
        var pop = World.Instantiate(moneyPrefab, mineGO.Transform.Position, mineGO.Transform.Rotation);
        var popup = pop.GetComponent<moneyEarned>()!;
        popup.mesh.Text = "+" + shown.ToString(CultureInfo.InvariantCulture);
        if (type == Library.unitType.enemy) popup.MarkAsTheirs();
    }
}
