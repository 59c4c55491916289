using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;

namespace Trenchfire.Frontend;

/// <summary>The profile's money on the shop screen, as it is spent.</summary>
public sealed class ShopPurse : Behaviour
{
    public Text money = null!;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (SaveManager.savedMoney == _shown) return;
        _shown = SaveManager.savedMoney;
        money.Content = _shown.ToString("N0", CultureInfo.InvariantCulture);
    }
}
