using System.Globalization;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;
using Trenchfire.Ui;

namespace Trenchfire.Frontend;

/// <summary>What a shop card shows beside its entry's own widgets: the level in words and pips, each stat's bar on
/// the stat's shared scale, its number with its unit and what the next level adds; and, for a press the button turns
/// away, why.</summary>
public sealed class ShopCardView : Behaviour
{
    private static readonly Color PipOn = UiKit.Gold, PipOff = new(70, 74, 60);

    public shopItem item = null!;
    public Text status = null!;
    public Image[] pips = [];
    public Text[] values = [];
    public Text[] gains = [];
    /// <summary>The drawn length of each bar, on <see cref="scales"/>.</summary>
    public Image[] fills = [];
    public StatScale[] scales = [];
    /// <summary>Each number's unit, "{0}" standing for the number.</summary>
    public string[] units = [];
    /// <summary>On the gold mine's card only: the player's mine in each story battle (null where there is none),
    /// whose payout and pace the card shows for the next battle.</summary>
    public MineDef?[] mines = [];
    public Toast? toast;

    private int _level = int.MinValue, _battle = -1;
    private bool _purchased;

    protected override void OnEnable()
    {
        // The next battle changes with a win, so it is read each time the shop comes into view.
        if (mines.Length > 0) _battle = Level.NextStoryLevel(World.Game().Saves, mines.Length);
        _level = int.MinValue;
    }

    protected override void Update()
    {
        if (item.level == _level && item.purchased == _purchased) return;
        (_level, _purchased) = (item.level, item.purchased);
        var top = item.upgradePrice.Length;
        var level = Math.Max(0, _level);
        status.Content = level >= top ? "MAX LEVEL"
            : !_purchased ? "NOT OWNED"
            : "LEVEL " + Number(level) + " / " + Number(top);
        for (var i = 0; i < pips.Length; i++) pips[i].Color = i < level ? PipOn : PipOff;
        float[] shown = [item.health, item.damage, item.fireRate];
        var next = _purchased && level < top ? level + 1 : -1;
        for (var i = 0; i < values.Length; i++)
        {
            if (i < fills.Length && i < scales.Length) fills[i].FillAmount = scales[i].Fraction(shown[i]);
            var (value, gain) = mines.Length > 0 ? Mine(i, level, next) : Kind(i, level, next);
            values[i].Content = value;
            gains[i].Content = gain;
        }
    }

    private (string value, string gain) Kind(int stat, int level, int next)
    {
        var b = StatScale.Stat(item.unit, stat);
        var gain = next < 0 ? 0 : Units.AtLevel(b, next) - Units.AtLevel(b, level);
        return (WithUnit(stat, Number(Units.AtLevel(b, level))), gain > 0 ? "+" + Number(gain) : "");
    }

    // The mine's numbers are those its battle pays: the payout, the seconds between payouts, and the share both gain.
    private (string value, string gain) Mine(int row, int level, int next)
    {
        var def = _battle >= 0 && _battle < mines.Length ? mines[_battle] : null;
        if (def is null && row < 2) return (row == 0 ? "no mine in battle " + Number(_battle + 1) : "", "");
        switch (row)
        {
            case 0:
                var pay = Purse.Round(goldMine.PayoutAt(def!.GeneratedMoney, level));
                var more = next < 0 ? 0 : Purse.Round(goldMine.PayoutAt(def.GeneratedMoney, next)) - pay;
                return (WithUnit(0, Number(pay)), more > 0 ? "+" + Number(more) : "");
            case 1:
                var every = goldMine.Interval(goldMine.FrequencyAt(def!.Frequency, level));
                var sooner = next < 0 ? 0 : every - goldMine.Interval(goldMine.FrequencyAt(def.Frequency, next));
                var shown = float.IsFinite(every) ? Seconds(every) : "-";
                return (WithUnit(1, shown), sooner > 0.05f ? "-" + Seconds(sooner) + " s" : "");
            default:
                var bonus = 10 * level;
                return (WithUnit(2, Number(bonus)), next < 0 ? "" : "+" + Number(10 * next - bonus) + " %");
        }
    }

    private string WithUnit(int stat, string number) =>
        stat < units.Length ? units[stat].Replace("{0}", number, StringComparison.Ordinal) : number;

    private static string Number(int n) => n.ToString("N0", CultureInfo.InvariantCulture);
    private static string Seconds(float s) => s.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Bound to a press that the entry's button turned away.</summary>
    public void refused()
    {
        if (toast is null || item.level >= item.upgradePrice.Length) return;
        var need = item.purchased ? item.upgradePrice[Math.Max(0, item.level)] : item.price;
        var missing = need - SaveManager.savedMoney;
        if (missing > 0) toast.Show("Not enough money: " + missing.ToString(CultureInfo.InvariantCulture) + " more needed");
    }
}
