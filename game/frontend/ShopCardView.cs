using System.Globalization;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;
using Trenchfire.Ui;

namespace Trenchfire.Frontend;

/// <summary>What a shop card shows beside its entry's own widgets: the level in words and pips, each bar's number
/// and what the next level adds; and, for a press the button turns away, why.</summary>
public sealed class ShopCardView : Behaviour
{
    private static readonly Color PipOn = UiKit.Gold, PipOff = new(70, 74, 60);

    public shopItem item = null!;
    public Text status = null!;
    public Image[] pips = [];
    public Text[] values = [];
    public Text[] gains = [];
    public Toast? toast;

    private int _level = int.MinValue;
    private bool _purchased;

    protected override void Update()
    {
        if (item.level == _level && item.purchased == _purchased) return;
        (_level, _purchased) = (item.level, item.purchased);
        var top = item.upgradePrice.Length;
        var level = Math.Max(0, _level);
        status.Content = level >= top ? "MAX LEVEL"
            : !_purchased ? "NOT OWNED"
            : "LEVEL " + level.ToString(CultureInfo.InvariantCulture) + " / " + top.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < pips.Length; i++) pips[i].Color = i < level ? PipOn : PipOff;
        int[] bases = [item.unit.health, item.unit.damage, item.unit.fireRate];
        float[] shown = [item.health, item.damage, item.fireRate];
        var upgradable = _purchased && level < top;
        for (var i = 0; i < values.Length; i++)
        {
            values[i].Content = shown[i].ToString(CultureInfo.InvariantCulture);
            var gain = upgradable ? Units.AtLevel(bases[i], level + 1) - Units.AtLevel(bases[i], level) : 0;
            gains[i].Content = gain > 0 ? "+" + gain.ToString(CultureInfo.InvariantCulture) : "";
        }
    }

    /// <summary>Bound to a press that the entry's button turned away.</summary>
    public void refused()
    {
        if (toast is null || item.level >= item.upgradePrice.Length) return;
        var need = item.purchased ? item.upgradePrice[Math.Max(0, item.level)] : item.price;
        var missing = need - SaveManager.savedMoney;
        if (missing > 0) toast.Show("Not enough money: " + missing.ToString(CultureInfo.InvariantCulture) + " more needed");
    }
}
